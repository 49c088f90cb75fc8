using System.Globalization;
using Carreau.Engine;
using Carreau.Game.Online;

namespace Carreau.Game.Match;

// A game killed mid-match and started again within the grace: the main screen offers its seat back, and the match
// stands again where the opponent says it stands.
public sealed partial class MatchController
{
    private HeldSeat? _offer;
    private DateTimeOffset _offerReadAt = DateTimeOffset.MinValue;
    private string? _offerReadIn;

    /// <summary>The seat kept by a game that was killed, read again every second; null when there is none (or its hold is over).</summary>
    internal HeldSeat? RejoinOffer()
    {
        var now = DateTimeOffset.UtcNow;
        string? dir = EngineHost.Current?.Settings.Directory;
        if (now - _offerReadAt >= TimeSpan.FromSeconds(1) || dir != _offerReadIn)
        {
            _offer = NetworkEngine.KeptSeat();
            _offerReadAt = now;
            _offerReadIn = dir;
        }
        return _offer is { } seat && seat.SecondsLeft(now) > 0 ? seat : null;
    }

    /// <summary>"Rejoin your game (N s)", the seconds the server still holds the seat.</summary>
    public string RejoinText(HeldSeat seat) =>
        string.Format(CultureInfo.InvariantCulture, T("Rejoin your game ({0} s)", "Reprendre votre partie ({0} s)"), seat.SecondsLeft(DateTimeOffset.UtcNow));

    /// <summary>The main screen's offer, when a seat is kept: a button under the leaderboard's.</summary>
    internal void RejoinButton(float screenWidth, float screenHeight)
    {
        if (RejoinOffer() is not { } seat)
            return;
        if (Gui.Button(new Rect(0.1f * screenWidth, 0.815f * screenHeight, 0.8f * screenWidth, 0.075f * screenHeight), RejoinText(seat), ButtonStyle(screenHeight)))
            Rejoin(seat);
    }

    /// <summary>Takes the kept seat back: the game's venue and ball type as they were, then the server is asked.</summary>
    public void Rejoin(HeldSeat seat)
    {
        _offer = null;
        FirstRound = false;
        // A kept seat is one of a single game.
        Match.SeatSingles();
        Match.IsOnline = true;
        Match.IsHotSeat = false;
        Match.WaitingForOpponent = false;
        PreGameScreens.ApplyVenue(this, seat.Venue);
        Match.GoTo(MatchPhase.Rejoining);
        TakeBall(seat.BallType);
        RemoteLauncher?.SetActive(true);
        ComputerLauncher?.SetActive(false);
        SecondPlayerLauncher?.SetActive(false);
        SetLine1("");
        SetLine2("");
        SetLine3("");
        (Match.Network as NetworkEngine ?? RemoteLauncher?.GetComponent<NetworkEngine>())?.Rejoin(seat);
    }

    /// <summary>The seat is back: a clean pitch, waiting for the opponent to say where the match stands.</summary>
    public void ResumeAfterRestart()
    {
        Match.WaitingForOpponent = false;
        Match.IsOnline = true;
        ClearPitch();
        StartFresh();
        Match.WaitStart = Time.Now + 1f;
        ComputerLauncher?.SetActive(false);
        SetLine1("");
        SetLine2("");
        SetLine3("");
    }

    /// <summary>The balls lie where the opponent reported them and the counts are set: the match goes on with <paramref name="next"/>.</summary>
    internal void StandResumed(int next)
    {
        Match.PeerReady = true;
        Match.JackHolderKnown = true;
        SetLine1("");
        SetLine2("");
        SetLine3("");
        ComputerLauncher?.SetActive(false);
        SecondPlayerLauncher?.SetActive(false);
        RemoteLauncher?.SetActive(true);
        Match.JackStep = JackStep.ToThrow;
        switch (next)
        {
            case NetworkEngine.WaitsForBall:
                Match.GoTo(MatchPhase.OpponentTurn);
                break;
            case NetworkEngine.ThrowsBall:
                Match.GoTo(MatchPhase.PlayerTurn);
                break;
            default:
                // A jack to throw or to wait for: the round opens as after its ready handshake.
                Match.PlayerHoldsJack = next == NetworkEngine.ThrowsJack;
                Match.GoTo(MatchPhase.OnlineReady);
                break;
        }
    }
}
