using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Match;

public sealed class WholeGameTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-game-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AGameAgainstTheComputer_PlaysFromTheFirstJackToTheEnd_AndBackToTheMainScreen()
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 3, Language = "en" });
        match.StartGame(level: 150, winscore: 5);
        var seen = new List<(int P, int C, string? Line1, string? Line2, string? Line3)>();
        var c = Running.Match.Controller!;
        bool ended = match.Host.RunUntil(() =>
        {
            if (Running.Match.Phase == MatchPhase.GameOver && seen.Count == 0)
                seen.Add((Running.Match.PlayerScore, Running.Match.OpponentScore, c.Line1!.Text, c.Line2!.Text, c.Line3!.Visible ? c.Line3.Text : null));
            return Running.Match.Phase == MatchPhase.MainScreen && seen.Count > 0;
        }, 3600f);
        Assert.True(ended, $"the game did not end: phase {Running.Match.Phase}, score {Running.Match.PlayerScore}:{Running.Match.OpponentScore}");
        var (p, cs, line1, line2, line3) = seen[0];
        Assert.True(p >= 5 ^ cs >= 5, $"exactly one side reached 5: {p}:{cs}");
        Assert.InRange(Math.Max(p, cs), 5, MatchRules.MaxScore);
        Assert.Equal(MatchController.TwoDigits(p), c.PlayerScoreText!.Text);
        Assert.Equal(MatchController.TwoDigits(cs), c.OpponentScoreText!.Text);
        Assert.Equal(1, Prefs.GetInt("nrate"));
        var top = new List<LeaderboardEntry>();
        Social.LoadTop(100, (rows, _) => top.AddRange(rows));
        match.Host.RunFrame();
        if (p >= 5)
        {
            Assert.Equal(("You win !!", "Congrats!!", "You score 3 Pts"), (line1, line2, line3));
            Assert.Equal(3, Prefs.GetInt("score"));
            Assert.Equal(3, Assert.Single(top).Score);
        }
        else
        {
            Assert.Equal(("Device", "wins", null), (line1, line2, line3));
            Assert.Equal(0, Prefs.GetInt("score"));
            Assert.Empty(top);
        }
    }

    [Fact]
    public void AHotSeatGame_PlaysToTheEnd_WithPlayerTwosBallsOnTheOpponentSide_AndStoresNothing()
    {
        using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 5, Language = "en" });
        match.StartHotSeatGame(winscore: 5, player1Ball: 3, player2Ball: 3);
        Assert.Equal(MatchPhase.RoundStart, Running.Match.Phase);
        Assert.True(GameObject.Find("LauncherjoueurTwo")!.ActiveSelf);
        Assert.False(match.Host.Scene!.FindIncludingInactive("Launchercomputer")!.ActiveSelf);
        var c = Running.Match.Controller!;
        string? line1 = null, line2 = null;
        bool sawPlayer2Ball = false, sameLookKept = true;
        bool ended = match.Host.RunUntil(() =>
        {
            if (GameObject.Find("boule_computer1") is { } b2)
            {
                sawPlayer2Ball = true;
                sameLookKept &= b2.GetComponent<Engine.Rendering.MeshRenderer>()!.Material!.Name == "steel-outside";
            }
            if (Running.Match.Phase == MatchPhase.GameOver && line1 is null)
                (line1, line2) = (c.Line1!.Text, c.Line2!.Text);
            return Running.Match.Phase == MatchPhase.MainScreen && line1 is not null;
        }, 3600f);
        Assert.True(ended, $"phase {Running.Match.Phase}, score {Running.Match.PlayerScore}:{Running.Match.OpponentScore}");
        Assert.True(sawPlayer2Ball);
        Assert.True(sameLookKept, "both chose the same type: player 2's balls take the other finish");
        Assert.Contains((line1, line2), new (string?, string?)[] { ("Player 1 wins", "Congrats!!"), ("Device", "wins") });
        Assert.Equal(0, Prefs.GetInt("score"));
    }
}
