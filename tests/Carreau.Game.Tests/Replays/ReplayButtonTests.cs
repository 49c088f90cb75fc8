/*
 * A team game between computers runs headless until a ball, not just the jack, has been recorded
 * and its replay is on offer. The texts of the last drawn frame are then compared with the
 * rectangle of the Replay button.
 */
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Replays;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Replays;

/// <summary>Where the Replay button stands among the game's display.</summary>
public sealed class ReplayButtonTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-replay-button-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(GameFormat.Doubles)]
    [InlineData(GameFormat.Triples)]
    public void InATeamGame_TheReplayButton_CoversNoPlayersNameNorAnyText(GameFormat format)
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 5, Language = "en" });
        int each = GameFormats.PlayersPerSide(format);
        SeatChoice[] Side(string prefix) => [.. Enumerable.Range(1, each).Select(i => new SeatChoice($"{prefix} {i}", PlayerKind.Computer, 150))];
        match.StartTeamGame(format, Side("Computer"), Side("Computeur"));
        var replay = GameObject.Find(MatchReplays.InstantReplayName)!.GetComponent<InstantReplay>()!;
        var recorder = GameObject.Find(MatchReplays.RecorderName)!.GetComponent<ThrowRecorder>()!;
        bool ballRested = false;
        // The jack's throw is recorded too, so the flag turns true only for a ball and then stays
        // so.
        recorder.ThrowRecorded += shot => ballRested |= !shot.IsJack;
        Assert.True(match.Host.RunUntil(() => ballRested && replay.Available, 600f), "a ball came to rest");
        // One more frame is drawn, so that LastFrame comes from after the replay became available.
        match.Host.RunFrame();

        var texts = match.Backend.LastFrame!.Gui.OfType<GuiText>().ToList();
        var button = texts.Single(t => t.Text == "Replay").Rect;
        // Both prefixes begin with "Comput", so two players a side give four names; without this
        // count, missing names would pass the overlap check.
        Assert.Equal(2 * each, texts.Count(t => t.Text.StartsWith("Comput", StringComparison.Ordinal)));
        Assert.All(texts.Where(t => t.Text != "Replay" && t.Text.Length > 0),
            n => Assert.False(n.Rect.Overlaps(button), $"\"{n.Text}\" at {n.Rect} lies under the button at {button}"));
    }
}
