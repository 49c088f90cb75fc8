using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Online;
using Carreau.Game.Ui;
using static Carreau.Game.Match.MatchController;

namespace Carreau.Game.Match;

/// <summary>
/// The screens of the game scene before a game: the main screen, the computer's level, the venue, the ball type,
/// the hot-seat "Select" prompt and the online wait. Each choice is written to the match record, whose phase
/// shows the screen; the match controller plays the game that follows.
/// </summary>
public sealed class PreGameScreens : Behaviour
{
    public MatchController? Controller;

    /// <summary>The leaderboard screen, over which the main screen hides (set by the scene).</summary>
    public LeaderboardScreen? LeaderboardScreen;

    private bool LeaderboardOpen => LeaderboardScreen is { IsOpenHere: true, GameObject.IsRemoved: false };

    private MatchState Match => Controller!.Match;

    private string T(string english, string french) => Match.T(english, french);
    public GuiSkin? Skin;
    public Texture?[] HudPictures = new Texture?[14];
    public Texture?[] BallCards = new Texture?[6];
    public Texture?[] SelectButtons = new Texture?[5];
    public Texture?[] VenueButtons = new Texture?[20];
    public Texture?[] RatingBars = new Texture?[8];
    public Texture? LeaderboardButton;

    /// <summary>Shown while the rate prompt is open: the main screen then stays hidden.</summary>
    public static bool RatePromptShowing() => RatePrompt.Showing();

    /// <summary>Opens the leaderboard screen (set by the scene; none: nothing to open).</summary>
    public Action? ShowLeaderboard { get; set; }

    public override void Start() => Skin = Resources.Load<GuiSkin>("mySkin");

    public override void OnGUI()
    {
        if (Controller is not { } c || MatchPhases.IsInGame(Match.Phase))
            return;
        if (Skin is not null)
            Gui.Skin = Skin;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, hudWidth = HudLayout.Width(screenWidth, screenHeight);
        int x = Screen.Width / 2;
        // The screens before a game are walked with the keys or a gamepad; the match itself is not.
        Gui.NavigationScreen = LeaderboardOpen ? null : (int)Match.Phase;
        if (Match.Phase == MatchPhase.WaitingForOpponent && Match.WaitingForOpponent)
            WaitingScreen(c, hudWidth, screenHeight, x);
        if (Match.Phase == MatchPhase.MainScreen && !RatePromptShowing() && !LeaderboardOpen)
        {
            MainScreen(c, screenHeight, x);
            BackToMenu(hudWidth, screenHeight);
        }
        if (Match.Phase == MatchPhase.LevelScreen)
            LevelScreen(screenHeight, x);
        if (Match.Phase == MatchPhase.VenueScreen)
            VenueScreen(c, screenWidth, screenHeight, x);
        if (Match.Phase == MatchPhase.BallScreen)
            BallScreen(c, screenWidth, screenHeight, x);
        if (Match.Phase == MatchPhase.SelectPrompt)
            SelectPrompt(c);
        if (Match.Phase == MatchPhase.PairingScreen)
            c.PairingScreen(screenWidth, screenHeight);
        if (Match.Phase == MatchPhase.CodeScreen)
            c.CodeScreen(screenWidth, screenHeight);
        Gui.NavigationScreen = null;
    }

    /// <summary>Scale of a design canvas of <paramref name="canvasW"/> × <paramref name="canvasH"/>, aspect kept.</summary>
    public float FitScale(float canvasW, float canvasH, float screenWidth, float screenHeight)
    {
        Match.CanvasWidth = canvasW;
        Match.CanvasHeight = canvasH;
        Match.WidthRatio = Match.CanvasWidth / screenWidth;
        Match.HeightRatio = Match.CanvasHeight / screenHeight;
        return Match.WidthRatio > Match.HeightRatio ? screenWidth / Match.CanvasWidth : screenHeight / Match.CanvasHeight;
    }

    private Texture? Localized(int english, int french) => Picture(HudPictures, Match.French ? french : english);

    private void MainScreen(MatchController controller, float screenHeight, int c)
    {
        float k = screenHeight / 3420f * 0.95f;
        if (Gui.Button(new Rect(c - 400 * k, 100 * k, 800 * k, 744 * k), Localized(0, 2)))
        {
            Hide(controller.Line1);
            Match.IsOnline = false;
            Match.IsHotSeat = false;
            SeatAgainstTheComputer();
            Match.GoTo(MatchPhase.LevelScreen);
        }
        if (Gui.Button(new Rect(c - 400 * k, 850 * k, 800 * k, 744 * k), Localized(1, 3)))
        {
            Match.IsOnline = false;
            Match.IsHotSeat = true;
            Match.GoTo(SeatHotSeat());
        }
        if (Gui.Button(new Rect(c - 400 * k, 1600 * k, 800 * k, 744 * k), Localized(12, 13)))
        {
            controller.FirstRound = true;
            Match.SeatSingles();
            Match.IsOnline = true;
            Match.IsHotSeat = false;
            Match.WaitingForOpponent = true;
            Match.JackHolderKnown = false;
            Match.GoTo(MatchPhase.PairingScreen);
        }
        if (Gui.Button(new Rect(c - 725 * k, 2400 * k, 1450 * k, 360 * k), LeaderboardButton) && controller.IsSignedIn)
            ShowLeaderboard?.Invoke();
        FormatRow(screenHeight);
        controller.RejoinButton(Screen.Width, screenHeight);
    }

    /// <summary>The format the cards start: Singles · Doubles · Triples, the chosen one lit.</summary>
    private void FormatRow(float screenHeight)
    {
        var choices = MenuChoices.Current;
        float screenWidth = Screen.Width, width = Math.Min(screenWidth, HudLayout.Width(screenWidth, screenHeight)) * 0.8f, each = width / 3f;
        foreach (var format in Enum.GetValues<GameFormat>())
        {
            bool lit = choices.Format == format;
            var style = new GuiStyle
            {
                FontSize = 17 * screenHeight / 960f,
                Bold = true,
                Alignment = TextAnchor.MiddleCenter,
                TextColor = new System.Numerics.Vector4(1, 0.96f, 0.88f, 1),
                Background = lit ? new System.Numerics.Vector4(0.78f, 0.45f, 0.14f, 0.9f) : new System.Numerics.Vector4(0.24f, 0.16f, 0.1f, 0.55f),
                HoverBackground = new System.Numerics.Vector4(0.5f, 0.3f, 0.12f, 0.8f),
                CornerRadius = 12 * screenHeight / 960f,
            };
            var rect = new Rect((screenWidth - width) / 2f + each * (int)format + 2, 0.772f * screenHeight, each - 4, 0.038f * screenHeight);
            if (Gui.Button(rect, GameFormats.Name(format, Match.French), style))
                choices.Format = format;
        }
    }

    /// <summary>A game against the computer in the chosen format: player 1 and computer teammates against computers.</summary>
    private void SeatAgainstTheComputer()
    {
        var format = MenuChoices.Current.Format;
        var (player, opponent) = TeamSeats.AgainstTheComputer(format, Match.French);
        Match.SeatTeams(format, player, opponent);
    }

    /// <summary>A hot-seat game in the chosen format: singles goes to the venues, a team game first to its seats.</summary>
    private MatchPhase SeatHotSeat()
    {
        var choices = MenuChoices.Current;
        if (choices.Format == GameFormat.Singles)
        {
            Match.SeatSingles();
            return MatchPhase.VenueScreen;
        }
        if (!choices.Seats.TryGetValue(choices.Format, out var seats))
            choices.Seats[choices.Format] = seats = TeamSeats.People(choices.Format, Match.French);
        var (player, opponent) = TeamSeats.Split(seats);
        Match.SeatTeams(choices.Format, player, opponent);
        return MatchPhase.SeatScreen;
    }

    /// <summary>A small button (or the M key) back to the preferences menu, on the main screen only.</summary>
    private void BackToMenu(float hudWidth, float screenHeight)
    {
        var style = new GuiStyle
        {
            FontSize = 18 * screenHeight / 960f,
            Bold = true,
            Alignment = TextAnchor.MiddleCenter,
            TextColor = new System.Numerics.Vector4(1, 0.96f, 0.88f, 1),
            Background = new System.Numerics.Vector4(0.24f, 0.16f, 0.1f, 0.55f),
            HoverBackground = new System.Numerics.Vector4(0.3f, 0.2f, 0.12f, 0.7f),
            CornerRadius = 14 * screenHeight / 960f,
        };
        if (Gui.Button(new Rect(hudWidth * 0.03f, screenHeight * 0.93f, hudWidth * 0.24f, screenHeight * 0.05f), T("Menu", "Menu"), style) || Input.GetKeyDown(Key.M))
            SceneManager.LoadScene(SceneNames.Menu);
    }

    private void LevelScreen(float screenHeight, int c)
    {
        float k = screenHeight / 2180f;
        int[] levels = [150, 70, 0];
        float[] ys = [200, 860, 1520];
        for (int i = 0; i < 3; i++)
        {
            if (Gui.Button(new Rect(c - 634 * k, ys[i] * k, 1268 * k, 460 * k), Picture(HudPictures, 4 + i)))
            {
                Match.ComputerSkill = levels[i];
                Match.GoTo(MatchPhase.VenueScreen);
            }
        }
    }

    /// <summary>Venue buttons: picture index (English, French), pitch material, sky material.</summary>
    private static readonly (int En, int Fr, int Pitch, int Sky)[] Venues =
        [(0, 1, 2, 1), (2, 3, 3, 0), (4, 6, 2, 1), (8, 10, 3, 2), (12, 14, 2, 1), (16, 18, 3, 0)];

    /// <summary>The pitch and sky materials of venue <paramref name="v"/>, as its button chooses them.</summary>
    internal static (int Pitch, int Sky) VenueLook(int v)
    {
        var (_, _, pitch, sky) = Venues[Math.Clamp(v, 0, Venues.Length - 1)];
        return (pitch, sky);
    }

    /// <summary>Venue <paramref name="v"/> as its button chooses it, for a game resumed where it stood.</summary>
    internal static void ApplyVenue(MatchController controller, int v)
    {
        var (_, _, pitch, sky) = Venues[Math.Clamp(v, 0, Venues.Length - 1)];
        controller.ChooseVenue(v, pitch, sky);
    }

    private void VenueScreen(MatchController controller, float screenWidth, float screenHeight, int c)
    {
        Hide(controller.Line1);
        Hide(controller.Line2);
        float k = FitScale(1436, 2335, screenWidth, screenHeight);
        float y1 = 628 * k + 4, y2 = y1 + 565 * k + 1, y3 = y2 + 565 * k + 1;
        float[] rows = [y1, y2, y3];
        for (int v = 0; v < Venues.Length; v++)
        {
            float x = v % 2 == 0 ? c - 0.5f - 715 * k : c + 0.5f;
            var (en, fr, pitch, sky) = Venues[v];
            if (!Gui.Button(new Rect(x, rows[v / 2], 715 * k, 565 * k), Picture(VenueButtons, Match.French ? fr : en)))
                continue;
            controller.ChooseVenue(v, pitch, sky);
            Match.GoTo(MatchPhase.BallScreen);
            if (Match.IsHotSeat && !Match.Player1Chosen)
            {
                Match.WaitStart = Time.Now;
                Match.GoTo(MatchPhase.SelectPrompt);
                return;
            }
        }
    }

    private void BallScreen(MatchController controller, float screenWidth, float screenHeight, int c)
    {
        float k = FitScale(1306, 2745, screenWidth, screenHeight);
        float a = 700 * k, bw = 650 * k, bh = 860 * k, sh = 110 * k, selectY = 790 * k;
        float y1 = -10, y2 = y1 + selectY + 2 + 120 * k, y3 = y2 + selectY + 2 + 120 * k;
        float[] rows = [y1, y2, y3];
        for (int i = 0; i < 6; i++)
        {
            bool left = i % 2 == 0;
            float y = rows[i / 2];
            float px = left ? c - 1 - a : c + 1;
            float selectX = left ? (i == 0 ? c - 1 - a : c - 1 - bw) : c + 1 + 55 * k;
            bool picked = Gui.Button(new Rect(px, y, bw, bh), Picture(BallCards, i));
            RatingPanel(controller, px, y, k, i);
            picked |= Gui.Button(new Rect(selectX, y + selectY, bw, sh), Picture(SelectButtons, 4));
            if (picked)
            {
                controller.PickBall(i);
                return;
            }
        }
    }

    /// <summary>The rating panel of ball type <paramref name="i"/>: weight, force and time bars under their caption.</summary>
    private void RatingPanel(MatchController controller, float x, float y, float k, int i)
    {
        float y0 = y + 540 * k, x1 = x + 30 * k + 300 * k;
        Gui.DrawTexture(new Rect(x + 30 * k, y0, 209 * k * 1.38f, 108 * k * 1.38f), Picture(RatingBars, Match.French ? 7 : 6));
        Gui.DrawTexture(new Rect(x1, y0, 249 * k, 50 * k), Picture(RatingBars, controller.BallWeights[i]));
        Gui.DrawTexture(new Rect(x1, y0 + 55 * k, 249 * k, 50 * k), Picture(RatingBars, controller.BallForces[i]));
        Gui.DrawTexture(new Rect(x1, y0 + 110 * k, 249 * k, 50 * k), Picture(RatingBars, controller.BallTimes[i]));
    }

    /// <summary>Hot-seat: "Player 1/2 Select" for 2 s, then that player's ball choice.</summary>
    private void SelectPrompt(MatchController controller)
    {
        var chooser = Match.Format == GameFormat.Singles
            ? Match.Player1Chosen ? "Player 2" : "Player 1"
            : Match.Player1Chosen ? T("Side 2", "Équipe 2") : T("Side 1", "Équipe 1");
        controller.ShowStatus(chooser, T("Select", "Selectionne"));
        if (Time.Now > Match.WaitStart + 2f)
        {
            Match.WaitStart = Time.Now;
            Match.GoTo(MatchPhase.BallScreen);
            controller.ShowStatus("", "");
        }
    }

    private void WaitingScreen(MatchController controller, float hudWidth, float screenHeight, int c)
    {
        if (Gui.Button(new Rect(0.14f * hudWidth, 0.6f * screenHeight, 624 * hudWidth / 2000, 138 * hudWidth / 2000), Picture(HudPictures, 7)))
        {
            Match.Player2Name = "Device";
            Match.Network?.Disconnect();
            Hide(controller.Line1);
            controller.SetLine2("");
            controller.SetLine3("");
            controller.ClearPitch();
            Match.GoTo(MatchPhase.MainScreen);
            return;
        }
        Match.CanvasHeight = 3070;
        if (Time.Now > Match.WaitStart + 4f)
        {
            float k = screenHeight / 3070f;
            if (Gui.Button(new Rect(c - 400 * k, 0.67f * screenHeight, 800 * k, 744 * k), Localized(0, 2)))
            {
                Match.IsOnline = false;
                Match.WaitingForOpponent = true;
                Match.OpponentWonRound = true;
                Match.GoTo(MatchPhase.StartOffline);
                controller.SetLine1("");
                controller.SetLine2("");
                controller.SetLine3(T("Training while waiting multiplayer", "Entrainement en attente de multijoueur"));
            }
        }
    }
}
