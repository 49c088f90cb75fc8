using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Menu;
using Carreau.Game.Online;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Match;

// The screens of the game scene and the in-game display, drawn in every GUI pass.
public sealed partial class CochonetScript
{
    public GuiSkin? mySkin;
    public Texture?[] uitextures = new Texture?[14];
    public Texture?[] tscores = new Texture?[28];
    public Texture?[] tboules = new Texture?[6];
    public Texture?[] sboules = new Texture?[6];
    public Texture?[] sbuy = new Texture?[5];
    public Texture?[] sceneBT = new Texture?[20];
    public Texture?[] bcarac = new Texture?[8];
    public int[] bpoids = new int[6], bforce = new int[6], btemps = new int[6];
    public GameObject?[] scenes = new GameObject?[6];
    public GameObject? piste;
    public Material?[] materials = new Material?[4];
    public Skybox[] skyboxs = [];
    public Texture? tlead;

    /// <summary>Shown while the rate prompt is open: the main screen then stays hidden.</summary>
    public static Func<bool> RatePromptShowing { get; set; } = () => false;

    /// <summary>Opens the leaderboard screen (set by the scene; none: nothing to open).</summary>
    public Action? ShowLeaderboard { get; set; }

    public override void OnGUI()
    {
        if (mySkin is not null)
            Gui.Skin = mySkin;
        float W = Screen.Width, H = Screen.Height, S = HudLayout.Width(W, H);
        int c = Screen.Width / 2;
        // The score labels belong to a game: they sit over the badges, and stay up for the final result.
        bool inGame = MatchPhase.IsInGame(mstep) || mstep == MatchPhase.GameOver;
        if (score1 is not null)
            score1.Visible = inGame;
        if (score2 is not null)
            score2.Visible = inGame;
        PlaceOnBadge(score1, 0.06f * S, S, W, H);
        PlaceOnBadge(score2, -0.06f * S, S, W, H);
        if (isMulti && firstRound && mstep is MatchPhase.RoundOver or MatchPhase.RoundRestart && NetworkEngine.otherFlag is { } flag)
            Gui.DrawTexture(new Rect(W / 2 - 56 * S / 600, H * 0.25f, 112 * S / 600, 84 * S / 600), flag);
        // The screens before a game are walked with the keys or a gamepad; the match itself is not.
        Gui.NavigationScreen = !MatchPhase.IsInGame(mstep) ? mstep : null;
        if (mstep == MatchPhase.WaitingForOpponent && shouldAccept)
            WaitingScreen(S, H, c);
        if (MatchPhase.IsInGame(mstep))
            InGameDisplay(W, S);
        if (mstep == MatchPhase.MainScreen && !RatePromptShowing() && !LeaderboardScreen.IsOpen)
        {
            MainScreen(H, c);
            BackToMenu(S, H);
        }
        if (mstep == MatchPhase.LevelScreen)
            LevelScreen(H, c);
        if (step == JackStep.ToThrow && mstep == MatchPhase.Jack)
        {
            heady = ArrowRest.Height;
            ApplyArrowPose();
        }
        if (mstep == MatchPhase.VenueScreen)
            VenueScreen(W, H, c);
        if (mstep == MatchPhase.BallScreen)
            BallScreen(W, H, c);
        if (mstep == MatchPhase.SelectPrompt)
            ChoicePrompt();
        Gui.NavigationScreen = null;
    }

    /// <summary>The screen a step back (Escape, a gamepad's B) leads to from a choice screen; none elsewhere.</summary>
    public static int? ScreenBack(int phase) => phase switch
    {
        MatchPhase.LevelScreen => MatchPhase.MainScreen,
        MatchPhase.VenueScreen => isMulti || localMulti ? MatchPhase.MainScreen : MatchPhase.LevelScreen,
        MatchPhase.BallScreen => MatchPhase.VenueScreen,
        _ => null,
    };

    /// <summary>
    /// Centres a score label on its badge (<paramref name="centreX"/> px from its side of the window), whatever the
    /// window's shape: the labels scale as retained text does, the badges on the layout width.
    /// </summary>
    private static void PlaceOnBadge(UiText? label, float centreX, float S, float W, float H)
    {
        float s = UiElement.Scale((int)W, (int)H);
        if (label is null || s <= 0)
            return;
        label.Offset = new System.Numerics.Vector2(centreX, 0.19f * S + BouleJoueurThrowScript.difady) / s;
    }

    public void setText1(string text) => SetLine(text1, text);
    public void setText2(string text) => SetLine(text2, text);
    public void setText3(string text) => SetLine(text3, text);

    /// <summary>Shows both message lines with these texts, even empty ones.</summary>
    public void ShowMPStatus(string t1, string t2)
    {
        Show(text1, t1);
        Show(text2, t2);
    }

    private static void SetLine(UiText? line, string text)
    {
        if (line is null)
            return;
        line.Text = text;
        line.Visible = text.Length > 0;
    }

    /// <summary>Scale of a design canvas of <paramref name="canvasW"/> × <paramref name="canvasH"/>, aspect kept.</summary>
    public static float FitScale(float canvasW, float canvasH, float W, float H)
    {
        maxbw = canvasW;
        maxbh = canvasH;
        finalbw = maxbw / W;
        finalbh = maxbh / H;
        return finalbw > finalbh ? W / maxbw : H / maxbh;
    }

    private Texture? Picture(Texture?[] set, int index) => index >= 0 && index < set.Length ? set[index] : null;

    private Texture? Localized(int english, int french) => Picture(uitextures, frl ? french : english);

    /// <summary>The scores, balls left, exit and sound buttons, sized on the layout width <paramref name="S"/> (the window's width in portrait) and kept to the window's edges.</summary>
    private void InGameDisplay(float W, float S)
    {
        float d = BouleJoueurThrowScript.difady;
        Gui.DrawTexture(new Rect(0, 0.13f * S + d, 0.12f * S, 0.12f * S), Picture(tscores, pscore));
        Gui.DrawTexture(new Rect(W - 0.12f * S, 0.13f * S + d, 0.12f * S, 0.12f * S), Picture(tscores, cscore + 14));
        var mine = Picture(tboules, BouleJoueurThrowScript.iboule);
        for (int i = 0; i < pshoot; i++)
            Gui.DrawTexture(new Rect(0.125f * S + 0.1f * S * i, 0.08f * S + d, 0.08f * S, 0.08f * S), mine);
        var theirs = Picture(tboules, Opponent.Iboule);
        for (int i = 0; i < cshoot; i++)
            Gui.DrawTexture(new Rect(W - (0.08f * S + 0.125f * S + 0.1f * S * i), 0.08f * S + d, 0.08f * S, 0.08f * S), theirs);
        if (Gui.Button(new Rect(0.14f * S, 0.17f * S + d, 624 * S / 2000, 138 * S / 2000), Picture(uitextures, 7)))
        {
            if (isMulti)
            {
                player2name = "Device";
                clean();
                NetworkEngine.Instance?.LeaveRoom();
            }
            if (!isMulti && mstep != MatchPhase.MainScreen)
            {
                setText1(T("You Exited", "Vous quittez"));
                setText2(T("Play", "La partie"));
                clean();
                myTime = Time.Now;
                mstep = MatchPhase.GameOver;
            }
        }
        var sound = Picture(uitextures, MenuScript.soundfx ? 8 : 9);
        if (Gui.Button(new Rect(W - 0.14f * S - 624 * S / 2000, 0.17f * S + d, 624 * S / 2000, 138 * S / 2000), sound))
            MenuScript.soundfx = !MenuScript.soundfx;
    }

    private void MainScreen(float H, int c)
    {
        float k = H / 3420f * 0.95f;
        if (Gui.Button(new Rect(c - 400 * k, 100 * k, 800 * k, 744 * k), Localized(0, 2)))
        {
            Hide(text1);
            isMulti = false;
            localMulti = false;
            mstep = MatchPhase.LevelScreen;
        }
        if (Gui.Button(new Rect(c - 400 * k, 850 * k, 800 * k, 744 * k), Localized(1, 3)))
        {
            isMulti = false;
            localMulti = true;
            mstep = MatchPhase.VenueScreen;
        }
        if (Gui.Button(new Rect(c - 400 * k, 1600 * k, 800 * k, 744 * k), Localized(12, 13)))
        {
            firstRound = true;
            isMulti = true;
            localMulti = false;
            shouldAccept = true;
            pTurnDone = false;
            mstep = MatchPhase.VenueScreen;
        }
        if (Gui.Button(new Rect(c - 725 * k, 2400 * k, 1450 * k, 360 * k), tlead) && isSocial)
            ShowLeaderboard?.Invoke();
    }

    /// <summary>A small button (or the M key) back to the preferences menu, on the main screen only.</summary>
    private static void BackToMenu(float S, float H)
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
                level = levels[i];
                mstep = MatchPhase.VenueScreen;
            }
        }
    }

    /// <summary>Venue buttons: picture index (English, French), pitch material, sky material.</summary>
    private static readonly (int En, int Fr, int Pitch, int Sky)[] Venues =
        [(0, 1, 2, 1), (2, 3, 3, 0), (4, 6, 2, 1), (8, 10, 3, 2), (12, 14, 2, 1), (16, 18, 3, 0)];

    private void VenueScreen(float W, float H, int c)
    {
        Hide(text1);
        Hide(text2);
        float k = FitScale(1436, 2335, W, H);
        float y1 = 628 * k + 4, y2 = y1 + 565 * k + 1, y3 = y2 + 565 * k + 1;
        float[] rows = [y1, y2, y3];
        for (int v = 0; v < Venues.Length; v++)
        {
            float x = v % 2 == 0 ? c - 0.5f - 715 * k : c + 0.5f;
            var (en, fr, pitch, sky) = Venues[v];
            if (!Gui.Button(new Rect(x, rows[v / 2], 715 * k, 565 * k), Picture(sceneBT, frl ? fr : en)))
                continue;
            ChooseVenue(v, pitch, sky);
            mstep = MatchPhase.BallScreen;
            if (localMulti && !p1Done)
            {
                myTime = Time.Now;
                mstep = MatchPhase.SelectPrompt;
                return;
            }
        }
    }

    /// <summary>Activates venue <paramref name="v"/> with its pitch and sky materials.</summary>
    public void ChooseVenue(int v, int pitch, int sky)
    {
        foreach (var s in scenes)
            s?.SetActive(false);
        scenes[v]?.SetActive(true);
        if (piste?.GetComponent<MeshRenderer>() is { } r && materials.Length > pitch && materials[pitch] is { } m)
            r.Material = m;
        if (skyboxs.Length > sky)
            RenderSettings.Skybox = skyboxs[sky];
    }

    private void BallScreen(float W, float H, int c)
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
            setBoules(px, y, k, i);
            picked |= Gui.Button(new Rect(selectX, y + B, bw, sh), Picture(sbuy, 4));
            if (picked)
            {
                PickBall(i);
                return;
            }
        }
    }

    /// <summary>Applies a pick of ball type <paramref name="i"/> on the ball choice screen.</summary>
    public void PickBall(int i)
    {
        iboule = i;
        mstep = MatchPhase.Chosen;
        if (localMulti && p1Done)
        {
            BouleJoueurTwoThrowScript.iboule = i;
            b2f = bforce[i];
            b2t = btemps[i];
        }
        else if (localMulti)
        {
            BouleJoueurThrowScript.iboule = i;
            b1f = bforce[i];
            b1t = btemps[i];
            p1Done = true;
            mstep = MatchPhase.SelectPrompt;
            myTime = Time.Now;
        }
        else
        {
            BouleJoueurThrowScript.iboule = i;
            int computer = GameRandom.Range(0, 5);
            BouleComputerThrowScript.iboule = computer;
            b1f = bforce[i];
            b1t = btemps[i];
            b2f = bforce[computer];
            b2t = btemps[computer];
            myTime = Time.Now;
        }
    }

    /// <summary>The rating panel of ball type <paramref name="i"/>: weight, force and time bars under their caption.</summary>
    public void setBoules(float x, float y, float k, int i)
    {
        float y0 = y + 540 * k, x1 = x + 30 * k + 300 * k;
        Gui.DrawTexture(new Rect(x + 30 * k, y0, 209 * k * 1.38f, 108 * k * 1.38f), Picture(bcarac, frl ? 7 : 6));
        Gui.DrawTexture(new Rect(x1, y0, 249 * k, 50 * k), Picture(bcarac, bpoids[i]));
        Gui.DrawTexture(new Rect(x1, y0 + 55 * k, 249 * k, 50 * k), Picture(bcarac, bforce[i]));
        Gui.DrawTexture(new Rect(x1, y0 + 110 * k, 249 * k, 50 * k), Picture(bcarac, btemps[i]));
    }

    private void ChoicePrompt()
    {
        ShowMPStatus(p1Done ? "Player 2" : "Player 1", T("Select", "Selectionne"));
        if (Time.Now > myTime + 2f)
        {
            myTime = Time.Now;
            mstep = MatchPhase.BallScreen;
            ShowMPStatus("", "");
        }
    }

    private void WaitingScreen(float S, float H, int c)
    {
        if (Gui.Button(new Rect(0.14f * S, 0.6f * H, 624 * S / 2000, 138 * S / 2000), Picture(uitextures, 7)))
        {
            player2name = "Device";
            NetworkEngine.Instance?.Disconnect();
            Hide(text1);
            setText2("");
            setText3("");
            clean();
            mstep = MatchPhase.MainScreen;
            return;
        }
        maxbh = 3070;
        if (Time.Now > myTime + 4f)
        {
            float k = H / 3070f;
            if (Gui.Button(new Rect(c - 400 * k, 0.67f * H, 800 * k, 744 * k), Localized(0, 2)))
            {
                isMulti = false;
                shouldAccept = true;
                cturn = true;
                mstep = MatchPhase.StartOffline;
                setText1("");
                setText2("");
                setText3(T("Training while waiting multiplayer", "Entrainement en attente de multijoueur"));
            }
        }
    }
}
