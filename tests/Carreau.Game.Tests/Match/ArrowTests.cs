using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>The aiming arrow: shown only while a throw is aimed, posed for the stance in force.</summary>
public sealed class ArrowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-arrow-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    private HeadlessMatch NewMatch()
    {
        return new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 7, Language = "en" });
    }

    private static GameObject Arrow => Running.Match.Controller!.RoundArrow!;

    [Theory]
    [InlineData(MatchPhase.MainScreen)]
    [InlineData(MatchPhase.AnnounceWait)]
    [InlineData(MatchPhase.LevelScreen)]
    public void AfterAGame_TheScreensThatFollowShowNoArrow(MatchPhase screen)
    {
        using var match = NewMatch();
        match.StartGame(level: 150, winscore: 1);
        Assert.True(match.PlayToTheEnd(), $"the game did not end: phase {Running.Match.Phase}");
        if (screen != MatchPhase.MainScreen)
        {
            Running.Match.StartAt(screen);
            match.Host.RunFor(0.5f);
        }
        Assert.False(Arrow.ActiveSelf, $"the arrow shows in phase {Running.Match.Phase}");
    }

    public enum Between { SameScene, SceneReloaded }

    private static (Vector3 Arrow, Vector3 Scale, Vector3 Camera, bool Crouched) FirstJackPose(HeadlessMatch match)
    {
        match.StartGame(level: 150, winscore: 1);
        // The player holds the first jack of a game against the computer.
        Assert.True(match.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Jack && Arrow.ActiveSelf, 10f), $"phase {Running.Match.Phase}, arrow {Arrow.ActiveSelf}");
        match.Host.RunFrame();
        return (Arrow.Transform.Position, Arrow.Transform.LocalScale, Camera.Main!.Transform.Position, Running.Match.Player1Record.Crouched);
    }

    [Theory]
    [InlineData(Between.SameScene)]
    [InlineData(Between.SceneReloaded)]
    public void ANewGameAfterOneEndedCrouched_PosesTheArrowAndCameraAsAFreshGameDoes(Between between)
    {
        (Vector3, Vector3, Vector3, bool) fresh;
        using (var first = NewMatch())
            fresh = FirstJackPose(first);
        using var match = NewMatch();
        match.StartGame(level: 150, winscore: 1);
        Running.Match.Player1Record.SetStance(true);
        Assert.True(match.PlayToTheEnd(), $"the game did not end: phase {Running.Match.Phase}");
        Running.Match.Player1Record.SetStance(true);
        if (between == Between.SceneReloaded)
        {
            match.Host.LoadScene(SceneNames.Game);
            match.Host.RunFrame();
            match.Host.RunFrame();
        }
        var next = FirstJackPose(match);
        Assert.Equal(fresh, next);
    }
}
