/*
 * Steps the graphics button through its choices against a settings store in a temporary folder,
 * comparing the label with the value saved at each stop.
 */
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Ui;

namespace Carreau.Game.Tests.Ui;

public sealed class GraphicsChoiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-choice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheButtonStepsThroughEveryChoiceAndBackToAutoNamingWhatIsDrawn()
    {
        var store = new SettingsStore(_dir);
        var graphics = new GraphicsSettings(new HostOptions(), store, suggested: GraphicsQuality.Low);
        var seen = new List<(string Label, string Saved)>();
        for (int i = 0; i < 5; i++)
        {
            // The state is noted before the step, so five rounds show four steps and the return.
            // "unset" is the fallback for a missing key; returning to Auto saves "auto" instead.
            seen.Add((GraphicsChoice.Label(graphics), store.GetString(GraphicsSettings.QualityKey, "unset")));
            GraphicsChoice.Step(graphics);
        }
        Assert.Equal(
        [
            ("Graphics Auto (Low)", "unset"),
            ("Graphics Low", "low"),
            ("Graphics Medium", "medium"),
            ("Graphics High", "high"),
            ("Graphics Auto (Low)", "auto"),
        ], seen);
    }
}
