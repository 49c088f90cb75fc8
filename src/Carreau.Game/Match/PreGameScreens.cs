using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Online;
using Carreau.Game.Ui;
using static Carreau.Game.Match.CochonetScript;

namespace Carreau.Game.Match;

/// <summary>
/// The screens of the game scene before a game: the main screen, the computer's level, the venue, the ball type,
/// the hot-seat "Select" prompt and the online wait. Each choice is written to the match record, whose phase
/// shows the screen; the match controller plays the game that follows.
/// </summary>
public sealed class PreGameScreens : Behaviour
{
    public CochonetScript? controller;

    /// <summary>The leaderboard screen, over which the main screen hides (set by the scene).</summary>
    public LeaderboardScreen? leaderboard;

    private bool LeaderboardOpen => leaderboard is { IsOpenHere: true, GameObject.IsRemoved: false };

    private MatchState Match => controller!.Match;

    private string T(string english, string french) => Match.T(english, french);
    public GuiSkin? mySkin;
    public Texture?[] uitextures = new Texture?[14];
    public Texture?[] sboules = new Texture?[6];
    public Texture?[] sbuy = new Texture?[5];
    public Texture?[] sceneBT = new Texture?[20];
    public Texture?[] bcarac = new Texture?[8];
    public Texture? tlead;

    /// <summary>Shown while the rate prompt is open: the main screen then stays hidden.</summary>
    public static bool RatePromptShowing() => RatePrompt.Showing();

    /// <summary>Opens the leaderboard screen (set by the scene; none: nothing to open).</summary>
    public Action? ShowLeaderboard { get; set; }

    public override void Start() => mySkin = Resources.Load<GuiSkin>("mySkin");

    public override void OnGUI()
    {
        if (controller is not { } c || MatchPhases.IsInGame(Match.mstep))
            return;
        if (mySkin is not null)
            Gui.Skin = mySkin;
        float W = Screen.Width, H = Screen.Height, S = HudLayout.Width(W, H);
        int x = Screen.Width / 2;
        // The screens before a game are walked with the keys or a gamepad; the match itself is not.
        Gui.NavigationScreen = LeaderboardOpen ? null : (int)Match.mstep;
        if (Match.mstep == MatchPhase.WaitingForOpponent && Match.shouldAccept)
            WaitingScreen(c, S, H, x);
        if (Match.mstep == MatchPhase.MainScreen && !RatePromptShowing() && !LeaderboardOpen)
        {
            MainScreen(c, H, x);
            BackToMenu(S, H);
        }
        if (Match.mstep == MatchPhase.LevelScreen)
            LevelScreen(H, x);
        if (Match.mstep == MatchPhase.VenueScreen)
            VenueScreen(c, W, H, x);
        if (Match.mstep == MatchPhase.BallScreen)
            BallScreen(c, W, H, x);
        if (Match.mstep == MatchPhase.SelectPrompt)
            SelectPrompt(c);
        if (Match.mstep == MatchPhase.PairingScreen)
            c.PairingScreen(W, H);
        if (Match.mstep == MatchPhase.CodeScreen)
            c.CodeScreen(W, H);
        Gui.NavigationScreen = null;
    }

    /// <summary>Scale of a design canvas of <paramref name="canvasW"/> × <paramref name="canvasH"/>, aspect kept.</summary>
    public float FitScale(float canvasW, float canvasH, float W, float H)
    {
        Match.maxbw = canvasW;
        Match.maxbh = canvasH;
        Match.finalbw = Match.maxbw / W;
        Match.finalbh = Match.maxbh / H;
        return Match.finalbw > Match.finalbh ? W / Match.maxbw : H / Match.maxbh;
    }

    private Texture? Localized(int english, int french) => Picture(uitextures, Match.frl ? french : english);

    private void MainScreen(CochonetScript controller, float H, int c)
    {
        float k = H / 3420f * 0.95f;
        if (Gui.Button(new Rect(c - 400 * k, 100 * k, 800 * k, 744 * k), Localized(0, 2)))
        {
            Hide(controller.text1);
            Match.isMulti = false;
            Match.localMulti = false;
            SeatAgainstTheComputer();
            Match.GoTo(MatchPhase.LevelScreen);
        }
        if (Gui.Button(new Rect(c - 400 * k, 850 * k, 800 * k, 744 * k), Localized(1, 3)))
        {
            Match.isMulti = false;
            Match.localMulti = true;
            Match.GoTo(SeatHotSeat());
        }
        if (Gui.Button(new Rect(c - 400 * k, 1600 * k, 800 * k, 744 * k), Localized(12, 13)))
        {
            controller.firstRound = true;
            Match.SeatSingles();
            Match.isMulti = true;
            Match.localMulti = false;
            Match.shouldAccept = true;
            Match.pTurnDone = false;
            Match.GoTo(MatchPhase.PairingScreen);
        }
        if (Gui.Button(new Rect(c - 725 * k, 2400 * k, 1450 * k, 360 * k), tlead) && controller.isSocial)
            ShowLeaderboard?.Invoke();
        FormatRow(H);
        controller.RejoinButton(Screen.Width, H);
    }

    /// <summary>The format the cards start: Singles · Doubles · Triples, the chosen one lit.</summary>
    private void FormatRow(float H)
    {
        var choices = MenuChoices.Current;
        float W = Screen.Width, width = Math.Min(W, HudLayout.Width(W, H)) * 0.8f, each = width / 3f;
        foreach (var format in Enum.GetValues<GameFormat>())
        {
            bool lit = choices.Format == format;
            var style = new GuiStyle
            {
                FontSize = 17 * H / 960f,
                Bold = true,
                Alignment = TextAnchor.MiddleCenter,
                TextColor = new System.Numerics.Vector4(1, 0.96f, 0.88f, 1),
                Background = lit ? new System.Numerics.Vector4(0.78f, 0.45f, 0.14f, 0.9f) : new System.Numerics.Vector4(0.24f, 0.16f, 0.1f, 0.55f),
                HoverBackground = new System.Numerics.Vector4(0.5f, 0.3f, 0.12f, 0.8f),
                CornerRadius = 12 * H / 960f,
            };
            var rect = new Rect((W - width) / 2f + each * (int)format + 2, 0.772f * H, each - 4, 0.038f * H);
            if (Gui.Button(rect, GameFormats.Name(format, Match.frl), style))
                choices.Format = format;
        }
    }

    /// <summary>A game against the computer in the chosen format: player 1 and computer teammates against computers.</summary>
    private void SeatAgainstTheComputer()
    {
        var format = MenuChoices.Current.Format;
        var (player, opponent) = TeamSeats.AgainstTheComputer(format, Match.frl);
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
            choices.Seats[choices.Format] = seats = TeamSeats.People(choices.Format, Match.frl);
        var (player, opponent) = TeamSeats.Split(seats);
        Match.SeatTeams(choices.Format, player, opponent);
        return MatchPhase.SeatScreen;
    }

    /// <summary>A small button (or the M key) back to the preferences menu, on the main screen only.</summary>
    private void BackToMenu(float S, float H)
    {
        var style = new GuiStyle
        {
            FontSize = 18 * H / 960f,
            Bold = true,
            Alignment = TextAnchor.MiddleCenter,
            TextColor = new System.Numerics.Vector4(1, 0.96f, 0.88f, 1),
            Background = new System.Numerics.Vector4(0.24f, 0.16f, 0.1f, 0.55f),
            HoverBackground = new System.Numerics.Vector4(0.3f, 0.2f, 0.12f, 0.7f),
            CornerRadius = 14 * H / 960f,
        };
        if (Gui.Button(new Rect(S * 0.03f, H * 0.93f, S * 0.24f, H * 0.05f), T("Menu", "Menu"), style) || Input.GetKeyDown(Key.M))
            SceneManager.LoadScene(SceneNames.Menu);
    }

    private void LevelScreen(float H, int c)
    {
        float k = H / 2180f;
        int[] levels = [150, 70, 0];
        float[] ys = [200, 860, 1520];
        for (int i = 0; i < 3; i++)
        {
            if (Gui.Button(new Rect(c - 634 * k, ys[i] * k, 1268 * k, 460 * k), Picture(uitextures, 4 + i)))
            {
                Match.level = levels[i];
                Match.GoTo(MatchPhase.VenueScreen);
            }
        }
    }

    /// <summary>Venue buttons: picture index (English, French), pitch material, sky material.</summary>
    private static readonly (int En, int Fr, int Pitch, int Sky)[] Venues =
        [(0, 1, 2, 1), (2, 3, 3, 0), (4, 6, 2, 1), (8, 10, 3, 2), (12, 14, 2, 1), (16, 18, 3, 0)];

    /// <summary>Venue <paramref name="v"/> as its button chooses it, for a game resumed where it stood.</summary>
    internal static void ApplyVenue(CochonetScript controller, int v)
    {
        var (_, _, pitch, sky) = Venues[Math.Clamp(v, 0, Venues.Length - 1)];
        controller.ChooseVenue(v, pitch, sky);
    }

    private void VenueScreen(CochonetScript controller, float W, float H, int c)
    {
        Hide(controller.text1);
        Hide(controller.text2);
        float k = FitScale(1436, 2335, W, H);
        float y1 = 628 * k + 4, y2 = y1 + 565 * k + 1, y3 = y2 + 565 * k + 1;
        float[] rows = [y1, y2, y3];
        for (int v = 0; v < Venues.Length; v++)
        {
            float x = v % 2 == 0 ? c - 0.5f - 715 * k : c + 0.5f;
            var (en, fr, pitch, sky) = Venues[v];
            if (!Gui.Button(new Rect(x, rows[v / 2], 715 * k, 565 * k), Picture(sceneBT, Match.frl ? fr : en)))
                continue;
            controller.ChooseVenue(v, pitch, sky);
            Match.GoTo(MatchPhase.BallScreen);
            if (Match.localMulti && !Match.p1Done)
            {
                Match.myTime = Time.Now;
                Match.GoTo(MatchPhase.SelectPrompt);
                return;
            }
        }
    }

    private void BallScreen(CochonetScript controller, float W, float H, int c)
    {
        float k = FitScale(1306, 2745, W, H);
        float a = 700 * k, bw = 650 * k, bh = 860 * k, sh = 110 * k, B = 790 * k;
        float y1 = -10, y2 = y1 + B + 2 + 120 * k, y3 = y2 + B + 2 + 120 * k;
        float[] rows = [y1, y2, y3];
        for (int i = 0; i < 6; i++)
        {
            bool left = i % 2 == 0;
            float y = rows[i / 2];
            float px = left ? c - 1 - a : c + 1;
            float selectX = left ? (i == 0 ? c - 1 - a : c - 1 - bw) : c + 1 + 55 * k;
            bool picked = Gui.Button(new Rect(px, y, bw, bh), Picture(sboules, i));
            RatingPanel(controller, px, y, k, i);
            picked |= Gui.Button(new Rect(selectX, y + B, bw, sh), Picture(sbuy, 4));
            if (picked)
            {
                controller.PickBall(i);
                return;
            }
        }
    }

    /// <summary>The rating panel of ball type <paramref name="i"/>: weight, force and time bars under their caption.</summary>
    private void RatingPanel(CochonetScript controller, float x, float y, float k, int i)
    {
        float y0 = y + 540 * k, x1 = x + 30 * k + 300 * k;
        Gui.DrawTexture(new Rect(x + 30 * k, y0, 209 * k * 1.38f, 108 * k * 1.38f), Picture(bcarac, Match.frl ? 7 : 6));
        Gui.DrawTexture(new Rect(x1, y0, 249 * k, 50 * k), Picture(bcarac, controller.bpoids[i]));
        Gui.DrawTexture(new Rect(x1, y0 + 55 * k, 249 * k, 50 * k), Picture(bcarac, controller.bforce[i]));
        Gui.DrawTexture(new Rect(x1, y0 + 110 * k, 249 * k, 50 * k), Picture(bcarac, controller.btemps[i]));
    }

    /// <summary>Hot-seat: "Player 1/2 Select" for 2 s, then that player's ball choice.</summary>
    private void SelectPrompt(CochonetScript controller)
    {
        var chooser = Match.Format == GameFormat.Singles
            ? Match.p1Done ? "Player 2" : "Player 1"
            : Match.p1Done ? T("Side 2", "Équipe 2") : T("Side 1", "Équipe 1");
        controller.ShowMPStatus(chooser, T("Select", "Selectionne"));
        if (Time.Now > Match.myTime + 2f)
        {
            Match.myTime = Time.Now;
            Match.GoTo(MatchPhase.BallScreen);
            controller.ShowMPStatus("", "");
        }
    }

    private void WaitingScreen(CochonetScript controller, float S, float H, int c)
    {
        if (Gui.Button(new Rect(0.14f * S, 0.6f * H, 624 * S / 2000, 138 * S / 2000), Picture(uitextures, 7)))
        {
            Match.player2name = "Device";
            Match.Network?.Disconnect();
            Hide(controller.text1);
            controller.setText2("");
            controller.setText3("");
            controller.clean();
            Match.GoTo(MatchPhase.MainScreen);
            return;
        }
        Match.maxbh = 3070;
        if (Time.Now > Match.myTime + 4f)
        {
            float k = H / 3070f;
            if (Gui.Button(new Rect(c - 400 * k, 0.67f * H, 800 * k, 744 * k), Localized(0, 2)))
            {
                Match.isMulti = false;
                Match.shouldAccept = true;
                Match.cturn = true;
                Match.GoTo(MatchPhase.StartOffline);
                controller.setText1("");
                controller.setText2("");
                controller.setText3(T("Training while waiting multiplayer", "Entrainement en attente de multijoueur"));
            }
        }
    }
}
