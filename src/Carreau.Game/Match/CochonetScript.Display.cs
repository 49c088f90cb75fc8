using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Menu;
using Carreau.Game.Online;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Match;

// The in-game display, drawn in every GUI pass, and the choices the screens before a game apply.
public sealed partial class CochonetScript
{
    public GuiSkin? mySkin;
    public Texture?[] uitextures = new Texture?[14];
    public Texture?[] tscores = new Texture?[28];
    public Texture?[] tboules = new Texture?[6];
    public int[] bpoids = new int[6], bforce = new int[6], btemps = new int[6];
    public GameObject?[] scenes = new GameObject?[6];
    public GameObject? piste;
    public Material?[] materials = new Material?[4];
    public Skybox[] skyboxs = [];

    public override void OnGUI()
    {
        if (mySkin is not null)
            Gui.Skin = mySkin;
        float W = Screen.Width, H = Screen.Height, S = HudLayout.Width(W, H);
        // The score labels belong to a game: they sit over the badges, and stay up for the final result.
        bool inGame = MatchPhases.IsInGame(Match.mstep) || Match.mstep == MatchPhase.GameOver;
        if (score1 is not null)
            score1.Visible = inGame;
        if (score2 is not null)
            score2.Visible = inGame;
        PlaceOnBadge(score1, 0.06f * S, S, W, H);
        PlaceOnBadge(score2, -0.06f * S, S, W, H);
        if (Match.isMulti && firstRound && Match.mstep is MatchPhase.RoundOver or MatchPhase.RoundRestart && OnlineSession.Current.otherFlag is { } flag)
            Gui.DrawTexture(new Rect(W / 2 - 56 * S / 600, H * 0.25f, 112 * S / 600, 84 * S / 600), flag);
        if (MatchPhases.IsInGame(Match.mstep))
            InGameDisplay(W, S);
        if (Match.step == JackStep.ToThrow && Match.mstep == MatchPhase.Jack)
        {
            heady = ArrowRest.Height;
            ApplyArrowPose();
        }
        ConnectionBanner(W, H);
    }

    /// <summary>The screen a step back (Escape, a gamepad's B) leads to from a choice screen; none elsewhere.</summary>
    public MatchPhase? ScreenBack(MatchPhase phase) => phase switch
    {
        MatchPhase.LevelScreen => MatchPhase.MainScreen,
        MatchPhase.VenueScreen => Match.isMulti ? MatchPhase.PairingScreen
            : Match.localMulti ? Match.Format == GameFormat.Singles ? MatchPhase.MainScreen : MatchPhase.SeatScreen
            : MatchPhase.LevelScreen,
        MatchPhase.SeatScreen => MatchPhase.MainScreen,
        MatchPhase.BallScreen => MatchPhase.VenueScreen,
        MatchPhase.SelectPrompt => MatchPhase.VenueScreen,
        MatchPhase.PairingScreen => MatchPhase.MainScreen,
        MatchPhase.CodeScreen => MatchPhase.PairingScreen,
        _ => null,
    };

    /// <summary>
    /// Centres a score label on its badge (<paramref name="centreX"/> px from its side of the window), whatever the
    /// window's shape: the labels scale as retained text does, the badges on the layout width.
    /// </summary>
    private void PlaceOnBadge(UiText? label, float centreX, float S, float W, float H)
    {
        float s = UiElement.Scale((int)W, (int)H);
        if (label is null || s <= 0)
            return;
        label.Offset = new System.Numerics.Vector2(centreX, 0.19f * S + Match.difady) / s;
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

    /// <summary>Picture <paramref name="index"/> of a set, or none outside it.</summary>
    internal static Texture? Picture(Texture?[] set, int index) => index >= 0 && index < set.Length ? set[index] : null;

    /// <summary>The scores, balls left, exit and sound buttons, sized on the layout width <paramref name="S"/> (the window's width in portrait) and kept to the window's edges.</summary>
    private void InGameDisplay(float W, float S)
    {
        float d = Match.difady;
        Gui.DrawTexture(new Rect(0, 0.13f * S + d, 0.12f * S, 0.12f * S), Picture(tscores, Match.pscore));
        Gui.DrawTexture(new Rect(W - 0.12f * S, 0.13f * S + d, 0.12f * S, 0.12f * S), Picture(tscores, Match.cscore + 14));
        if (Match.Format == GameFormat.Singles)
        {
            var mine = Picture(tboules, Match.Player1Record.Iboule);
            for (int i = 0; i < Match.pshoot; i++)
                Gui.DrawTexture(new Rect(0.125f * S + 0.1f * S * i, 0.08f * S + d, 0.08f * S, 0.08f * S), mine);
            var theirs = Picture(tboules, Match.BallTypeOf(Side.Opponent));
            for (int i = 0; i < Match.cshoot; i++)
                Gui.DrawTexture(new Rect(W - (0.08f * S + 0.125f * S + 0.1f * S * i), 0.08f * S + d, 0.08f * S, 0.08f * S), theirs);
        }
        else
        {
            TeamBalls(W, S);
        }
        if (Gui.Button(new Rect(0.14f * S, 0.17f * S + d, 624 * S / 2000, 138 * S / 2000), Picture(uitextures, 7)))
        {
            if (Match.isMulti)
            {
                Match.player2name = "Device";
                clean();
                Match.Network?.LeaveRoom();
            }
            if (!Match.isMulti && Match.mstep != MatchPhase.MainScreen)
            {
                setText1(T("You Exited", "Vous quittez"));
                setText2(T("Play", "La partie"));
                clean();
                Match.myTime = Time.Now;
                Match.GoTo(MatchPhase.GameOver);
            }
        }
        var sound = Picture(uitextures, MenuChoices.Current.SoundEffects ? 8 : 9);
        if (Gui.Button(new Rect(W - 0.14f * S - 624 * S / 2000, 0.17f * S + d, 624 * S / 2000, 138 * S / 2000), sound))
            MenuChoices.Current.SoundEffects = !MenuChoices.Current.SoundEffects;
    }

    /// <summary>Activates venue <paramref name="v"/> with its pitch and sky materials.</summary>
    public void ChooseVenue(int v, int pitch, int sky)
    {
        Match.venue = v;
        foreach (var s in scenes)
            s?.SetActive(false);
        scenes[v]?.SetActive(true);
        if (piste?.GetComponent<MeshRenderer>() is { } r && materials.Length > pitch && materials[pitch] is { } m)
            r.Material = m;
        if (skyboxs.Length > sky)
            RenderSettings.Skybox = skyboxs[sky];
    }

    /// <summary>Applies a pick of ball type <paramref name="i"/> on the ball choice screen.</summary>
    public void PickBall(int i)
    {
        Match.iboule = i;
        if (Match.localMulti && Match.p1Done)
        {
            Match.Player2Record.Iboule = i;
            // The computer seats of a hot-seat team game's second side play its pick.
            Match.ComputerRecord.Iboule = i;
            Match.b2f = bforce[i];
            Match.b2t = btemps[i];
            Match.GoTo(MatchPhase.Chosen);
        }
        else if (Match.localMulti)
        {
            Match.Player1Record.Iboule = i;
            Match.b1f = bforce[i];
            Match.b1t = btemps[i];
            Match.p1Done = true;
            Match.GoTo(MatchPhase.SelectPrompt);
            Match.myTime = Time.Now;
        }
        else
        {
            Match.GoTo(MatchPhase.Chosen);
            TakeBall(i);
        }
    }

    /// <summary>Player 1 plays with ball type <paramref name="i"/>, the computer with one at random.</summary>
    private void TakeBall(int i)
    {
        Match.iboule = i;
        Match.Player1Record.Iboule = i;
        int computer = GameRandom.Range(0, 5);
        Match.ComputerRecord.Iboule = computer;
        Match.b1f = bforce[i];
        Match.b1t = btemps[i];
        Match.b2f = bforce[computer];
        Match.b2t = btemps[computer];
        Match.myTime = Time.Now;
    }
}
