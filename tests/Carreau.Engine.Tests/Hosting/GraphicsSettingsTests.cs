/*
 * Settles the drawing quality and the frame cap from three sources (command line, saved settings,
 * the renderer's suggestion), and checks that slow frames lower a quality nobody chose. Each test
 * builds a GraphicsSettings over a SettingsStore in a temporary folder. Where a saved value
 * matters, it is written to the store before GraphicsSettings is built. xunit makes a new instance
 * of the class for every case, so no case sees another's folder, and Dispose deletes it.
 */
using Carreau.Engine.Rendering;

namespace Carreau.Engine.Tests.Hosting;

public sealed class GraphicsSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-graphics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private SettingsStore Store() => new(_dir);

    /// <summary>
    /// An unknown word such as "fancy" is treated like "auto": Chosen stays null and Quality falls
    /// back to the suggestion. A command line value shows in Chosen too, as High does over a saved
    /// "medium".
    /// </summary>
    [Theory]
    [InlineData(null, null, GraphicsQuality.Low, null, GraphicsQuality.Low)]
    [InlineData(null, null, GraphicsQuality.High, null, GraphicsQuality.High)]
    [InlineData("medium", null, GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.Medium)]
    [InlineData("medium", GraphicsQuality.High, GraphicsQuality.Low, GraphicsQuality.High, GraphicsQuality.High)]
    [InlineData("fancy", null, GraphicsQuality.Low, null, GraphicsQuality.Low)]
    [InlineData("auto", null, GraphicsQuality.High, null, GraphicsQuality.High)]
    public void TheCommandLineWinsOverTheSettingWhichWinsOverTheRenderersSuggestion(
        string? saved, GraphicsQuality? commandLine, GraphicsQuality suggested, GraphicsQuality? chosen, GraphicsQuality drawn)
    {
        var store = Store();
        if (saved is not null)
            store.SetString(GraphicsSettings.QualityKey, saved);
        var graphics = new GraphicsSettings(new HostOptions { Quality = commandLine }, store, suggested);
        Assert.Equal(chosen, graphics.Chosen);
        Assert.Equal(drawn, graphics.Quality);
    }

    /// <summary>
    /// Zero on the command line is a value, not an absence, so it beats a saved 30. A saved -5
    /// becomes 0, which matters because the FramePacer constructor throws on a negative target.
    /// </summary>
    [Theory]
    [InlineData(null, null, 60)]
    [InlineData(null, 30, 30)]
    [InlineData(144, 30, 144)]
    [InlineData(0, 30, 0)]
    [InlineData(null, -5, 0)]
    [InlineData(null, 99999, GraphicsSettings.MaxFps)]
    public void TheFrameCapComesFromTheCommandLineElseTheSettingWithinBounds(int? commandLine, int? saved, int expected)
    {
        var store = Store();
        if (saved is { } s)
            store.SetInt(GraphicsSettings.FpsKey, s);
        var graphics = new GraphicsSettings(new HostOptions { TargetFps = commandLine }, store, GraphicsQuality.High);
        Assert.Equal(expected, graphics.Pacer.TargetFps);
    }

    [Fact]
    public void AChoiceIsKeptAndAutoComesBackToTheSuggestion()
    {
        var store = Store();
        var graphics = new GraphicsSettings(new HostOptions(), store, GraphicsQuality.High);
        graphics.Choose(GraphicsQuality.Low);
        Assert.Equal((GraphicsQuality?)GraphicsQuality.Low, graphics.Chosen);
        Assert.Equal(GraphicsQuality.Low, graphics.Quality);
        store.Save();
        // A second store on the same folder has to read the file, so Low appears here only if
        // Choose stored it and Save wrote it; otherwise the High suggestion would show.
        Assert.Equal(GraphicsQuality.Low, new GraphicsSettings(new HostOptions(), new SettingsStore(_dir), GraphicsQuality.High).Quality);

        graphics.Choose(null);
        Assert.Null(graphics.Chosen);
        Assert.Equal(GraphicsQuality.High, graphics.Quality);
        Assert.Equal("auto", store.GetString(GraphicsSettings.QualityKey));
    }

    /// <summary>
    /// At 60 fps a frame has 16.7 ms, so 30 ms is slow and 1000 such frames lead through Medium to
    /// Low. At 30 fps, 33.4 ms is on target. With no cap, 30 ms still counts as slow and 12 ms does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(60, 0.030, GraphicsQuality.Low)]
    [InlineData(60, 0.0167, GraphicsQuality.High)]
    [InlineData(30, 0.0334, GraphicsQuality.High)]
    [InlineData(0, 0.030, GraphicsQuality.Low)]
    [InlineData(0, 0.012, GraphicsQuality.High)]
    public void TheAutomaticQualityStepsDownWhileFramesAreSlow(int fps, double frameSeconds, GraphicsQuality after)
    {
        var graphics = new GraphicsSettings(new HostOptions { TargetFps = fps }, Store(), GraphicsQuality.High);
        for (int i = 0; i < 1000; i++)
            graphics.FrameTook(frameSeconds);
        Assert.Equal(after, graphics.Quality);
    }

    [Fact]
    public void AChosenQualityIsNeverLowered()
    {
        var graphics = new GraphicsSettings(new HostOptions { Quality = GraphicsQuality.High }, Store(), GraphicsQuality.High);
        for (int i = 0; i < 1000; i++)
            graphics.FrameTook(0.2);
        Assert.Equal(GraphicsQuality.High, graphics.Quality);
    }

    [Fact]
    public void OneSlowStepDownAtATime()
    {
        var graphics = new GraphicsSettings(new HostOptions { TargetFps = 60 }, Store(), GraphicsQuality.High);
        int frames = 0;
        // The bound of 1000 ends the loop if the quality never drops; the assertion after it then
        // fails instead of the test hanging.
        while (graphics.Quality == GraphicsQuality.High && frames < 1000)
        {
            graphics.FrameTook(0.05);
            frames++;
        }
        Assert.Equal(GraphicsQuality.Medium, graphics.Quality);
        // Settled and measured again before the next step: a scene switch's stutter does not go straight to low.
        for (int i = 0; i < 60; i++)
            graphics.FrameTook(0.05);
        Assert.Equal(GraphicsQuality.Medium, graphics.Quality);
    }
}
