using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;
using Carreau.Game.Throws;
using Carreau.Net.Client;
using Carreau.Net.Protocol;

namespace Carreau.Game.Online;

// A seat that outlives the game's process. While an online game is under way its seat (the room's node, the room,
// the token, how long the server would keep it) is kept on disk; a game killed and started again within the grace
// offers to rejoin, takes the seat back with the token, and asks the opponent where the match stands. The opponent
// answers at its next rest (a turn or a jack to throw, nothing rolling) with every ball's place and the match's
// counts; a throw the restarted peer had under way when it died is taken back and thrown again.
public sealed partial class NetworkEngine
{
    /// <summary>
    /// The restarted peer asks where the match stands (bool); the opponent answers with where each ball lies (float[5],
    /// as a throw's report, under a code of its own: the server's referee reads reports as throws) and then the state (int[]).
    /// </summary>
    public const byte ResumeAskCode = 13, ResumeStateCode = 14, ResumeBallCode = 15;

    /// <summary>What the restarted peer does first: 0 waits for the opponent's ball, 1 throws, 2 waits for the opponent's jack, 3 throws the jack.</summary>
    public const int WaitsForBall = 0, ThrowsBall = 1, WaitsForJack = 2, ThrowsJack = 3;

    private const int ResumeStateLength = 19;

    private static readonly TimeSpan SeatRewriteInterval = TimeSpan.FromSeconds(1);

    private static string? SeatDirectory => EngineHost.Current?.Settings.Directory;

    /// <summary>
    /// Each frame, whatever screen shows: the seat of an online game under way is written down, its hold pushed on
    /// every second; while the link is being taken back the last hold stands; once the game is over it is removed.
    /// </summary>
    public static void KeepSeatFile(OnlineSession session, MatchState match)
    {
        if (SeatDirectory is not { } dir)
            return;
        // A team game is not taken back by a restarted game: the server's computer plays a seat given up.
        if (session.Team is null && session.Client is { InRoom: true, CurrentRoom: { PlayerCount: >= 2 } room } c && match.IsOnline && !match.WaitingForOpponent && MatchPhases.IsInGame(match.Phase) && c.SeatToken.Length > 0 && c.SeatGrace > TimeSpan.Zero)
        {
            var now = DateTimeOffset.UtcNow;
            if (session.SeatWritten && now - session.SeatWrittenAt < SeatRewriteInterval)
                return;
            // Should this be the last sign of life, the server notices the silence after its link timeout, then holds the
            // seat for the grace: the client's own timeout stands for the server's, as when it takes a dropped link back.
            var held = now + c.SeatGrace + TimeSpan.FromMilliseconds(LinkTimeoutMs());
            SeatFile.Save(dir, new HeldSeat($"{c.Server.Host}:{c.Server.Port}", room.Name, c.SeatToken, held.ToUnixTimeMilliseconds(),
                match.Venue, match.Player1Record.BallType));
            session.SeatWritten = true;
            session.SeatWrittenAt = now;
            return;
        }
        if (session.Client is { State: ClientState.Reconnecting } || !session.SeatWritten)
            return;
        SeatFile.Remove(dir);
        session.SeatWritten = false;
    }

    /// <summary>A goodbye gives the seat up at once (the server keeps no grace for it): the kept seat goes with it.</summary>
    private void ForgetKeptSeat() => ForgetKeptSeat(Session, SeatDirectory);

    private static void ForgetKeptSeat(OnlineSession session, string? directory)
    {
        if (directory is not { } dir || !session.SeatWritten && session.Client is not { HasSeat: true })
            return;
        SeatFile.Remove(dir);
        session.SeatWritten = false;
    }

    /// <summary>The seat a restarted game may take back, if one is kept and still held.</summary>
    public static HeldSeat? KeptSeat() => SeatDirectory is { } dir ? SeatFile.Load(dir, DateTimeOffset.UtcNow) : null;

    /// <summary>The main screen's "Rejoin your game": connects to the room's node and asks for the seat back.</summary>
    public void Rejoin(HeldSeat seat)
    {
        IsConnecting = false;
        Session.Resuming = seat;
        Session.AwaitingMatch = false;
        var (host, port) = ServerAddress.Parse(seat.Server);
        Log.Info($"online: taking back the seat kept at {host}:{port}");
        StartClient(host, port);
    }

    private void OnSeatResumed()
    {
        Session.Resuming = null;
        Session.Link = OnlineLink.InMatch;
        var room = Session.Client!.CurrentRoom!;
        if (room.Players.FirstOrDefault(p => !p.IsLocal) is { } other)
            Session.OtherName = Net.DisplayNames.Clean(other.NickName) ?? Session.OtherName;
        Controller?.ResumeAfterRestart();
        if (room.PlayerCount < 2)
        {
            // The opponent left while this game was away: the game is won.
            Log.Info("online: seat taken back, the opponent is gone");
            Controller?.LeftRoomConfirmed(false);
            return;
        }
        Log.Info("online: seat taken back after a restart; asking the opponent where the match stands");
        Session.AwaitingMatch = true;
        SendName();
        Raise(ResumeAskCode, true);
    }

    private void OnResumeFailed(FailureReason reason)
    {
        Log.Info($"online: the kept seat is no longer held ({reason})");
        Session.Resuming = null;
        if (SeatDirectory is { } dir)
            SeatFile.Remove(dir);
        Controller?.ConnectionLostConfirmed();
        Disconnect();
    }

    /// <summary>A connection toward the kept seat ended before the seat was back: the game is not resumed now (the seat stays kept).</summary>
    private bool ResumeEnded()
    {
        if (Session.Resuming is null && !Session.AwaitingMatch)
            return false;
        Session.Resuming = null;
        Session.AwaitingMatch = false;
        Controller?.ConnectionLostConfirmed();
        return true;
    }

    /// <summary>The opponent's game restarted and took its seat back: what it had made is now only copies lying here.</summary>
    private void OpponentRestarted()
    {
        Log.Info("online: the opponent's game restarted; it hears where the match stands at this game's next rest");
        Session.Link = OnlineLink.InMatch;
        Session.OpponentRestarted = true;
        // The restarted game knows its opponent only as the room names it.
        SendName();
        foreach (var (net, obj) in Session.Live.Where(l => !l.Key.IsMine).ToArray())
        {
            Session.Live.Remove(net);
            net.Unbind();
            obj.GetComponent<NetworkedBall>()?.Release();
        }
    }

    /// <summary>Each frame: at a rest, the restarted opponent is sent every ball's place and where the match stands.</summary>
    private void AnswerRestartedOpponent()
    {
        if (!Session.OpponentRestarted || !InRoom || !MatchUnderWay || RestFor() is not { } kind)
            return;
        Session.OpponentRestarted = false;
        ReportJack(ResumeBallCode);
        ReportSeries(BallNames.Player, Match.Player1Record.BallsThrown, sendersOwn: true, ResumeBallCode);
        ReportSeries(BallNames.Opponent, Match.OpponentSide.Series.Thrown, sendersOwn: false, ResumeBallCode);
        var c = Controller!;
        Raise(ResumeStateCode, new[]
        {
            kind, Match.OpponentScore, Match.PlayerScore,
            // A turn about to begin there takes its ball from the count it is given, as a turn does.
            Match.OpponentBallsLeft + (kind == ThrowsBall ? 1 : 0), Match.PlayerBallsLeft + (kind == WaitsForBall ? 1 : 0),
            Match.OpponentSide.Series.Thrown, Match.Player1Record.BallsThrown,
            Match.IsGameLeader ? 0 : 1, Session.IsMaster ? 0 : 1,
            (int)OtherSide(c.JackThrower), (int)OtherSide(c.LastThrower), c.PointTied ? 1 : 0, c.PlayerThrowsFirst ? 0 : 1, Match.OpponentWonRound ? 0 : 1,
            Match.PointsToWin, Match.Player1Record.BallType, Match.PlayerBallsPerRound,
            Session.MasterCount.Other, Session.MasterCount.Own,
        });
    }

    private static Side OtherSide(Side side) => side switch
    {
        Side.Player => Side.Opponent,
        Side.Opponent => Side.Player,
        _ => side,
    };

    /// <summary>
    /// What the restarted opponent does first, when this game is at a rest: it aims its own ball or jack, or it
    /// waits for the opponent's. Null while a throw of this game's rolls or a count or round change is on.
    /// </summary>
    private int? RestFor()
    {
        var m = Match.Phase;
        if (m == MatchPhase.PlayerThrow && Match.Player1Record.Step is ThrowStep.TurnGiven or ThrowStep.Aiming)
            return WaitsForBall;
        if (m == MatchPhase.PlayerThrow && Match.RemoteRecord.Step is ThrowStep.TurnGiven or ThrowStep.Aiming or ThrowStep.Thrown)
        {
            if (Match.RemoteRecord.Step == ThrowStep.Thrown)
                TakeBackLostBall();
            return ThrowsBall;
        }
        if (m == MatchPhase.Jack && Match.JackStep == JackStep.ToThrow && Match.PlayerHoldsJack)
            return WaitsForJack;
        // Still in the round's ready handshake: the opponent died before its word reached this game, which would
        // wait for it for ever. The round starts again there with its jack as this game holds it.
        if (m == MatchPhase.OnlineReady)
            return Match.PlayerHoldsJack ? WaitsForJack : ThrowsJack;
        if (m == MatchPhase.PeerJack)
        {
            // A jack the opponent threw before it died is thrown again.
            if (GameObject.Find(BallNames.Jack) is { } lost)
                GameObject.Destroy(lost);
            return ThrowsJack;
        }
        return null;
    }

    /// <summary>The ball the opponent threw just before its game died goes: it throws it again.</summary>
    private void TakeBackLostBall()
    {
        if (Remote?.CurrentBall is { } lost)
        {
            if (lost.GetComponent<BallBehaviour>() is { } slow)
            {
                GameObject.Destroy(slow.RankMarker);
                GameObject.Destroy(slow.OutMarker);
            }
            GameObject.Destroy(lost);
            Match.RemoteRecord.BallsThrown = Math.Max(0, Match.RemoteRecord.BallsThrown - 1);
        }
        Match.RemoteRecord.Step = ThrowStep.Aiming;
    }

    private static bool IsResumeState(int[] s) =>
        s.Length == ResumeStateLength && s[0] is >= WaitsForBall and <= ThrowsJack && IsScore(s[1]) && IsScore(s[2])
        && IsBallCount(s[3]) && IsBallCount(s[4]) && IsBallCount(s[5]) && IsBallCount(s[6])
        && s[7] is 0 or 1 && s[8] is 0 or 1 && s[9] is >= 0 and <= 2 && s[10] is >= 0 and <= 2 && s[11] is 0 or 1 && s[12] is 0 or 1 && s[13] is 0 or 1
        && s[14] is >= 1 and <= MatchRules.MaxScore && s[15] is >= 0 and < 6 && s[16] is >= 1 and <= BallReportId.MaxBall
        && IsScore(s[17]) && IsScore(s[18]);

    /// <summary>The opponent said where the match stands: the balls are laid where it reported them and the match goes on from there.</summary>
    private void StandAsReported(int[] s)
    {
        if (Controller is not { } c)
            return;
        Match.RemoteRecord.BallType = s[15];
        foreach (var b in Session.HeldReports)
            LayReportedBall(c, b);
        Session.HeldReports.Clear();
        (Match.PlayerScore, Match.OpponentScore, Match.PlayerBallsLeft, Match.OpponentBallsLeft) = (s[1], s[2], s[3], s[4]);
        Match.Player1Record.BallsThrown = s[5];
        Match.RemoteRecord.BallsThrown = s[6];
        Match.IsGameLeader = s[7] == 1;
        Session.IsMaster = s[8] == 1;
        c.JackThrower = (Side)s[9];
        c.LastThrower = (Side)s[10];
        c.PointTied = s[11] == 1;
        c.PlayerThrowsFirst = s[12] == 1;
        Match.OpponentWonRound = s[13] == 1;
        Match.PointsToWin = s[14];
        Match.PlayerBallsPerRound = Match.OpponentBallsPerRound = s[16];
        c.ShowScore();
        Session.MasterCount = (s[17], s[18]);
        if (IsMasterClient && Session.MasterCount != (s[1], s[2]))
            SendScore();
        Log.Info($"online: the match resumed at {s[1]}-{s[2]}, balls left {s[3]} and {s[4]}");
        c.StandResumed(s[0]);
    }

    /// <summary>One ball (or the jack) of the opponent's report, made here where it lies: this game's copy, tied to nothing on the network.</summary>
    private void LayReportedBall(MatchController c, float[] b)
    {
        var ball = BallReportId.Decode(b[0]);
        var at = NetworkWorld.Clamp(new Vector3(b[2], b[3], b[4]));
        if (ball.IsJack)
        {
            if (c.JackTemplate is null)
                return;
            var jack = GameObject.Instantiate(c.JackTemplate, at, Quaternion.Identity);
            jack.Name = BallNames.Jack;
            if (jack.GetComponent<BallSound>() is null)
                jack.AddComponent<BallSound>();
            jack.GetComponent<Rigidbody>()?.Stop();
            c.Jack = jack;
            c.JackBody = jack.GetComponent<Rigidbody>();
            return;
        }
        // A ball gone or out of play is not laid: its number stays counted.
        if (!ball.Present || ball.OutOfPlay)
            return;
        bool mine = !ball.SendersOwn;
        int type = mine ? Match.Player1Record.BallType : Match.RemoteRecord.BallType;
        if (Template(NetworkResources.BallName(type)) is not { } template)
            return;
        var obj = GameObject.Instantiate(template, at, Quaternion.Identity);
        obj.Name = (mine ? BallNames.Player : BallNames.Opponent) + ball.N;
        if (!mine && Match.Player1Record.BallType == Match.RemoteRecord.BallType && Remote?.SameTypeMaterial is { } outside
            && obj.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = outside;
        obj.GetComponent<Rigidbody>()?.Stop();
        if ((int)b[1] >= 0)
            c.SetRank(obj, (int)b[1]);
    }
}
