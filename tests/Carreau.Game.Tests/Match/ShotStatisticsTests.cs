using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Menu;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>The named shots announced in a match and player 1's statistics counted from it.</summary>
public class ShotStatisticsTests : GameTest
{
    private static ShotAnnouncer Announcer => GameObject.Find(ObjectNames.MatchController)!.GetComponent<ShotAnnouncer>()!;

    [Fact]
    public void APlayerBallTakingTheOpponentsPlace_IsAnnouncedAsACarreau_AndCounted()
    {
        Start();
        Game.Host.RunFrame();
        var jack = PlaceJack(new Vector3(0, 0.15f, 80));
        var place = new Vector3(1, 0.375f, 76);
        var struck = PlaceBall(player: false, place);
        Running.Match.StartAt(MatchPhase.PlayerThrow);
        Game.Host.RunFrame();
        // The throw: the opponent's ball knocked 1 m on, player 1's ball resting 2 cm from where it lay.
        struck.Transform.Position = place + new Vector3(0, 0, 10);
        PlaceBall(player: true, place + new Vector3(0.2f, 0, 0));
        Running.Match.GoTo(MatchPhase.Count);
        Game.Host.RunFrame();
        Assert.Equal(ShotKind.Carreau, Announcer.LastShot);
        Assert.Contains("Carreau!", Game.Texts);
        Assert.Equal(1, PlayerStatistics.Stored().Carreaux);
        Assert.NotNull(jack);
    }

    [Fact]
    public void TheHardComputersShot_MakesACarreauOnTheGamesPitch_AnnouncedButNotCountedForThePlayer()
    {
        Start();
        Game.Host.RunFrame();
        var jackAt = new Vector3(-4.2f, 0.15f, 88.9f);
        var jack = PlaceJack(jackAt);
        jack.GetComponent<Rigidbody>()!.IsKinematic = false;
        var target = PlaceBall(player: true, ThrowLab.OnTheComputersAimLine(jackAt, 0.9f));
        var body = target.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.Drag = body.AngularDrag = BallBehaviour.RestingDrag;
        target.GetComponent<BallBehaviour>()!.DragSet = true;
        var launcher = Game.Host.Scene!.FindIncludingInactive(ObjectNames.ComputerLauncher)!;
        launcher.SetActive(true);
        Running.Match.ComputerSkill = 0;
        Running.Match.StartAt(MatchPhase.OpponentThrow);
        Game.Host.RunFrame();
        var computer = launcher.GetComponent<ComputerThrow>()!;
        computer.Skill = 0;
        computer.Jack = jack;
        computer.BallTemplate = computer.BallTemplates[0];
        computer.ChooseAndThrow();
        computer.Step = ThrowStep.Thrown;
        Assert.True(computer.Shoot);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 20f), $"the throw did not end: {Running.Match.Phase}");
        Game.Host.RunFrame();
        Assert.Equal(ShotKind.Carreau, Announcer.LastShot);
        Assert.False(Announcer.LastByPlayer1);
        Assert.Equal(0, PlayerStatistics.Stored().Carreaux);
    }

    [Fact]
    public void AWholeGame_CountsItsGameWinRoundsAndPoints()
    {
        var dir = Directory.CreateTempSubdirectory("carreau-stats-").FullName;
        try
        {
            using var match = new HeadlessMatch(new HostOptions { SettingsDirectory = dir, DataDirectory = dir, Seed = 3, Language = "en" });
            match.StartGame(level: 150, winscore: 5);
            int rounds = 0;
            bool over = match.Host.RunUntil(() =>
            {
                if (Running.Match.Phase == MatchPhase.RoundRestart && PlayerStatistics.Stored().Rounds > rounds)
                    rounds = PlayerStatistics.Stored().Rounds;
                return Running.Match.Phase == MatchPhase.GameOver;
            }, 3600f);
            Assert.True(over);
            match.Host.RunFrame();
            var s = PlayerStatistics.Stored();
            int p = Running.Match.PlayerScore, c = Running.Match.OpponentScore;
            Assert.Equal(1, s.Games);
            Assert.Equal(p >= 5 ? 1 : 0, s.Wins);
            // Every point player 1 scored came in a counted round, and each round brought at least one side a point or none.
            Assert.Equal(p, s.Points);
            Assert.InRange(s.Rounds, Math.Max(1, (p + c) / 6), p + c + 10);
            Assert.Contains("Games played: 1", StatisticsPage.Lines(s));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheMenusStatisticsPage_ShowsTheStoredFigures()
    {
        Start(SceneNames.Menu);
        Game.Host.RunFrame();
        (string Key, int Value)[] stored =
        [
            (PlayerStatistics.GamesKey, 4), (PlayerStatistics.WinsKey, 3), (PlayerStatistics.CarreauxKey, 2),
            (PlayerStatistics.RoundsKey, 8), (PlayerStatistics.PointsKey, 12),
        ];
        foreach (var (key, value) in stored)
            Prefs.SetInt(key, value);
        Game.ClickText("Statistics");
        Game.Host.RunFrame();
        Assert.Equal(MainMenu.StatisticsPage, Running.Menu.Page);
        foreach (var line in new[] { "Games played: 4", "Games won: 3", "Carreaux: 2", "Palets: 0", "Rounds played: 8", "Points per round: 1.50" })
            Assert.Contains(line, Game.Texts);
        Game.ClickText("Exit");
        Game.Host.RunFrame();
        Assert.Equal(MainMenu.MainPage, Running.Menu.Page);
    }
}
