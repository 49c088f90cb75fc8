using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// The match's side of online play: finding an opponent, the first turn and the ready handshake of each
// round, and the hooks the network engine calls.
public sealed partial class CochonetScript
{
    /// <summary>Phases 1200 (announce the wait), 1201 (connect), −12 (first turn) and −13 (ready handshake).</summary>
    private void OnlinePhase()
    {
        switch (Match.mstep)
        {
            case MatchPhase.AnnounceWait: AnnounceWait(); break;
            case MatchPhase.Connect: ConnectAfterDelay(); break;
            case MatchPhase.OnlineFirstTurn: FirstTurn(); break;
            case MatchPhase.OnlineReady: ReadyHandshake(); break;
        }
    }

    private void AnnounceWait()
    {
        multiLauncher?.SetActive(true);
        singleLauncher?.SetActive(false);
        p2Launcher?.SetActive(false);
        setText1(T("Waiting for", "En attente de"));
        setText2(T("Networked player", "joueur reseau"));
        setText3(T("You may train while waiting", "Vous pouvez vous entrainer en attendant"));
        Match.myTime = Time.Now;
        Match.GoTo(MatchPhase.Connect);
    }

    private void ConnectAfterDelay()
    {
        if (!(Time.Now > Match.myTime + 0.75f))
            return;
        (Match.Network ?? multiLauncher?.GetComponent<NetworkEngine>())?.Connect();
        Match.GoTo(MatchPhase.WaitingForOpponent);
    }

    private void FirstTurn()
    {
        if (Match.isMulti && !Match.pTurnDone)
        {
            if (OnlineSession.Current.isMaster)
                Match.Network?.SendPturnUpdate();
            Match.pTurnDone = true;
        }
        Match.GoTo(MatchPhase.OnlineReady);
    }

    private void ReadyHandshake()
    {
        Match.Network?.SendReadyUpdate();
        Match.isMulti = true;
        if (!Match.readyDone)
        {
            Match.Network?.SendReadyUpdate();
            return;
        }
        // The arrow shows on the phone that throws the jack.
        bool ownJack = Match.Network?.ThrowsOwnJack ?? Match.pturn;
        roundArrow?.SetActive(ownJack);
        setText1("");
        setText3("");
        ComputerSeatsHere();
        p2Launcher?.SetActive(false);
        multiLauncher?.SetActive(true);
        // The side holding the jack throws it (in a team game the seat due, on its own phone); the others wait for it.
        Match.GoTo(ownJack ? MatchPhase.Jack : MatchPhase.PeerJack);
        jackThrower = Match.pturn ? Side.Player : Side.Opponent;
        Show(text2, Match.Format != GameFormat.Singles ? Throws(JackThrowerNow())
            : Match.pturn ? T("You Throw", "Vous jouez") : T("Opponent Throws", "Adversaire joue"));
        Match.step = JackStep.ToThrow;
    }

    /// <summary>Online the computer throws only for a team seat whose player left, on the phone that plays it.</summary>
    public void ComputerSeatsHere() => singleLauncher?.SetActive(Match.Seats(PlayerKind.Computer));

    /// <summary>The opponent is in the room: an online game starts (and a training game under way ends).</summary>
    public void cleanMuti()
    {
        Match.shouldAccept = false;
        Match.isMulti = true;
        clean();
        newGame();
        setText1(T("Now Playing Multiplayer", "Joueur Reseau"));
        setText2(OnlineSession.Current.otherName);
        setText3("");
        Match.myTime = Time.Now + 1f;
        singleLauncher?.SetActive(false);
    }

    /// <summary>The online game ends: this phone left (<paramref name="weDid"/>, a loss) or the opponent did (a win worth 5 points).</summary>
    public void LeftRoomConfirmed(bool weDid)
    {
        Match.GoTo(MatchPhase.GameOver);
        Match.myTime = Time.Now;
        StopAiming();
        if (Match.gameEnded)
            return;
        if (weDid)
        {
            setText1(T("You Ended Game", "Vous quittez jeu"));
            setText2(T("You Loose", "Vous perdez"));
            return;
        }
        setText1(T("Opponent Ended Game", "Adversaire quitte jeu"));
        setText2("You Win");
        if (text3 is not null)
            text3.Text = T("You score ", "Vous scorez") + MatchRules.OnlineWinPoints + "Pts";
        AwardPoints(MatchRules.OnlineWinPoints);
    }

    /// <summary>The jack thrown on the peer's phone has appeared here; it moves as the thrower's physics moves it.</summary>
    public void createMultiBoule(GameObject c)
    {
        Hide(text1);
        Hide(text2);
        go = c;
        if (c.GetComponent<SoundScript>() is null)
            c.AddComponent(new SoundScript { Shared = Match.Sounds });
        cochonet = c.GetComponent<Rigidbody>();
        c.Name = BallNames.Jack;
    }
}
