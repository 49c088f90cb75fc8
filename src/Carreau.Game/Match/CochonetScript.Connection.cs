using System.Globalization;
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Online;
using Carreau.Game.Throws;
using Carreau.Net.Protocol;

namespace Carreau.Game.Match;

// The online screens around the match: how to find an opponent (at random, a private game, a friend's code),
// the code entry, and the state of the link shown over the waiting screen and the match, each with a way on.
public sealed partial class CochonetScript
{
    /// <summary>The online game ends because the link is gone for good: no winner, no points, back to the main screen.</summary>
    public void ConnectionLostConfirmed()
    {
        Match.GoTo(MatchPhase.GameOver);
        Match.myTime = Time.Now;
        StopAiming();
        if (Match.gameEnded)
            return;
        setText1(T("Connection lost: the match was abandoned", "Connexion perdue : la partie est abandonnée"));
        setText2("");
        setText3("");
    }

    /// <summary>
    /// Nobody throws any more once an online game ends by a departure: player 1's aiming stops, and its arrow and
    /// countdown with it (a ball already under way finishes its roll).
    /// </summary>
    private void StopAiming()
    {
        if (Match.Player1Record.Step is ThrowStep.Aiming or ThrowStep.TurnGiven)
            Match.Player1Record.Step = ThrowStep.Idle;
        roundArrow?.SetActive(false);
    }

    /// <summary>The friend's code found no game: back to the code screen, which tells why.</summary>
    public void CodeRefused()
    {
        setText1("");
        setText2("");
        setText3("");
        Match.GoTo(MatchPhase.CodeScreen);
    }

    internal static GuiStyle Text(float H, float size, bool bold = false) => new()
    {
        FontSize = size * H / 960f,
        Bold = bold,
        Alignment = TextAnchor.MiddleCenter,
        WordWrap = true,
        TextColor = new Vector4(1, 0.96f, 0.88f, 1),
    };

    internal static GuiStyle ButtonStyle(float H) => new()
    {
        FontSize = 22 * H / 960f,
        Bold = true,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = new Vector4(1, 0.96f, 0.88f, 1),
        Background = new Vector4(0.55f, 0.27f, 0.12f, 0.92f),
        HoverBackground = new Vector4(0.66f, 0.33f, 0.15f, 0.96f),
        ActiveBackground = new Vector4(0.42f, 0.2f, 0.09f, 1f),
        CornerRadius = 16 * H / 960f,
    };

    internal static readonly Vector4 PanelColor = new(0.12f, 0.08f, 0.05f, 0.82f);

    /// <summary>The pairing screen: how the online game finds its opponent.</summary>
    internal void PairingScreen(float W, float H)
    {
        Gui.DrawPanel(new Rect(0.06f * W, 0.2f * H, 0.88f * W, 0.56f * H), PanelColor, 24 * H / 960f, 12);
        Gui.Label(new Rect(0.1f * W, 0.22f * H, 0.8f * W, 0.08f * H), T("Online game", "Partie en ligne"), Text(H, 34, bold: true));
        var button = ButtonStyle(H);
        (string Text, Pairing Mode)[] choices =
        [
            (T("Random opponent", "Adversaire au hasard"), Pairing.Random),
            (T("Create a private game", "Créer une partie privée"), Pairing.CreatePrivate),
            (T("Join with a code", "Rejoindre avec un code"), Pairing.JoinCode),
        ];
        for (int i = 0; i < choices.Length; i++)
        {
            if (!Gui.Button(new Rect(0.14f * W, (0.33f + 0.1f * i) * H, 0.72f * W, 0.08f * H), choices[i].Text, button))
                continue;
            OnlineSession.Current.pairing = choices[i].Mode;
            OnlineSession.Current.codeFailure = null;
            Match.typedCode = "";
            Match.GoTo(choices[i].Mode == Pairing.JoinCode ? MatchPhase.CodeScreen : MatchPhase.VenueScreen);
        }
        // A private game is rated only when both players switch this on.
        if (Gui.Button(new Rect(0.14f * W, 0.615f * H, 0.72f * W, 0.05f * H), RatePrivateText(OnlineSession.Current.ratePrivate), button with { FontSize = 17 * H / 960f }))
            OnlineSession.Current.ratePrivate = !OnlineSession.Current.ratePrivate;
        if (Gui.Button(new Rect(0.3f * W, 0.68f * H, 0.4f * W, 0.065f * H), T("Back", "Retour"), button))
            Match.GoTo(MatchPhase.MainScreen);
    }

    /// <summary>The pairing screen's switch for rated private games.</summary>
    private string RatePrivateText(bool on) => on
        ? T("Private game rated: yes", "Partie privée classée : oui")
        : T("Private game rated: no", "Partie privée classée : non");

    /// <summary>The code screen: the friend's code, typed on the keyboard; a code that found no game says why.</summary>
    internal void CodeScreen(float W, float H)
    {
        string edited = EditCode(Match.typedCode, Input.TypedText, Input.GetKeyRepeat(Key.Backspace));
        // A refusal is about the code it was given: editing the code clears it.
        if (edited != Match.typedCode)
            OnlineSession.Current.codeFailure = null;
        Match.typedCode = edited;
        Gui.DrawPanel(new Rect(0.06f * W, 0.2f * H, 0.88f * W, 0.56f * H), PanelColor, 24 * H / 960f, 12);
        Gui.Label(new Rect(0.1f * W, 0.22f * H, 0.8f * W, 0.08f * H), T("Join with a code", "Rejoindre avec un code"), Text(H, 32, bold: true));
        Gui.Label(new Rect(0.1f * W, 0.3f * H, 0.8f * W, 0.05f * H),
            T("Type the code your friend sees", "Tapez le code que voit votre ami"), Text(H, 20));
        Gui.DrawPanel(new Rect(0.2f * W, 0.37f * H, 0.6f * W, 0.09f * H), new Vector4(1, 0.96f, 0.88f, 0.95f), 12 * H / 960f);
        string shown = Match.typedCode.PadRight(RoomCode.Length, '_');
        Gui.Label(new Rect(0.2f * W, 0.37f * H, 0.6f * W, 0.09f * H), string.Join(" ", shown.ToCharArray()),
            Text(H, 40, bold: true) with { TextColor = new Vector4(0.2f, 0.12f, 0.06f, 1) });
        if (OnlineSession.Current.codeFailure is { } failure)
            Gui.Label(new Rect(0.1f * W, 0.47f * H, 0.8f * W, 0.07f * H), CodeFailureText(failure, Match.frl),
                Text(H, 20, bold: true) with { TextColor = new Vector4(1, 0.55f, 0.4f, 1) });
        var button = ButtonStyle(H);
        bool complete = Match.typedCode.Length == RoomCode.Length;
        if (complete && Gui.Button(new Rect(0.56f * W, 0.55f * H, 0.3f * W, 0.08f * H), T("Watch", "Regarder"), button))
        {
            OnlineSession.Current.codeFailure = null;
            Match.GoTo(MatchPhase.Watching);
            GameObject.Find(ObjectNames.Spectator)?.GetComponent<WatchScript>()?.Begin(Match.typedCode);
            return;
        }
        if (complete && (Gui.Button(new Rect(0.14f * W, 0.55f * H, 0.4f * W, 0.08f * H), T("Join", "Rejoindre"), button) || Input.GetKeyDown(Key.Enter)))
        {
            OnlineSession.Current.codeToJoin = Match.typedCode;
            OnlineSession.Current.codeFailure = null;
            // A code typed again after a refusal goes straight to the server: the venue and ball are chosen.
            Match.GoTo(OnlineSession.Current.client is { State: Net.Client.ClientState.ConnectedToMaster } ? MatchPhase.AnnounceWait : MatchPhase.VenueScreen);
            return;
        }
        if (Gui.Button(new Rect(0.3f * W, 0.65f * H, 0.4f * W, 0.07f * H), T("Back", "Retour"), button))
        {
            Match.Network?.Disconnect();
            Match.GoTo(MatchPhase.PairingScreen);
        }
    }

    /// <summary>The code after this frame's typing: letters upper-cased, characters outside the code alphabet ignored.</summary>
    public static string EditCode(string code, string typed, bool backspace)
    {
        if (backspace && code.Length > 0)
            code = code[..^1];
        foreach (char ch in typed)
        {
            char u = char.ToUpperInvariant(ch);
            if (code.Length < RoomCode.Length && RoomCode.Alphabet.Contains(u))
                code += u;
        }
        return code;
    }

    private static string Say(bool french, string english, string frenchText) => french ? frenchText : english;

    public static string CodeFailureText(FailureReason reason, bool french) => reason switch
    {
        FailureReason.RoomFull => Say(french, "This game is already full", "Cette partie est déjà complète"),
        FailureReason.CodeExpired => Say(french, "This game has ended: ask your friend for a new code", "Cette partie est terminée : demandez un nouveau code"),
        FailureReason.TooManyAttempts => Say(french, "Too many tries: wait a moment", "Trop d'essais : patientez un instant"),
        FailureReason.SpectatorsFull => Say(french, "Too many are watching this game", "Trop de spectateurs pour cette partie"),
        _ => Say(french, "No game has this code", "Aucune partie n'a ce code"),
    };

    /// <summary>What the link banner says this frame: its title, its detail ("" for none) and its button (null for none); null when it is not shown.</summary>
    internal (string Title, string Detail, string? Action)? ConnectionBannerText()
    {
        // The search for an opponent shows on the waiting screen and over the training game started from it.
        bool waiting = Match.shouldAccept && (Match.mstep == MatchPhase.WaitingForOpponent || MatchPhases.IsInGame(Match.mstep));
        bool inMatch = Match.isMulti && !Match.shouldAccept && MatchPhases.IsInGame(Match.mstep);
        string title, detail = "";
        string? action = null;
        switch (OnlineSession.Current.link)
        {
            case OnlineLink.Connecting when waiting && OnlineSession.Current.linkDropped:
                title = T("Connection lost", "Connexion perdue");
                detail = T("Reconnecting…", "Reconnexion…");
                break;
            case OnlineLink.Connecting when waiting:
                title = T("Connecting to the game server…", "Connexion au serveur de jeu…");
                break;
            case OnlineLink.Waiting when waiting && OnlineSession.Current.roomCode.Length > 0:
                title = T("Your game code", "Votre code de partie");
                detail = OnlineSession.Current.roomCode;
                break;
            case OnlineLink.Waiting when waiting && Match.Network is NetworkEngine { WaitingSeats.Count: > 0 }:
                title = T("Waiting for every seat to be taken", "En attente que chaque place soit prise");
                break;
            case OnlineLink.Waiting when waiting:
                title = OnlineSession.Current.pairing == Pairing.JoinCode
                    ? T("Joining your friend's game…", "Connexion à la partie de votre ami…")
                    : T("Connected: waiting for an opponent", "Connecté : en attente d'un adversaire");
                break;
            case OnlineLink.Unreachable when waiting:
                title = OnlineSession.Current.linkDropped
                    ? T("Connection lost", "Connexion perdue")
                    : T("Can't reach the game server", "Impossible de joindre le serveur de jeu");
                detail = string.Format(CultureInfo.InvariantCulture, T("Trying again in {0} s", "Nouvel essai dans {0} s"),
                    Math.Max(0, (int)MathF.Ceiling(OnlineSession.Current.retryAt - Time.Now)));
                action = T("Retry now", "Réessayer");
                break;
            case OnlineLink.Reconnecting when inMatch:
                title = T("Connection lost", "Connexion perdue");
                detail = string.Format(CultureInfo.InvariantCulture, T("Reconnecting… {0} s", "Reconnexion… {0} s"),
                    (int)Math.Ceiling(OnlineSession.Current.ReconnectSecondsLeft));
                action = T("Leave the game", "Quitter la partie");
                break;
            case OnlineLink.Connecting or OnlineLink.Waiting or OnlineLink.InMatch when Match.mstep == MatchPhase.Rejoining:
                title = T("Rejoining your game…", "Reprise de votre partie…");
                detail = OnlineSession.Current.link == OnlineLink.InMatch ? T("Waiting for the opponent", "En attente de l'adversaire") : "";
                action = T("Leave the game", "Quitter la partie");
                break;
            case OnlineLink.OpponentAway when inMatch:
                title = T("Opponent reconnecting…", "Adversaire en reconnexion…");
                detail = string.Format(CultureInfo.InvariantCulture, "{0} s", Math.Max(0, (int)MathF.Ceiling(OnlineSession.Current.opponentBackBy - Time.Now)));
                break;
            case OnlineLink.InMatch when inMatch && Time.Now < OnlineSession.Current.seatNoticeUntil:
                title = OnlineSession.Current.seatNotice;
                break;
            default:
                return null;
        }
        return (title, detail, action);
    }

    /// <summary>What the link is doing, over the waiting screen, the training while waiting and the match; with its way on.</summary>
    private void ConnectionBanner(float W, float H)
    {
        if (ConnectionBannerText() is not var (title, detail, action))
            return;
        // Over a game it stands low, clear of the score, the dial and the pitch's far end.
        float top = MatchPhases.IsInGame(Match.mstep) ? 0.62f * H : 0.37f * H, height = action is null ? 0.14f * H : 0.21f * H;
        Gui.DrawPanel(new Rect(0.06f * W, top, 0.88f * W, height), PanelColor, 20 * H / 960f, 10);
        Gui.Label(new Rect(0.08f * W, top + 0.01f * H, 0.84f * W, 0.06f * H), title, Text(H, 24, bold: true));
        bool isCode = OnlineSession.Current.roomCode.Length > 0 && detail == OnlineSession.Current.roomCode;
        if (detail.Length > 0)
            Gui.Label(new Rect(0.08f * W, top + 0.065f * H, 0.84f * W, 0.065f * H), isCode ? string.Join(" ", detail.ToCharArray()) : detail,
                Text(H, isCode ? 44 : 22, bold: isCode));
        if (action is not null && Gui.Button(new Rect(0.2f * W, top + 0.135f * H, 0.6f * W, 0.065f * H), action, ButtonStyle(H)))
        {
            if (OnlineSession.Current.link == OnlineLink.Unreachable)
                Match.Network?.RetryNow();
            else
                Match.Network?.Abandon();
        }
    }
}
