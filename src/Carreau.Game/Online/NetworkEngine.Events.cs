using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Country;
using Carreau.Game.Match;
using Carreau.Game.Throws;
using Carreau.Net.Client;
using Carreau.Net.Protocol;

namespace Carreau.Game.Online;

// The match events between the two peers. Values that name a side are seen from the sender: its player side
// is the receiver's opponent side, so phases 1 and 2 and the ball counts are exchanged on the way.
public sealed partial class NetworkEngine
{
    public const byte FinishCode = 1, TurnCode = 2, ReadyCode = 3, PhaseCode = 4, TimerCode = 6, ScoreCode = MatchEvents.Score,
        JackDoneCode = 8, NameCode = 9, BallCode = 10, BallTypeCode = 11, GameOverCode = MatchEvents.GameOver;

    /// <summary>Whether this device is the room's master client.</summary>
    public bool IsMasterClient => Session.Client?.IsMasterClient == true;

    /// <summary>Whether there is a room with a peer to send to.</summary>
    public bool InRoom => Session.Client is { HasSeat: true, CurrentRoom.PlayerCount: >= 2 };

    /// <summary>Phase 1 (the opponent plays) and 2 (the player plays) seen from the other peer.</summary>
    public static MatchPhase SwapSides(MatchPhase phase) => phase switch
    {
        MatchPhase.OpponentTurn => MatchPhase.PlayerTurn,
        MatchPhase.PlayerTurn => MatchPhase.OpponentTurn,
        _ => phase,
    };

    // While the link is down the room client keeps what is raised and sends it once the seat is back.
    private bool Raise(byte code, EventPayload payload) => Session.Client is { HasSeat: true } c && RaiseFromSeat(c, code, payload);

    public void SendPhase(MatchPhase m) => Raise(PhaseCode, (int)m);

    public void SendJackHolder() => Raise(TurnCode, Match.PlayerHoldsJack ? 0 : 1);

    /// <summary>
    /// The ready handshake repeats its event every frame until the peer's arrives. Over a reliable link one event
    /// is enough, so repeats closer than <see cref="ReadyRepeatSeconds"/> of real time are not sent: a game running
    /// thousands of frames a second would otherwise flood the server, which drops a peer past its message rate.
    /// </summary>
    public void SendReady()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(Session.ReadySentAt, now).TotalSeconds < ReadyRepeatSeconds)
            return;
        if (Raise(ReadyCode, true))
            Session.ReadySentAt = now;
    }

    public const double ReadyRepeatSeconds = 0.05;

    /// <summary>The thrown jack rests: in play (the phase the peer enters, its turn or the opponent's) or out of play.</summary>
    public void SendJackJudged(MatchPhase m)
    {
        // The peer saw the jack's flight at the stream's rate; where it came to rest is told exactly.
        if (m != MatchPhase.PeerJackOut)
            ReportJack();
        Raise(JackDoneCode, (int)m);
    }

    public void SendScore()
    {
        Session.MasterCount = (Match.PlayerScore, Match.OpponentScore);
        if (Session.CountingOwnThrow)
            Session.ScoreDue = true;
        else
            Raise(ScoreCode, new[] { Match.PlayerScore, Match.OpponentScore });
    }

    /// <summary>After this game's throw: the count (<paramref name="count"/>), then the report of every ball, then the round's score if it ended.</summary>
    public MatchPhase CountAndReport(Func<MatchPhase> count)
    {
        MatchPhase next;
        Session.CountingOwnThrow = true;
        try
        {
            next = count();
        }
        finally
        {
            Session.CountingOwnThrow = false;
        }
        SendThrowReport(next);
        if (Session.ScoreDue)
        {
            Session.ScoreDue = false;
            SendScore();
        }
        return next;
    }

    /// <summary>A side reached the winning score here: the final scores, which the server credits the winner from once both peers said the same.</summary>
    public void SendGameOver() => Raise(GameOverCode, new[] { Match.PlayerScore, Match.OpponentScore });

    public void SendBallType() => Raise(BallTypeCode, Match.Player1Record.BallType);

    public void SendDialFrame(int frame) => Raise(TimerCode, frame);

    public void SendBallUpdate(float id, float rk, float posx, float posy, float posz) =>
        Raise(BallCode, new[] { id, rk, posx, posy, posz });

    /// <summary>One ball's place under <paramref name="code"/>: a throw's report, or where the match stands for a restarted opponent.</summary>
    private void SendBall(byte code, float id, float rk, float posx, float posy, float posz) =>
        Raise(code, new[] { id, rk, posx, posy, posz });

    /// <summary>After this game's throw: where every ball of the round (and the jack) lies, then the next phase and the ball counts.</summary>
    public void SendThrowReport(MatchPhase next)
    {
        if (!InRoom)
            return;
        ReportJack();
        ReportSeries(BallNames.Player, Match.Player1Record.BallsThrown, sendersOwn: true);
        ReportSeries(BallNames.Opponent, Match.OpponentSide.Series.Thrown, sendersOwn: false);
        Raise(FinishCode, new[] { (int)SwapSides(next), Match.OpponentBallsLeft, Match.PlayerBallsLeft });
    }

    private void ReportSeries(string prefix, int count, bool sendersOwn, byte code = BallCode)
    {
        for (int k = 1; k <= count; k++)
        {
            var ball = GameObject.Find(prefix + k);
            if (ball is null)
            {
                SendBall(code, BallReportId.Encode(k, sendersOwn, present: false, outOfPlay: false), 0, 0, 0, 0);
                continue;
            }
            var slow = ball.GetComponent<BallBehaviour>();
            var p = Freeze(ball);
            SendBall(code, BallReportId.Encode(k, sendersOwn, present: true, outOfPlay: slow?.OutMarker is not null), slow?.Rank ?? -1, p.X, p.Y, p.Z);
        }
    }

    /// <summary>Stops a reported body dead, spin and its contacts' pushes included, so it stays where the peer is told it lies.</summary>
    private static System.Numerics.Vector3 Freeze(GameObject obj)
    {
        obj.GetComponent<Rigidbody>()?.Stop();
        return obj.Transform.Position;
    }

    private void ReportJack(byte code = BallCode)
    {
        if (GameObject.Find(BallNames.Jack) is { } jack && jack.GetComponent<BallBehaviour>()?.OutMarker is null)
        {
            var p = Freeze(jack);
            SendBall(code, BallReportId.Jack, -1, p.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// One event from the opponent. Each payload's kind, length and values are checked before use: a peer may
    /// run another build or send anything, so a malformed or unexpected event is logged and ignored.
    /// </summary>
    internal void OnEvent(NetworkEvent e)
    {
        var payload = e.Payload;
        if (Session.Team is null && InTeamRoom)
        {
            WaitingRoomEvent(e);
            return;
        }
        if (Session.Team is { } team)
        {
            if (TeamSeatEvent(team, e))
                return;
            if (team.IsTeammate(e.SenderActorNumber))
                payload = SideView.Swapped(e.Code, payload);
        }
        if (!Apply(e.Code, payload))
            Log.Warn($"online: ignored event {e.Code} ({e.Payload}) in phase {Match.Phase}");
    }

    /// <summary>Applies one event; false when it is malformed or not expected now.</summary>
    public bool Apply(byte code, EventPayload payload)
    {
        // Match events belong to an online game under way; the name may come just before it opens.
        if (!Match.IsOnline && code != NameCode)
            return false;
        // A restarted game hears where the match stands from the opponent's resume state, sent at the opponent's
        // next rest; a throw's events replayed to it before that are older than the state and would move a match
        // that does not stand yet.
        if (Match.Phase == MatchPhase.Rejoining && code is FinishCode or BallCode or JackDoneCode or PhaseCode or TurnCode)
            return false;
        switch (code)
        {
            case FinishCode when payload.TryGetInts(out var v) && v.Length == 3 && (MatchPhase)v[0] is MatchPhase.OpponentTurn or MatchPhase.PlayerTurn or MatchPhase.RoundOver && IsBallCount(v[1]) && IsBallCount(v[2]):
                PlaceReportedBalls();
                Controller?.Count();
                // The count lasts as long here as on the thrower's machine, so each is waiting for the other's
                // next ball before it can arrive.
                Match.WaitStart = Time.Now;
                Match.CountedPhase = (MatchPhase)v[0];
                // A team game keeps each player's balls as every peer gave them out, turn by turn.
                if (Session.Team is null)
                {
                    Match.PlayerBallsLeft = v[1];
                    Match.OpponentBallsLeft = v[2];
                }
                Match.GoTo(MatchPhase.Count);
                Match.RemoteRecord.Step = ThrowStep.Idle;
                return true;
            case TurnCode when payload.TryGetInt(out int turn) && turn is 0 or 1:
                // After a knocked-out jack each peer hands the turn over when its own knocked-out-jack pause ends and tells
                // the other. Taken here before this game's own hand-over, the message would be undone by it
                // and leave both peers with the same turn: it is taken as the flag after that hand-over.
                Match.PlayerHoldsJack = Match.Phase == MatchPhase.JackOut ? turn != 1 : turn == 1;
                Match.JackHolderKnown = true;
                return true;
            case ReadyCode when payload.TryGetBool(out bool ready) && ready:
                Match.PeerReady = true;
                return true;
            case PhaseCode when payload.TryGetInt(out int number) && (MatchPhase)number is var phase && phase is MatchPhase.OpponentTurn or MatchPhase.PlayerTurn or MatchPhase.RoundOver or MatchPhase.RoundRestart or MatchPhase.JackOut:
                EnterPeerPhase(phase);
                return true;
            case TimerCode when payload.TryGetInt(out int frame):
                Remote?.DialFrame = Math.Clamp(frame, 1, 102);
                return true;
            case ScoreCode when payload.TryGetInts(out var s) && s.Length == 2 && IsScore(s[0]) && IsScore(s[1]):
                Match.OpponentScore = s[0];
                Match.PlayerScore = s[1];
                Session.MasterCount = (s[1], s[0]);
                Controller?.ShowScore();
                return true;
            case JackDoneCode when payload.TryGetInt(out int number) && (MatchPhase)number is var done && done is MatchPhase.OpponentTurn or MatchPhase.PlayerTurn or MatchPhase.PeerJackOut:
                PlaceReportedBalls();
                if (done == MatchPhase.PeerJackOut)
                    StampRoundRestart();
                Match.GoTo(done);
                return true;
            case NameCode when payload.TryGetStrings(out var n) && n.Length == 2 && n[0] is { Length: > 0 and <= MaxNameLength }
                && Net.DisplayNames.Clean(n[0]) is { } name:
                Session.OtherCountryCode = IsCountryCode(n[1]) ? n[1] : "XX";
                Session.OtherFlag = Country?.LoadFlag(Session.OtherCountryCode) ?? Session.OtherFlag;
                Session.OtherName = name;
                if (Match.Phase is MatchPhase.RoundOver or MatchPhase.RoundRestart)
                    Controller?.SetLine2(Session.OtherName);
                return true;
            case BallCode when payload.TryGetFloats(out var b) && b.Length == 5 && IsBallReport(b) && Session.HeldReports.Count < MaxHeldReports:
                // A report ends the peer's throw at once; its balls are put in place together when the report is
                // complete (its closing event), so none is knocked by another not yet moved.
                Match.RemoteRecord.Step = ThrowStep.Idle;
                Session.HeldReports.Add(b);
                return true;
            case BallTypeCode when payload.TryGetInt(out int type) && type is >= 0 and < 6:
                Match.RemoteRecord.BallType = type;
                return true;
            case ResumeAskCode when payload.TryGetBool(out bool ask) && ask && MatchUnderWay:
                OpponentRestarted();
                return true;
            case ResumeBallCode when Session.AwaitingMatch && payload.TryGetFloats(out var rb) && rb.Length == 5 && IsBallReport(rb) && Session.HeldReports.Count < MaxHeldReports:
                Session.HeldReports.Add(rb);
                return true;
            case ResumeStateCode when Session.AwaitingMatch && payload.TryGetInts(out var state) && IsResumeState(state):
                Session.AwaitingMatch = false;
                StandAsReported(state);
                return true;
            case GameOverCode when MatchEvents.TryReadScores(payload, out _, out _):
                // For the server, which credits the winner; this game ends its game by its own count.
                return true;
            default:
                return false;
        }
    }

    public const int MaxNameLength = 64;

    private static bool IsBallCount(int v) => v is >= 0 and <= BallReportId.MaxBall;

    private static bool IsScore(int v) => v is >= 0 and <= MatchRules.MaxScore;

    private static bool IsCountryCode(string s) => s.Length == 2 && char.IsAsciiLetterUpper(s[0]) && char.IsAsciiLetterUpper(s[1]);

    private static bool IsBallReport(float[] b) =>
        BallReportId.IsValid(b[0]) && b[1] == MathF.Truncate(b[1]) && b[1] is >= -1 and <= 9
        && Array.TrueForAll(b, float.IsFinite) && MathF.Abs(b[2]) < 1000 && MathF.Abs(b[3]) < 1000 && MathF.Abs(b[4]) < 1000;

    /// <summary>The peer moved the match to a phase (its phase 1 is this game's 2 and the reverse).</summary>
    private void EnterPeerPhase(MatchPhase phase)
    {
        if (phase == MatchPhase.RoundOver)
        {
            // The peer restarts the round: this game times its own pause from now (a stale time stamp would
            // skip the pause and start the next round on one peer only). Already restarting: nothing to do.
            if (Match.Phase is MatchPhase.RoundOver or MatchPhase.RoundRestart)
                return;
            StampRoundRestart();
        }
        Match.GoTo(SwapSides(phase));
        if (phase == MatchPhase.JackOut)
            Match.WaitStart = Time.Now;
    }

    private void StampRoundRestart()
    {
        if (Match.Phase is not (MatchPhase.RoundOver or MatchPhase.RoundRestart or MatchPhase.PeerJackOut))
            Match.WaitStart = Time.Now;
    }

    private const int MaxHeldReports = 2 * BallReportId.MaxBall + 1;

    /// <summary>Puts every ball of the report where the thrower saw it, in one go.</summary>
    private void PlaceReportedBalls()
    {
        foreach (var b in Session.HeldReports)
            ApplyBallReport(b);
        Session.HeldReports.Clear();
    }

    private void ApplyBallReport(float[] b)
    {
        var ball = BallReportId.Decode(b[0]);
        // The thrower's positions are held to the pitch's world like its stream.
        var at = NetworkWorld.Clamp(new System.Numerics.Vector3(b[2], b[3], b[4]));
        if (ball.IsJack)
        {
            PlaceJack(at);
            return;
        }
        var remote = Remote;
        if (remote is null)
        {
            Match.RemoteRecord.Step = ThrowStep.Idle;
            return;
        }
        remote.ApplyThrowReport(ball.N, ball.Present, ball.OutOfPlay, (int)b[1], ball.SendersOwn, at.X, at.Y, at.Z);
    }

    /// <summary>Puts the jack where the thrower saw it come to rest.</summary>
    private static void PlaceJack(System.Numerics.Vector3 at)
    {
        if (GameObject.Find(BallNames.Jack) is not { } jack)
            return;
        jack.GetComponent<NetworkedBall>()?.Release();
        jack.Transform.Position = at;
        jack.GetComponent<Rigidbody>()?.Stop();
        if (jack.GetComponent<BallBehaviour>() is { } slow)
            RemoteThrow.ClearOutOfPlay(slow);
    }
}
