/*
 * Plays whole headless games to their end and checks that each leaves one match file in the data
 * folder. The file is found through MatchFiles and read with MatchFile, then held against the
 * settings the game was started with and, in the first test, against the throws its recorder
 * announced while it ran.
 */
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Replays;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Replays;

public sealed class MatchRecorderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-kept-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AGamePlayedToTheEnd_IsKeptInTheDataFolder_WithItsSettingsAndEveryThrow()
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 11, Language = "en" });
        var recorded = new List<RecordedThrow>();
        // Subscribed before the game starts, so the first jack is not missed. The list holds the
        // throws as they were in memory, to compare with the file.
        GameObject.Find(MatchReplays.RecorderName)!.GetComponent<ThrowRecorder>()!.ThrowRecorded += recorded.Add;
        match.StartGame(level: 70, winscore: 2, playerBall: 4);
        Assert.True(match.PlayToTheEnd());

        var kept = new MatchFiles(_dir).List();
        var path = Assert.Single(kept);
        var game = MatchFile.Read(path, out string? refusal);
        Assert.Null(refusal);
        var h = game!.Header;
        Assert.Equal((MatchMode.Computer, 70, 2, 4, 11), (h.Mode, h.ComputerLevel, h.PointsToWin, h.Player1Ball, h.Seed));
        // Either side may have won; the winner's score must be exactly the 2 points asked for.
        Assert.Equal(2, Math.Max(h.Player1Score, h.OpponentScore));
        // Checked before the Zip below, which would ignore throws beyond the shorter list.
        Assert.Equal(recorded.Count, game.Throws.Count);
        Assert.Contains(game.Throws, t => t.IsJack);
        Assert.Contains(game.Throws, t => !t.IsJack && t.Side == ThrowSide.Opponent);
        foreach (var (live, read) in recorded.Zip(game.Throws))
        {
            // Poses are compared within the file's rounding, looks exactly.
            MatchFileTests.AssertSamePoses(live.Take.Samples, read.Take.Samples);
            Assert.Equal(live.Looks, read.Looks);
        }
        Console.WriteLine($"kept {game.Throws.Count} throws, {game.Throws.Sum(t => t.Take.Samples.Count)} poses in {new FileInfo(path).Length} bytes");
    }

    [Fact]
    public void ATeamGame_IsKeptUnderItsSidesNames()
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 12, Language = "en" });
        // One point wins, which keeps the game short. Each side's names are joined with " & " in
        // the order of its seats, the first side under Player1Name.
        match.StartTeamGame(GameFormat.Doubles, [new("Ana", PlayerKind.Person), new("Bob", PlayerKind.Computer, 150)],
            [new("Chloé", PlayerKind.Person), new("Dan", PlayerKind.Computer, 150)], winscore: 1);
        Assert.True(match.PlayToTheEnd());

        var game = MatchFile.Read(Assert.Single(new MatchFiles(_dir).List()), out _);
        Assert.Equal(("Ana & Bob", "Chloé & Dan"), (game!.Header.Player1Name, game.Header.OpponentName));
    }
}
