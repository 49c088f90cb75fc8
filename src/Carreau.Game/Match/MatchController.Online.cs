using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// The match's side of online play: finding an opponent, the first turn and the ready handshake of each
// round, and the hooks the network engine calls.
public sealed partial class MatchController
{
    /// <summary>Phases 1200 (announce the wait), 1201 (connect), −12 (first turn) and −13 (ready handshake).</summary>
    private void OnlinePhase()
    {
        switch (Match.Phase)
        {
            case MatchPhase.AnnounceWait: AnnounceWait(); break;
            case MatchPhase.Connect: ConnectAfterDelay(); break;
            case MatchPhase.OnlineFirstTurn: FirstTurn(); break;
            case MatchPhase.OnlineReady: ReadyHandshake(); break;
        }
    }

    private void AnnounceWait()
    {
        RemoteLauncher?.SetActive(true);
        ComputerLauncher?.SetActive(false);
        SecondPlayerLauncher?.SetActive(false);
        SetLine1(T("Waiting for", "En attente de"));
        SetLine2(T("Networked player", "joueur reseau"));
        SetLine3(T("You may train while waiting", "Vous pouvez vous entrainer en attendant"));
        Match.WaitStart = Time.Now;
        Match.GoTo(MatchPhase.Connect);
    }

    private void ConnectAfterDelay()
    {
        if (!(Time.Now > Match.WaitStart + 0.75f))
            return;
        (Match.Network ?? RemoteLauncher?.GetComponent<NetworkEngine>())?.Connect();
        Match.GoTo(MatchPhase.WaitingForOpponent);
    }

    private void FirstTurn()
    {
        if (Match.IsOnline && !Match.JackHolderKnown)
        {
            if (OnlineSession.Current.IsMaster)
                Match.Network?.SendJackHolder();
            Match.JackHolderKnown = true;
        }
        Match.GoTo(MatchPhase.OnlineReady);
    }

    private void ReadyHandshake()
    {
        Match.Network?.SendReady();
        Match.IsOnline = true;
        if (!Match.PeerReady)
            return;
        // The arrow shows on the game that throws the jack.
        bool ownJack = Match.Network?.ThrowsOwnJack ?? Match.PlayerHoldsJack;
        RoundArrow?.SetActive(ownJack);
        SetLine1("");
        SetLine3("");
        ComputerSeatsHere();
        SecondPlayerLauncher?.SetActive(false);
        RemoteLauncher?.SetActive(true);
        // The side holding the jack throws it (in a team game the seat due, on its own peer); the others wait for it.
        Match.GoTo(ownJack ? MatchPhase.Jack : MatchPhase.PeerJack);
        JackThrower = Match.PlayerHoldsJack ? Side.Player : Side.Opponent;
        Show(Line2, Match.Format != GameFormat.Singles ? Throws(JackThrowerNow())
            : Match.PlayerHoldsJack ? T("You Throw", "Vous jouez") : T("Opponent Throws", "Adversaire joue"));
        Match.JackStep = JackStep.ToThrow;
    }

    /// <summary>Online the computer throws only for a team seat whose player left, on the game that plays it.</summary>
    public void ComputerSeatsHere() => ComputerLauncher?.SetActive(Match.Seats(PlayerKind.Computer));

    /// <summary>The opponent is in the room: an online game starts (and a training game under way ends).</summary>
    public void ClearRemoteBalls()
    {
        Match.WaitingForOpponent = false;
        Match.IsOnline = true;
        ClearPitch();
        NewGame();
        SetLine1(T("Now Playing Multiplayer", "Joueur Reseau"));
        SetLine2(OnlineSession.Current.OtherName);
        SetLine3("");
        Match.WaitStart = Time.Now + 1f;
        ComputerLauncher?.SetActive(false);
    }

    /// <summary>The online game ends: this game left (<paramref name="weDid"/>, a loss) or the opponent did (a win worth 5 points).</summary>
    public void LeftRoomConfirmed(bool weDid)
    {
        Match.GoTo(MatchPhase.GameOver);
        Match.WaitStart = Time.Now;
        StopAiming();
        if (Match.GameEnded)
            return;
        if (weDid)
        {
            SetLine1(T("You Ended Game", "Vous quittez jeu"));
            SetLine2(T("You Loose", "Vous perdez"));
            return;
        }
        SetLine1(T("Opponent Ended Game", "Adversaire quitte jeu"));
        SetLine2("You Win");
        if (Line3 is not null)
            Line3.Text = T("You score ", "Vous scorez") + MatchRules.OnlineWinPoints + "Pts";
        AwardPoints(MatchRules.OnlineWinPoints);
    }

    /// <summary>The jack thrown on the peer's machine has appeared here; it moves as the thrower's physics moves it.</summary>
    public void TakeRemoteJack(GameObject c)
    {
        Hide(Line1);
        Hide(Line2);
        Jack = c;
        if (c.GetComponent<BallSound>() is null)
            c.AddComponent(new BallSound { Shared = Match.Sounds });
        JackBody = c.GetComponent<Rigidbody>();
        c.Name = BallNames.Jack;
    }
}
