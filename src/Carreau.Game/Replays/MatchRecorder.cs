using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Online;

namespace Carreau.Game.Replays;

/// <summary>
/// Keeps every game as a match file: its header when the game begins, each throw as it comes to rest, and the
/// file written when the game is over (won, lost or left), the oldest beyond the last twenty let go.
/// </summary>
public sealed class MatchRecorder : Behaviour
{
    public MatchState Match = new();
    public ThrowRecorder? Recorder;

    /// <summary>Where the games are kept; the data folder's by default.</summary>
    public MatchFiles? Files;

    private MatchHeader? _header;
    private readonly List<RecordedThrow> _throws = [];
    private MatchPhase _phase = MatchPhase.NotStarted;

    /// <summary>The file the last game was kept in, or none.</summary>
    public string? LastSaved { get; private set; }

    public override void Start()
    {
        if (Recorder is not null)
            Recorder.ThrowRecorded += shot =>
            {
                if (_header is not null)
                    _throws.Add(shot);
            };
    }

    public override void Update()
    {
        var now = Match.Phase;
        if (now == _phase)
            return;
        if (!MatchPhases.IsInGame(_phase) && MatchPhases.IsInGame(now))
        {
            _header = Header();
            _throws.Clear();
        }
        else if (now == MatchPhase.GameOver && _header is { } header)
        {
            Keep(header with { Player1Score = Match.PlayerScore, OpponentScore = Match.OpponentScore });
            _header = null;
        }
        _phase = now;
    }

    private void Keep(MatchHeader header)
    {
        if (_throws.Count == 0)
            return;
        try
        {
            LastSaved = (Files ?? MatchFiles.OfThisRun()).Save(new MatchRecord(header, _throws.ToArray()), DateTime.UtcNow);
            Log.Info($"replays: the game is kept in {LastSaved}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"replays: the game could not be kept: {e.Message}");
        }
        _throws.Clear();
    }

    private MatchHeader Header() => new()
    {
        StartedUtc = DateTime.UtcNow,
        Mode = Match.IsOnline ? MatchMode.Online : Match.IsHotSeat ? MatchMode.HotSeat : MatchMode.Computer,
        ComputerLevel = Math.Clamp(Match.ComputerSkill, 0, 150),
        BallsPerRound = Match.PlayerBallsPerRound,
        PointsToWin = Match.PointsToWin,
        Venue = Match.Venue,
        Player1Ball = Match.Player1Record.BallType,
        OpponentBall = Match.BallTypeOf(Side.Opponent),
        Seed = EngineHost.Current?.Options.Seed ?? 0,
        // A team game names each side by its players, as its end does.
        Player1Name = Match.Format != GameFormat.Singles ? Match.PlayerSide.Names : Prefs.GetString(GameSetup.PlayerNameKey, Environment.UserName),
        OpponentName = Match.Format != GameFormat.Singles ? Match.OpponentSide.Names
            : Match.IsOnline ? OnlineSession.Current.OtherName : Match.IsHotSeat ? Match.T("Player 2", "Joueur 2") : Match.T("Computer", "Ordinateur"),
    };
}
