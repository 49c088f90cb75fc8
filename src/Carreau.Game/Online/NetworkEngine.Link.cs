using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Net.Client;
using Carreau.Net.Protocol;

namespace Carreau.Game.Online;

// What happens around a lost link: a failed connection is retried with a back-off while the player waits for
// an opponent; a dropped link mid-game is taken back by the room client (the opponent waits, told how long);
// a link that cannot be taken back ends the game as abandoned, with no points either way.
public sealed partial class NetworkEngine
{
    private static readonly float[] RetryDelays = [2f, 4f, 8f, 16f, 30f];

    /// <summary>An online game's turn clocks stand still: this game's link is down, or the opponent's.</summary>
    public bool TurnClocksHeld => Match.IsOnline && (Session.Link is OnlineLink.Reconnecting or OnlineLink.OpponentAway);

    /// <summary>A peer waiting for an opponent (on the waiting screen, or training meanwhile).</summary>
    private bool WaitingForOpponent => Match.WaitingForOpponent;

    /// <summary>An online game under way, from the opponent's arrival to its end.</summary>
    private bool MatchUnderWay => Match.IsOnline && !Match.WaitingForOpponent && MatchPhases.IsInGame(Match.Phase);

    /// <summary>Asks the server for a room the way <see cref="pairing"/> says.</summary>
    private void StartPairing()
    {
        Session.Link = OnlineLink.Waiting;
        Session.RoomCode = "";
        Session.CodeFailure = null;
        MaxPlayersPerRoom = RoomSizeChosen();
        switch (Session.Pairing)
        {
            case Pairing.CreatePrivate:
                Session.Client?.CreatePrivateRoom(MaxPlayersPerRoom);
                break;
            case Pairing.JoinCode:
                Session.Client?.JoinRoomByCode(Session.CodeToJoin);
                break;
            case Pairing.Random when MaxPlayersPerRoom > 2:
                // Team games are not rated: any waiting room of the format.
                Session.SearchingRanked = false;
                Session.Client?.JoinRandomRoom(MaxPlayersPerRoom);
                break;
            default:
                // A random opponent is a ranked one: near the player's rating, and the game moves both ratings.
                Session.SearchingRanked = Session.Client?.JoinRankedRoom(MaxPlayersPerRoom) == true;
                break;
        }
    }

    /// <summary>Tells the server this player wants the private game of the room it just sat down in rated, if it does.</summary>
    private void AgreeToRatePrivate()
    {
        if (Session.RatePrivate && Session.Client?.CurrentRoom is { IsPrivate: true } && Session.Client.AgreeRanked())
            Log.Info("online: asked for a rated private game");
    }

    /// <summary>Each frame: a failed connection is tried again once its back-off is over, while the player still waits.</summary>
    private void RetryWhenDue()
    {
        if (Session.Link == OnlineLink.Unreachable && WaitingForOpponent && IsConnecting && Time.Now >= Session.RetryAt)
            Connect();
    }

    /// <summary>The waiting screen's retry button: try now, without waiting for the back-off.</summary>
    public void RetryNow()
    {
        if (Session.Link == OnlineLink.Unreachable)
            Session.RetryAt = Time.Now;
    }

    /// <summary>The way out while the link is down mid-game: the game ends as abandoned, the seat is given up.</summary>
    public void Abandon()
    {
        Controller?.ConnectionLostConfirmed();
        IsConnecting = false;
        Session.Resuming = null;
        Session.AwaitingMatch = false;
        ForgetKeptSeat();
        if (Session.Client is { HasSeat: false })
            Session.Client.Disconnect();
        Session.Client?.LeaveRoom();
        Session.Link = OnlineLink.Idle;
    }

    private void OnJoinByCodeFailed(FailureReason reason)
    {
        Log.Info($"online: the code found no game ({reason})");
        Session.CodeFailure = reason;
        IsConnecting = false;
        Controller?.CodeRefused();
    }

    private void OnReconnecting(DisconnectCause cause)
    {
        Log.Info($"online: Session.link lost ({cause}); taking the seat back");
        Session.Link = OnlineLink.Reconnecting;
    }

    private void OnRejoined()
    {
        Log.Info("online: seat taken back");
        Session.Link = OnlineLink.InMatch;
    }

    private void OnPlayerInactive(Player player, TimeSpan grace)
    {
        Log.Info($"online: the opponent's Session.link dropped; its seat is kept {grace.TotalSeconds:0} s");
        Session.Link = OnlineLink.OpponentAway;
        Session.OpponentBackBy = Time.Now + (float)grace.TotalSeconds;
    }

    private void OnPlayerReturned(Player player)
    {
        Log.Info("online: the opponent is back");
        Session.Link = OnlineLink.InMatch;
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        Session.ForgetAll();
        Log.Info($"online: disconnected ({cause})");
        bool dropped = Session.LinkUp;
        Session.LinkUp = false;
        if (cause == DisconnectCause.ClientDisconnect)
        {
            Session.Link = OnlineLink.Idle;
            Session.LinkDropped = false;
            return;
        }
        if (WaitingForOpponent)
        {
            // Still waiting (searching, or alone in a room the server took with it): a link that was up is
            // looked for again at once, then less often the longer the server stays away.
            IsConnecting = true;
            Session.Link = OnlineLink.Unreachable;
            Session.LinkDropped |= dropped;
            Session.RetryAt = Time.Now + (dropped ? 0 : RetryDelays[Math.Min(Session.Failures, RetryDelays.Length - 1)]);
            if (!dropped)
                Session.Failures++;
            return;
        }
        Session.Link = OnlineLink.Idle;
        if (!ResumeEnded() && MatchUnderWay)
            Controller?.ConnectionLostConfirmed();
    }

    private void Connected()
    {
        Session.Failures = 0;
        Session.LinkUp = true;
        Session.LinkDropped = false;
        Session.Link = OnlineLink.Waiting;
    }
}
