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

    /// <summary>An online game's turn clocks stand still: this phone's link is down, or the opponent's.</summary>
    public bool TurnClocksHeld => Match.isMulti && (Session.link is OnlineLink.Reconnecting or OnlineLink.OpponentAway);

    /// <summary>A phone waiting for an opponent (on the waiting screen, or training meanwhile).</summary>
    private bool WaitingForOpponent => Match.shouldAccept;

    /// <summary>An online game under way, from the opponent's arrival to its end.</summary>
    private bool MatchUnderWay => Match.isMulti && !Match.shouldAccept && MatchPhases.IsInGame(Match.mstep);

    /// <summary>Asks the server for a room the way <see cref="pairing"/> says.</summary>
    private void StartPairing()
    {
        Session.link = OnlineLink.Waiting;
        Session.roomCode = "";
        Session.codeFailure = null;
        maxPlayersPerRoom = RoomSizeChosen();
        switch (Session.pairing)
        {
            case Pairing.CreatePrivate:
                Session.client?.CreatePrivateRoom(maxPlayersPerRoom);
                break;
            case Pairing.JoinCode:
                Session.client?.JoinRoomByCode(Session.codeToJoin);
                break;
            case Pairing.Random when maxPlayersPerRoom > 2:
                // Team games are not rated: any waiting room of the format.
                Session.searchingRanked = false;
                Session.client?.JoinRandomRoom(maxPlayersPerRoom);
                break;
            default:
                // A random opponent is a ranked one: near the player's rating, and the game moves both ratings.
                Session.searchingRanked = Session.client?.JoinRankedRoom(maxPlayersPerRoom) == true;
                break;
        }
    }

    /// <summary>Tells the server this player wants the private game of the room it just sat down in rated, if it does.</summary>
    private void AgreeToRatePrivate()
    {
        if (Session.ratePrivate && Session.client?.CurrentRoom is { IsPrivate: true } && Session.client.AgreeRanked())
            Log.Info("online: asked for a rated private game");
    }

    /// <summary>Each frame: a failed connection is tried again once its back-off is over, while the player still waits.</summary>
    private void RetryWhenDue()
    {
        if (Session.link == OnlineLink.Unreachable && WaitingForOpponent && isConnecting && Time.Now >= Session.retryAt)
            Connect();
    }

    /// <summary>The waiting screen's retry button: try now, without waiting for the back-off.</summary>
    public void RetryNow()
    {
        if (Session.link == OnlineLink.Unreachable)
            Session.retryAt = Time.Now;
    }

    /// <summary>The way out while the link is down mid-game: the game ends as abandoned, the seat is given up.</summary>
    public void Abandon()
    {
        controller?.ConnectionLostConfirmed();
        isConnecting = false;
        Session.resuming = null;
        Session.awaitingMatch = false;
        ForgetKeptSeat();
        if (Session.client is { HasSeat: false })
            Session.client.Disconnect();
        Session.client?.LeaveRoom();
        Session.link = OnlineLink.Idle;
    }

    private void OnJoinByCodeFailed(FailureReason reason)
    {
        Log.Info($"online: the code found no game ({reason})");
        Session.codeFailure = reason;
        isConnecting = false;
        controller?.CodeRefused();
    }

    private void OnReconnecting(DisconnectCause cause)
    {
        Log.Info($"online: Session.link lost ({cause}); taking the seat back");
        Session.link = OnlineLink.Reconnecting;
    }

    private void OnRejoined()
    {
        Log.Info("online: seat taken back");
        Session.link = OnlineLink.InMatch;
    }

    private void OnPlayerInactive(Player player, TimeSpan grace)
    {
        Log.Info($"online: the opponent's Session.link dropped; its seat is kept {grace.TotalSeconds:0} s");
        Session.link = OnlineLink.OpponentAway;
        Session.opponentBackBy = Time.Now + (float)grace.TotalSeconds;
    }

    private void OnPlayerReturned(Player player)
    {
        Log.Info("online: the opponent is back");
        Session.link = OnlineLink.InMatch;
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        Session.ForgetAll();
        Log.Info($"online: disconnected ({cause})");
        bool dropped = Session.linkUp;
        Session.linkUp = false;
        if (cause == DisconnectCause.ClientDisconnect)
        {
            Session.link = OnlineLink.Idle;
            Session.linkDropped = false;
            return;
        }
        if (WaitingForOpponent)
        {
            // Still waiting (searching, or alone in a room the server took with it): a link that was up is
            // looked for again at once, then less often the longer the server stays away.
            isConnecting = true;
            Session.link = OnlineLink.Unreachable;
            Session.linkDropped |= dropped;
            Session.retryAt = Time.Now + (dropped ? 0 : RetryDelays[Math.Min(Session.failures, RetryDelays.Length - 1)]);
            if (!dropped)
                Session.failures++;
            return;
        }
        Session.link = OnlineLink.Idle;
        if (!ResumeEnded() && MatchUnderWay)
            controller?.ConnectionLostConfirmed();
    }

    private void Connected()
    {
        Session.failures = 0;
        Session.linkUp = true;
        Session.linkDropped = false;
        Session.link = OnlineLink.Waiting;
    }
}
