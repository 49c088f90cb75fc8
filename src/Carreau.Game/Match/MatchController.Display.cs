using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Menu;
using Carreau.Game.Online;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Match;

// The in-game display, drawn in every GUI pass, and the choices the screens before a game apply.
public sealed partial class MatchController
{
    public GuiSkin? Skin;
    public Texture?[] HudPictures = new Texture?[14];
    public Texture?[] ScorePictures = new Texture?[28];
    public Texture?[] BallPictures = new Texture?[6];
    public int[] BallWeights = new int[6], BallForces = new int[6], BallTimes = new int[6];
    public GameObject?[] Venues = new GameObject?[6];
    public GameObject? Pitch;
    public Material?[] SideMaterials = new Material?[4];
    public Skybox[] Skyboxes = [];

    public override void OnGUI()
    {
        if (Skin is not null)
            Gui.Skin = Skin;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, hudWidth = HudLayout.Width(screenWidth, screenHeight);
        // The score labels belong to a game: they sit over the badges, and stay up for the final result.
        bool inGame = MatchPhases.IsInGame(Match.Phase) || Match.Phase == MatchPhase.GameOver;
        if (PlayerScoreText is not null)
            PlayerScoreText.Visible = inGame;
        if (OpponentScoreText is not null)
            OpponentScoreText.Visible = inGame;
        PlaceOnBadge(PlayerScoreText, 0.06f * hudWidth, hudWidth, screenWidth, screenHeight);
        PlaceOnBadge(OpponentScoreText, -0.06f * hudWidth, hudWidth, screenWidth, screenHeight);
        if (Match.IsOnline && FirstRound && Match.Phase is MatchPhase.RoundOver or MatchPhase.RoundRestart && OnlineSession.Current.OtherFlag is { } flag)
            Gui.DrawTexture(new Rect(screenWidth / 2 - 56 * hudWidth / 600, screenHeight * 0.25f, 112 * hudWidth / 600, 84 * hudWidth / 600), flag);
        if (MatchPhases.IsInGame(Match.Phase))
            InGameDisplay(screenWidth, hudWidth);
        if (Match.JackStep == JackStep.ToThrow && Match.Phase == MatchPhase.Jack)
        {
            ArrowHeight = ArrowRest.Height;
            ApplyArrowPose();
        }
        ConnectionBanner(screenWidth, screenHeight);
    }

    /// <summary>The screen a step back (Escape, a gamepad's B) leads to from a choice screen; none elsewhere.</summary>
    public MatchPhase? ScreenBack(MatchPhase phase) => phase switch
    {
        MatchPhase.LevelScreen => MatchPhase.MainScreen,
        MatchPhase.VenueScreen => Match.IsOnline ? MatchPhase.PairingScreen
            : Match.IsHotSeat ? Match.Format == GameFormat.Singles ? MatchPhase.MainScreen : MatchPhase.SeatScreen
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
    private void PlaceOnBadge(UiText? label, float centreX, float hudWidth, float screenWidth, float screenHeight)
    {
        float s = UiElement.Scale((int)screenWidth, (int)screenHeight);
        if (label is null || s <= 0)
            return;
        label.Offset = new System.Numerics.Vector2(centreX, 0.19f * hudWidth + Match.TopMargin) / s;
    }

    public void SetLine1(string text) => SetLine(Line1, text);
    public void SetLine2(string text) => SetLine(Line2, text);
    public void SetLine3(string text) => SetLine(Line3, text);

    /// <summary>Shows both message lines with these texts, even empty ones.</summary>
    public void ShowStatus(string t1, string t2)
    {
        Show(Line1, t1);
        Show(Line2, t2);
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

    /// <summary>The scores, balls left, exit and sound buttons, sized on the layout width <paramref name="hudWidth"/> (the window's width in portrait) and kept to the window's edges.</summary>
    private void InGameDisplay(float screenWidth, float hudWidth)
    {
        float d = Match.TopMargin;
        Gui.DrawTexture(new Rect(0, 0.13f * hudWidth + d, 0.12f * hudWidth, 0.12f * hudWidth), Picture(ScorePictures, Match.PlayerScore));
        Gui.DrawTexture(new Rect(screenWidth - 0.12f * hudWidth, 0.13f * hudWidth + d, 0.12f * hudWidth, 0.12f * hudWidth), Picture(ScorePictures, Match.OpponentScore + 14));
        if (Match.Format == GameFormat.Singles)
        {
            var mine = Picture(BallPictures, Match.Player1Record.BallType);
            for (int i = 0; i < Match.PlayerBallsLeft; i++)
                Gui.DrawTexture(new Rect(0.125f * hudWidth + 0.1f * hudWidth * i, 0.08f * hudWidth + d, 0.08f * hudWidth, 0.08f * hudWidth), mine);
            var theirs = Picture(BallPictures, Match.BallTypeOf(Side.Opponent));
            for (int i = 0; i < Match.OpponentBallsLeft; i++)
                Gui.DrawTexture(new Rect(screenWidth - (0.08f * hudWidth + 0.125f * hudWidth + 0.1f * hudWidth * i), 0.08f * hudWidth + d, 0.08f * hudWidth, 0.08f * hudWidth), theirs);
        }
        else
        {
            TeamBalls(screenWidth, hudWidth);
        }
        if (Gui.Button(new Rect(0.14f * hudWidth, 0.17f * hudWidth + d, 624 * hudWidth / 2000, 138 * hudWidth / 2000), Picture(HudPictures, 7)))
        {
            if (Match.IsOnline)
            {
                Match.Player2Name = "Device";
                ClearPitch();
                Match.Network?.LeaveRoom();
            }
            if (!Match.IsOnline && Match.Phase != MatchPhase.MainScreen)
            {
                SetLine1(T("You Exited", "Vous quittez"));
                SetLine2(T("Play", "La partie"));
                ClearPitch();
                Match.WaitStart = Time.Now;
                Match.GoTo(MatchPhase.GameOver);
            }
        }
        var sound = Picture(HudPictures, MenuChoices.Current.SoundEffects ? 8 : 9);
        if (Gui.Button(new Rect(screenWidth - 0.14f * hudWidth - 624 * hudWidth / 2000, 0.17f * hudWidth + d, 624 * hudWidth / 2000, 138 * hudWidth / 2000), sound))
            MenuChoices.Current.SoundEffects = !MenuChoices.Current.SoundEffects;
    }

    /// <summary>Activates venue <paramref name="v"/> with its pitch and sky materials.</summary>
    public void ChooseVenue(int v, int pitch, int sky)
    {
        Match.Venue = v;
        foreach (var s in Venues)
            s?.SetActive(false);
        Venues[v]?.SetActive(true);
        if (Pitch?.GetComponent<MeshRenderer>() is { } r && SideMaterials.Length > pitch && SideMaterials[pitch] is { } m)
            r.Material = m;
        if (Skyboxes.Length > sky)
            RenderSettings.Skybox = Skyboxes[sky];
    }

    /// <summary>Applies a pick of ball type <paramref name="i"/> on the ball choice screen.</summary>
    public void PickBall(int i)
    {
        Match.PickedBallType = i;
        if (Match.IsHotSeat && Match.Player1Chosen)
        {
            Match.Player2Record.BallType = i;
            // The computer seats of a hot-seat team game's second side play its pick.
            Match.ComputerRecord.BallType = i;
            Match.OpponentForce = BallForces[i];
            Match.OpponentTime = BallTimes[i];
            Match.GoTo(MatchPhase.Chosen);
        }
        else if (Match.IsHotSeat)
        {
            Match.Player1Record.BallType = i;
            Match.Player1Force = BallForces[i];
            Match.Player1Time = BallTimes[i];
            Match.Player1Chosen = true;
            Match.GoTo(MatchPhase.SelectPrompt);
            Match.WaitStart = Time.Now;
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
        Match.PickedBallType = i;
        Match.Player1Record.BallType = i;
        int computer = GameRandom.Range(0, 5);
        Match.ComputerRecord.BallType = computer;
        Match.Player1Force = BallForces[i];
        Match.Player1Time = BallTimes[i];
        Match.OpponentForce = BallForces[computer];
        Match.OpponentTime = BallTimes[computer];
        Match.WaitStart = Time.Now;
    }
}
