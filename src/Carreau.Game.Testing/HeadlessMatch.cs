using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Menu;

namespace Carreau.Game.Testing;

/// <summary>
/// A whole game against the computer on a headless host, the player side played by an <see cref="AutoPlayer"/>.
/// Tests and the simulate benchmark use it.
/// </summary>
public sealed class HeadlessMatch : IDisposable
{
    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; }
    public AutoPlayer Player { get; }

    private readonly PhaseWatch _phases = new();

    public HeadlessMatch(HostOptions options)
    {
        Backend = new HeadlessBackend(options);
        Host = GameSetup.Start(options, Backend, SceneNames.Game);
        Host.RunFrame();
        Player = Host.Scene!.Create("robot").AddComponent(new AutoPlayer(options.Seed));
    }

    /// <summary>Starts a game at the given computer level, points to win and ball types, as the choice screens would.</summary>
    public void StartGame(int level, int winscore = 7, int playerBall = 2)
    {
        MenuChoices.Current.ChallengeLevel = 0;
        Running.Match.PointsToWin = winscore;
        Running.Match.IsOnline = Running.Match.IsHotSeat = false;
        Running.Match.StartAt(MatchPhase.BallScreen);
        Host.RunFrame();
        Running.Match.Controller!.PickBall(playerBall);
        Running.Match.ComputerSkill = level;
        Host.RunUntil(() => Running.Match.Phase == MatchPhase.RoundStart, 1f);
    }

    /// <summary>Starts a hot-seat game: the venue, then player 1's and player 2's picks, as the choice screens would.</summary>
    public void StartHotSeatGame(int winscore = 7, int player1Ball = 2, int player2Ball = 2)
    {
        MenuChoices.Current.ChallengeLevel = 0;
        Running.Match.PointsToWin = winscore;
        Running.Match.IsOnline = false;
        Running.Match.IsHotSeat = true;
        Running.Match.Player1Chosen = false;
        Running.Match.StartAt(MatchPhase.BallScreen);
        Running.Match.Controller!.PickBall(player1Ball);
        Host.RunUntil(() => Running.Match.Phase == MatchPhase.BallScreen, 3f);
        Running.Match.Controller!.PickBall(player2Ball);
        Host.RunUntil(() => Running.Match.Phase == MatchPhase.RoundStart, 1f);
    }

    /// <summary>
    /// Starts a team game with these seats: a hot-seat game (the venue, then each side's ball pick) when a seat
    /// besides the first is a person, else a game against the computer at <paramref name="level"/>.
    /// </summary>
    public void StartTeamGame(GameFormat format, IReadOnlyList<SeatChoice> playerSide, IReadOnlyList<SeatChoice> opponentSide, int level = 70, int winscore = 7)
    {
        Running.Match.SeatTeams(format, playerSide, opponentSide);
        if (Running.Match.Players.Count(p => p.Kind == PlayerKind.Person) > 1)
        {
            StartHotSeatGame(winscore);
            Running.Match.ComputerSkill = level;
        }
        else
        {
            StartGame(level, winscore);
        }
    }

    /// <summary>Plays until the game is over and the main screen is back; false if it did not end in time.</summary>
    public bool PlayToTheEnd(float maxSeconds = 3600f)
    {
        bool over = Host.RunUntil(() => Running.Match.Phase == MatchPhase.GameOver, maxSeconds);
        return over && Host.RunUntil(() => Running.Match.Phase == MatchPhase.MainScreen, 10f);
    }

    public void Dispose()
    {
        Host.Dispose();
        _phases.Dispose();
    }
}
