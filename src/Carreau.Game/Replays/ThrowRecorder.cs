using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Replays;

/// <summary>
/// Records every throw of the match: from the frame a ball or the jack goes until the throw is over, every ball's
/// and the jack's pose at each physics step. The last throw stays for the instant replay; each one is handed on
/// for the match file.
/// </summary>
public sealed class ThrowRecorder : Behaviour
{
    /// <summary>A take stops after this many steps (a minute) even if the match still calls the throw under way.</summary>
    public const int LongestTakeSteps = 3000;

    public MatchState Match = new();

    private BodyRecorder? _recorder;
    private (ThrowSide Side, bool IsJack, int Player1Score, int OpponentScore) _under;
    private bool _inGame;

    /// <summary>The last throw that ended, or none.</summary>
    public RecordedThrow? LastThrow { get; private set; }

    /// <summary>A throw is being recorded: it has not come to rest.</summary>
    public bool Recording => _recorder?.Recording == true;

    /// <summary>Raised when a throw has come to rest, with its recording.</summary>
    public event Action<RecordedThrow>? ThrowRecorded;

    public override void Awake()
    {
        if (GameObject.Scene is { } scene)
            _recorder = new BodyRecorder(scene.Physics, IsBallOrJack);
    }

    public override void Update()
    {
        // A new game has no last throw: the one kept is the game before's.
        bool inGame = MatchPhases.IsInGame(Match.Phase);
        if (inGame && !_inGame)
            LastThrow = null;
        _inGame = inGame;
        if (_recorder is not { } recorder)
            return;
        var under = UnderWay(Match);
        if (!recorder.Recording && under is { } side)
        {
            _under = (side.Side, side.IsJack, Match.PlayerScore, Match.OpponentScore);
            recorder.Begin();
        }
        else if (recorder.Recording && (under is null || recorder.Steps >= LongestTakeSteps))
        {
            var take = recorder.End();
            var looks = take.Bodies.Select(b => b.Source is { } o ? ReplayLooks.Of(o) : ReplayLook.Steel0).ToArray();
            LastThrow = new RecordedThrow(_under.Side, _under.IsJack, _under.Player1Score, _under.OpponentScore, take, looks);
            ThrowRecorded?.Invoke(LastThrow);
        }
    }

    /// <summary>The throw under way, by its side and whether it is the jack; none while nothing is thrown.</summary>
    public static (ThrowSide Side, bool IsJack)? UnderWay(MatchState match)
    {
        // A record throws for the side whose balls it holds this turn (a computer teammate plays for either).
        foreach (var record in match.ThrowRecords)
            if (record.Step == ThrowStep.Thrown)
                return (record.Series.Side == Side.Player ? ThrowSide.Player1 : ThrowSide.Opponent, false);
        if (match.Phase == MatchPhase.Jack && match.JackStep == JackStep.Thrown)
            return (match.PlayerHoldsJack ? ThrowSide.Player1 : ThrowSide.Opponent, true);
        if (match.Phase == MatchPhase.PeerJack && GameObject.Find(BallNames.Jack) is not null)
            return (ThrowSide.Opponent, true);
        return null;
    }

    /// <summary>The bodies a throw's take keeps: the balls of both sides and the jack.</summary>
    public static bool IsBallOrJack(GameObject obj) =>
        obj.Name == BallNames.Jack || obj.Name.StartsWith(BallNames.Player, StringComparison.Ordinal) || obj.Name.StartsWith(BallNames.Opponent, StringComparison.Ordinal);
}
