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
        MenuScript.level = 0;
        CochonetScript.winscore = winscore;
        CochonetScript.isMulti = CochonetScript.localMulti = false;
        CochonetScript.mstep = MatchPhase.VenueScreen;
        Host.RunFrame();
        CochonetScript.instance!.PickBall(playerBall);
        CochonetScript.level = level;
        Host.RunUntil(() => CochonetScript.mstep == MatchPhase.RoundStart, 1f);
    }

    /// <summary>Starts a hot-seat game: the venue, then player 1's and player 2's picks, as the choice screens would.</summary>
    public void StartHotSeatGame(int winscore = 7, int player1Ball = 2, int player2Ball = 2)
    {
        MenuScript.level = 0;
        CochonetScript.winscore = winscore;
        CochonetScript.isMulti = false;
        CochonetScript.localMulti = true;
        CochonetScript.p1Done = false;
        CochonetScript.mstep = MatchPhase.BallScreen;
        CochonetScript.instance!.PickBall(player1Ball);
        Host.RunUntil(() => CochonetScript.mstep == MatchPhase.BallScreen, 3f);
        CochonetScript.instance!.PickBall(player2Ball);
        Host.RunUntil(() => CochonetScript.mstep == MatchPhase.RoundStart, 1f);
    }

    /// <summary>Plays until the game is over and the main screen is back; false if it did not end in time.</summary>
    public bool PlayToTheEnd(float maxSeconds = 3600f)
    {
        bool over = Host.RunUntil(() => CochonetScript.mstep == MatchPhase.GameOver, maxSeconds);
        return over && Host.RunUntil(() => CochonetScript.mstep == MatchPhase.MainScreen, 10f);
    }

    public void Dispose() => Host.Dispose();
}
