using System.Globalization;
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Online;
using Carreau.Game.Throws;
using Carreau.Net.Protocol;

namespace Carreau.Game.Match;

// The online screens around the match: how to find an opponent (at random, a private game, a friend's code),
// the code entry, and the state of the link shown over the waiting screen and the match, each with a way on.
public sealed partial class MatchController
{
    /// <summary>The online game ends because the link is gone for good: no winner, no points, back to the main screen.</summary>
    public void ConnectionLostConfirmed()
    {
        Match.GoTo(MatchPhase.GameOver);
        Match.WaitStart = Time.Now;
        StopAiming();
        if (Match.GameEnded)
            return;
        SetLine1(T("Connection lost: the match was abandoned", "Connexion perdue : la partie est abandonnée"));
        SetLine2("");
        SetLine3("");
    }

    /// <summary>
    /// Nobody throws any more once an online game ends by a departure: player 1's aiming stops, and its arrow and
    /// countdown with it (a ball already under way finishes its roll).
    /// </summary>
    private void StopAiming()
    {
        if (Match.Player1Record.Step is ThrowStep.Aiming or ThrowStep.TurnGiven)
            Match.Player1Record.Step = ThrowStep.Idle;
        RoundArrow?.SetActive(false);
    }

    /// <summary>The friend's code found no game: back to the code screen, which tells why.</summary>
    public void CodeRefused()
    {
        SetLine1("");
        SetLine2("");
        SetLine3("");
        Match.GoTo(MatchPhase.CodeScreen);
    }

    internal static GuiStyle Text(float screenHeight, float size, bool bold = false) => new()
    {
        FontSize = size * screenHeight / 960f,
        Bold = bold,
        Alignment = TextAnchor.MiddleCenter,
        WordWrap = true,
        TextColor = new Vector4(1, 0.96f, 0.88f, 1),
    };

    internal static GuiStyle ButtonStyle(float screenHeight) => new()
    {
        FontSize = 22 * screenHeight / 960f,
        Bold = true,
        Alignment = TextAnchor.MiddleCenter,
        TextColor = new Vector4(1, 0.96f, 0.88f, 1),
        Background = new Vector4(0.55f, 0.27f, 0.12f, 0.92f),
        HoverBackground = new Vector4(0.66f, 0.33f, 0.15f, 0.96f),
        ActiveBackground = new Vector4(0.42f, 0.2f, 0.09f, 1f),
        CornerRadius = 16 * screenHeight / 960f,
    };

    internal static readonly Vector4 PanelColor = new(0.12f, 0.08f, 0.05f, 0.82f);

    /// <summary>The pairing screen: how the online game finds its opponent.</summary>
    internal void PairingScreen(float screenWidth, float screenHeight)
    {
        Gui.DrawPanel(new Rect(0.06f * screenWidth, 0.2f * screenHeight, 0.88f * screenWidth, 0.56f * screenHeight), PanelColor, 24 * screenHeight / 960f, 12);
        Gui.Label(new Rect(0.1f * screenWidth, 0.22f * screenHeight, 0.8f * screenWidth, 0.08f * screenHeight), T("Online game", "Partie en ligne"), Text(screenHeight, 34, bold: true));
        var button = ButtonStyle(screenHeight);
        (string Text, Pairing Mode)[] choices =
        [
            (T("Random opponent", "Adversaire au hasard"), Pairing.Random),
            (T("Create a private game", "Créer une partie privée"), Pairing.CreatePrivate),
            (T("Join with a code", "Rejoindre avec un code"), Pairing.JoinCode),
        ];
        for (int i = 0; i < choices.Length; i++)
        {
            if (!Gui.Button(new Rect(0.14f * screenWidth, (0.33f + 0.1f * i) * screenHeight, 0.72f * screenWidth, 0.08f * screenHeight), choices[i].Text, button))
                continue;
            OnlineSession.Current.Pairing = choices[i].Mode;
            OnlineSession.Current.CodeFailure = null;
            Match.TypedCode = "";
            Match.GoTo(choices[i].Mode == Pairing.JoinCode ? MatchPhase.CodeScreen : MatchPhase.VenueScreen);
        }
        // A private game is rated only when both players switch this on.
        if (Gui.Button(new Rect(0.14f * screenWidth, 0.615f * screenHeight, 0.72f * screenWidth, 0.05f * screenHeight), RatePrivateText(OnlineSession.Current.RatePrivate), button with { FontSize = 17 * screenHeight / 960f }))
            OnlineSession.Current.RatePrivate = !OnlineSession.Current.RatePrivate;
        if (Gui.Button(new Rect(0.3f * screenWidth, 0.68f * screenHeight, 0.4f * screenWidth, 0.065f * screenHeight), T("Back", "Retour"), button))
            Match.GoTo(MatchPhase.MainScreen);
    }

    /// <summary>The pairing screen's switch for rated private games.</summary>
    private string RatePrivateText(bool on) => on
        ? T("Private game rated: yes", "Partie privée classée : oui")
        : T("Private game rated: no", "Partie privée classée : non");

    /// <summary>The code screen: the friend's code, typed on the keyboard; a code that found no game says why.</summary>
    internal void CodeScreen(float screenWidth, float screenHeight)
    {
        string edited = EditCode(Match.TypedCode, Input.TypedText, Input.GetKeyRepeat(Key.Backspace));
        // A refusal is about the code it was given: editing the code clears it.
        if (edited != Match.TypedCode)
            OnlineSession.Current.CodeFailure = null;
        Match.TypedCode = edited;
        Gui.DrawPanel(new Rect(0.06f * screenWidth, 0.2f * screenHeight, 0.88f * screenWidth, 0.56f * screenHeight), PanelColor, 24 * screenHeight / 960f, 12);
        Gui.Label(new Rect(0.1f * screenWidth, 0.22f * screenHeight, 0.8f * screenWidth, 0.08f * screenHeight), T("Join with a code", "Rejoindre avec un code"), Text(screenHeight, 32, bold: true));
        Gui.Label(new Rect(0.1f * screenWidth, 0.3f * screenHeight, 0.8f * screenWidth, 0.05f * screenHeight),
            T("Type the code your friend sees", "Tapez le code que voit votre ami"), Text(screenHeight, 20));
        Gui.DrawPanel(new Rect(0.2f * screenWidth, 0.37f * screenHeight, 0.6f * screenWidth, 0.09f * screenHeight), new Vector4(1, 0.96f, 0.88f, 0.95f), 12 * screenHeight / 960f);
        string shown = Match.TypedCode.PadRight(RoomCode.Length, '_');
        Gui.Label(new Rect(0.2f * screenWidth, 0.37f * screenHeight, 0.6f * screenWidth, 0.09f * screenHeight), string.Join(" ", shown.ToCharArray()),
            Text(screenHeight, 40, bold: true) with { TextColor = new Vector4(0.2f, 0.12f, 0.06f, 1) });
        if (OnlineSession.Current.CodeFailure is { } failure)
            Gui.Label(new Rect(0.1f * screenWidth, 0.47f * screenHeight, 0.8f * screenWidth, 0.07f * screenHeight), CodeFailureText(failure, Match.French),
                Text(screenHeight, 20, bold: true) with { TextColor = new Vector4(1, 0.55f, 0.4f, 1) });
        var button = ButtonStyle(screenHeight);
        bool complete = Match.TypedCode.Length == RoomCode.Length;
        if (complete && Gui.Button(new Rect(0.56f * screenWidth, 0.55f * screenHeight, 0.3f * screenWidth, 0.08f * screenHeight), T("Watch", "Regarder"), button))
        {
            OnlineSession.Current.CodeFailure = null;
            Match.GoTo(MatchPhase.Watching);
            GameObject.Find(ObjectNames.Spectator)?.GetComponent<WatchingMode>()?.Begin(Match.TypedCode);
            return;
        }
        if (complete && (Gui.Button(new Rect(0.14f * screenWidth, 0.55f * screenHeight, 0.4f * screenWidth, 0.08f * screenHeight), T("Join", "Rejoindre"), button) || Input.GetKeyDown(Key.Enter)))
        {
            OnlineSession.Current.CodeToJoin = Match.TypedCode;
            OnlineSession.Current.CodeFailure = null;
            // A code typed again after a refusal goes straight to the server: the venue and ball are chosen.
            Match.GoTo(OnlineSession.Current.Client is { State: Net.Client.ClientState.ConnectedToMaster } ? MatchPhase.AnnounceWait : MatchPhase.VenueScreen);
            return;
        }
        if (Gui.Button(new Rect(0.3f * screenWidth, 0.65f * screenHeight, 0.4f * screenWidth, 0.07f * screenHeight), T("Back", "Retour"), button))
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
        bool waiting = Match.WaitingForOpponent && (Match.Phase == MatchPhase.WaitingForOpponent || MatchPhases.IsInGame(Match.Phase));
        bool inMatch = Match.IsOnline && !Match.WaitingForOpponent && MatchPhases.IsInGame(Match.Phase);
        string title, detail = "";
        string? action = null;
        switch (OnlineSession.Current.Link)
        {
            case OnlineLink.Connecting when waiting && OnlineSession.Current.LinkDropped:
                title = T("Connection lost", "Connexion perdue");
                detail = T("Reconnecting…", "Reconnexion…");
                break;
            case OnlineLink.Connecting when waiting:
                title = T("Connecting to the game server…", "Connexion au serveur de jeu…");
                break;
            case OnlineLink.Waiting when waiting && OnlineSession.Current.RoomCode.Length > 0:
                title = T("Your game code", "Votre code de partie");
                detail = OnlineSession.Current.RoomCode;
                break;
            case OnlineLink.Waiting when waiting && Match.Network is NetworkEngine { WaitingSeats.Count: > 0 }:
                title = T("Waiting for every seat to be taken", "En attente que chaque place soit prise");
                break;
            case OnlineLink.Waiting when waiting:
                title = OnlineSession.Current.Pairing == Pairing.JoinCode
                    ? T("Joining your friend's game…", "Connexion à la partie de votre ami…")
                    : T("Connected: waiting for an opponent", "Connecté : en attente d'un adversaire");
                break;
            case OnlineLink.Unreachable when waiting:
                title = OnlineSession.Current.LinkDropped
                    ? T("Connection lost", "Connexion perdue")
                    : T("Can't reach the game server", "Impossible de joindre le serveur de jeu");
                detail = string.Format(CultureInfo.InvariantCulture, T("Trying again in {0} s", "Nouvel essai dans {0} s"),
                    Math.Max(0, (int)MathF.Ceiling(OnlineSession.Current.RetryAt - Time.Now)));
                action = T("Retry now", "Réessayer");
                break;
            case OnlineLink.Reconnecting when inMatch:
                title = T("Connection lost", "Connexion perdue");
                detail = string.Format(CultureInfo.InvariantCulture, T("Reconnecting… {0} s", "Reconnexion… {0} s"),
                    (int)Math.Ceiling(OnlineSession.Current.ReconnectSecondsLeft));
                action = T("Leave the game", "Quitter la partie");
                break;
            case OnlineLink.Connecting or OnlineLink.Waiting or OnlineLink.InMatch when Match.Phase == MatchPhase.Rejoining:
                title = T("Rejoining your game…", "Reprise de votre partie…");
                detail = OnlineSession.Current.Link == OnlineLink.InMatch ? T("Waiting for the opponent", "En attente de l'adversaire") : "";
                action = T("Leave the game", "Quitter la partie");
                break;
            case OnlineLink.OpponentAway when inMatch:
                title = T("Opponent reconnecting…", "Adversaire en reconnexion…");
                detail = string.Format(CultureInfo.InvariantCulture, "{0} s", Math.Max(0, (int)MathF.Ceiling(OnlineSession.Current.OpponentBackBy - Time.Now)));
                break;
            case OnlineLink.InMatch when inMatch && Time.Now < OnlineSession.Current.SeatNoticeUntil:
                title = OnlineSession.Current.SeatNotice;
                break;
            default:
                return null;
        }
        return (title, detail, action);
    }

    /// <summary>What the link is doing, over the waiting screen, the training while waiting and the match; with its way on.</summary>
    private void ConnectionBanner(float screenWidth, float screenHeight)
    {
        if (ConnectionBannerText() is not var (title, detail, action))
            return;
        // Over a game it stands low, clear of the score, the dial and the pitch's far end.
        float top = MatchPhases.IsInGame(Match.Phase) ? 0.62f * screenHeight : 0.37f * screenHeight, height = action is null ? 0.14f * screenHeight : 0.21f * screenHeight;
        Gui.DrawPanel(new Rect(0.06f * screenWidth, top, 0.88f * screenWidth, height), PanelColor, 20 * screenHeight / 960f, 10);
        Gui.Label(new Rect(0.08f * screenWidth, top + 0.01f * screenHeight, 0.84f * screenWidth, 0.06f * screenHeight), title, Text(screenHeight, 24, bold: true));
        bool isCode = OnlineSession.Current.RoomCode.Length > 0 && detail == OnlineSession.Current.RoomCode;
        if (detail.Length > 0)
            Gui.Label(new Rect(0.08f * screenWidth, top + 0.065f * screenHeight, 0.84f * screenWidth, 0.065f * screenHeight), isCode ? string.Join(" ", detail.ToCharArray()) : detail,
                Text(screenHeight, isCode ? 44 : 22, bold: isCode));
        if (action is not null && Gui.Button(new Rect(0.2f * screenWidth, top + 0.135f * screenHeight, 0.6f * screenWidth, 0.065f * screenHeight), action, ButtonStyle(screenHeight)))
        {
            if (OnlineSession.Current.Link == OnlineLink.Unreachable)
                Match.Network?.RetryNow();
            else
                Match.Network?.Abandon();
        }
    }
}
