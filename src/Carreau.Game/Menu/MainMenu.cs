using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;
using Carreau.Game.Match;
using Carreau.Game.Replays;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Menu;

/// <summary>
/// The preferences menu: a page-based GUI over a full-screen picture, the menu music, and the match preferences
/// (balls per round, points to win, music, sound effects) kept in the settings store. Its challenge page starts a
/// match by publishing the choices for the next game.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const int MainPage = 0, PreferencesPage = 2, CreditsPage = 3, ChallengePage = 5, LoadingEntryPage = 6,
        InstructionsPage = 7, InstructionsPage2 = 71, ReplaysPage = 8, StatisticsPage = 9, LoadingPage = 10;

    public const string MusicResource = "musique";

    /// <summary>The page shown.</summary>
    public int Page;

    /// <summary>The challenge level chosen on the menu.</summary>
    public int Challenge;

    /// <summary>Copied into the next game's settings when a match starts from the menu.</summary>
    public bool IsChallenge;

    /// <summary>Rank shown on the menu.</summary>
    public int Rank = 10;

    public int BallsPerRound;
    public int PointsToWin;
    public bool Music = true;
    public float BallsSlider;
    public float PointsSlider;
    public float ChallengeSlider;
    public float Scale;
    public float AreaWidth, AreaHeight;
    public bool Loaded;
    public AudioClip? MusicClip;
    public GameObject? MusicObject;
    public AudioSource? Source;

    // Set by the scene.
    public Texture? MenuPicture, LoadingPicture, ArrowUp, ArrowDown;
    public GuiSkin? Skin;
    public MenuCredits Credits = MenuCredits.Default;

    private readonly MenuCard _card = new();
    private readonly ReplaysPage _replays = new();

    /// <summary>The Replays page's list, as last opened.</summary>
    public ReplaysPage Replays => _replays;

    public override void Awake()
    {
        BallsPerRound = StoredBounds.Balls(Prefs.GetInt("nballs", 3));
        PointsToWin = StoredBounds.Points(Prefs.GetInt("winscore", 7));
        Rank = Prefs.GetInt("rank", 10);
        // The captions show the sliders' last values; until a slider is drawn that is the stored setting.
        BallsSlider = BallsPerRound;
        PointsSlider = PointsToWin;
    }

    public override void Start()
    {
        Scale = Ratio(Screen.Width, Screen.Height);
        Page = MainPage;
        Loaded = false;
        Prefs.SetInt("rank", Rank);
        MusicClip = Resources.Load<AudioClip>(MusicResource);
        if (MusicClip is null)
            Log.Warn($"menu music {MusicResource} is not available; the menu stays silent");
        MusicObject = GameObject.Scene?.Create("audio");
        Source = MusicObject?.AddComponent(new AudioSource { Volume = 0.9f, Loop = true });
        Music = Prefs.GetInt("zik", 1) == 1;
        MenuChoices.Current.SoundEffects = Prefs.GetInt("soundfx", 1) == 1;
        PlayMusic();
    }

    public override void Update()
    {
        // The back key (and closing the window) leaves the app from the main page, as from any first screen; on
        // the other pages Escape or a gamepad's B goes back to it.
        if (Input.CloseRequested || Page == MainPage && Input.GetKeyDown(Key.Escape))
            Application.Quit();
        else if (Input.BackPressed && BackPage(Page) is { } back)
            Page = back;
    }

    /// <summary>The page a step back leads to from <paramref name="page"/>; none from the main page and while loading.</summary>
    public static int? BackPage(int page) => page switch
    {
        PreferencesPage or CreditsPage or ChallengePage or InstructionsPage or InstructionsPage2 or ReplaysPage or StatisticsPage => MainPage,
        _ => null,
    };

    public void PlayMusic()
    {
        if (!Music || Source is null)
            return;
        Source.Clip = MusicClip;
        Source.Play();
    }

    public void StopMusic()
    {
        if (Source is { IsPlaying: true })
            Source.Stop();
    }

    public override void OnGUI()
    {
        // The window may be resized on the desktop: the scale follows it.
        Scale = Ratio(Screen.Width, Screen.Height);
        int w = Screen.Width, h = Screen.Height;
        if (Skin is not null)
            Gui.Skin = MenuSkin.Scaled(Skin, Scale);
        Gui.DrawTexture(new Rect(0, 0, w, h), Background(Page), ScaleMode.StretchToFill, alphaBlend: false);

        var (pageWidth, pageHeight) = AreaSize(Page);
        AreaWidth = pageWidth * Scale;
        AreaHeight = pageHeight * Scale;
        var area = new Rect((float)(w * 0.5 - AreaWidth * 0.5), (float)(h * 0.5 - AreaHeight * 0.5 + 50), AreaWidth, AreaHeight);
        // A page whose controls reach below the window (a short window, a long preferences page) moves up until
        // its last control and the card's edge show, but no higher than the window's top.
        float margin = 16 * Math.Max(Scale, 1);
        if (_card.ContentHeight(Page) is { } content && area.Y + content + margin > h)
            area = area with { Y = Math.Max(margin, h - content - margin) };
        GuiLayout.BeginArea(area);
        _card.Draw(Page, AreaWidth, Scale);
        Gui.NavigationScreen = Page;
        DrawPage();
        Gui.NavigationScreen = null;
        _card.Measure(Page);
        GuiLayout.EndArea();
    }

    /// <summary>
    /// The GUI scale, in whole steps: the width over 320 in portrait. A landscape window takes the layout width
    /// the in-game display takes (<see cref="HudLayout"/>, the 9:16 portrait window of its height), so a page
    /// keeps the share of the height it has in portrait instead of growing past the window; never below 1 there.
    /// </summary>
    public static float Ratio(int width, int height) =>
        width <= height ? width / 320 : Math.Max(1, (int)HudLayout.Width(width, height) / 320);

    /// <summary>The picture behind a page.</summary>
    public Texture? Background(int page) => page switch
    {
        LoadingEntryPage or LoadingPage => LoadingPicture,
        InstructionsPage => ArrowUp,
        InstructionsPage2 => ArrowDown,
        _ => MenuPicture,
    };

    /// <summary>The layout area of a page in design units (multiplied by <see cref="Scale"/> on screen).</summary>
    public static (float Width, float Height) AreaSize(int page) => page switch
    {
        PreferencesPage or ChallengePage => (220, 300),
        ReplaysPage => (280, 380),
        InstructionsPage or InstructionsPage2 => (320, 480),
        _ => (180, 330),
    };

    private void DrawPage()
    {
        switch (Page)
        {
            case MainPage: MainPageGui(); break;
            case PreferencesPage: PreferencesGui(); break;
            case CreditsPage: CreditsGui(); break;
            case StatisticsPage:
                if (Menu.StatisticsPage.Draw(Sized(180)))
                    Page = MainPage;
                break;
            case ChallengePage: ChallengeGui(); break;
            case LoadingEntryPage: EnterLoading(); break;
            case InstructionsPage: InstructionsGui(Texts.Instructions1, null, "Next", InstructionsPage2); break;
            case InstructionsPage2: InstructionsGui(Texts.Instructions2, Texts.KeyMap, "Exit", MainPage); break;
            case ReplaysPage:
                if (_replays.Draw(Sized(280)))
                    Page = MainPage;
                break;
            case LoadingPage:
                if (!Loaded)
                    GuiLayout.Label(Texts.Loading);
                Loaded = true;
                break;
        }
    }

    private GuiLayoutOption[] Sized(float width) => [GuiLayout.Width(Scale * width), GuiLayout.Height(Scale * 30)];

    private void MainPageGui()
    {
        var size = Sized(180);
        GuiLayout.Label("Your rank is " + Rank, size);
        if (GuiLayout.Button("Play", size))
        {
            ChallengeSlider = Math.Min(Rank + 10, 100);
            Page = ChallengePage;
        }
        if (GuiLayout.Button("Preferences", size))
            Page = PreferencesPage;
        if (GuiLayout.Button("Intructions", size))
            Page = InstructionsPage;
        if (GuiLayout.Button("Statistics", size))
            Page = StatisticsPage;
        if (GuiLayout.Button("Credits", size))
            Page = CreditsPage;
        if (GuiLayout.Button("Replays", size))
        {
            _replays.Open(MatchFiles.OfThisRun());
            Page = ReplaysPage;
        }
    }

    private void PreferencesGui()
    {
        var size = Sized(220);
        GuiLayout.BeginVertical();
        GuiLayout.Box("Number of balls per round: " + Whole(BallsSlider), size);
        BallsSlider = GuiLayout.HorizontalSlider(BallsPerRound, 2, 9, size);
        BallsPerRound = Whole(BallsSlider);
        GuiLayout.EndVertical();
        GuiLayout.BeginVertical();
        GuiLayout.Box("Number of points to win: " + Whole(PointsSlider), size);
        PointsSlider = GuiLayout.HorizontalSlider(PointsToWin, 5, 13, size);
        PointsToWin = Whole(PointsSlider);
        GuiLayout.EndVertical();

        if (GuiLayout.Button(Music ? "Music On" : "Music Off", size))
        {
            Music = !Music;
            Prefs.SetInt("zik", Music ? 1 : 0);
            if (Music)
                PlayMusic();
            else
                StopMusic();
        }
        if (GuiLayout.Button(MenuChoices.Current.SoundEffects ? "Sound Fx On" : "Sound Fx Off", size))
        {
            MenuChoices.Current.SoundEffects = !MenuChoices.Current.SoundEffects;
            Prefs.SetInt("soundfx", MenuChoices.Current.SoundEffects ? 1 : 0);
        }
        // The desktop window: the text names the present mode, as the music and sound buttons do.
        if (GuiLayout.Button(Screen.Fullscreen ? "Fullscreen On" : "Fullscreen Off", size))
            WindowMode.Set(!Screen.Fullscreen);
        if (EngineHost.Current is { } host && GuiLayout.Button(GraphicsChoice.Label(host.Graphics), size))
            GraphicsChoice.Step(host.Graphics);
        // Aiming help in the match: the hand of the first throw, and the distance line under the arrow.
        if (GuiLayout.Button(AimGuide.HintWanted ? "Throw Hint On" : "Throw Hint Off", size))
            AimGuide.HintWanted = !AimGuide.HintWanted;
        if (GuiLayout.Button(AimGuide.DistanceWanted ? "Distance Line On" : "Distance Line Off", size))
            AimGuide.DistanceWanted = !AimGuide.DistanceWanted;
        GuiLayout.Label("");
        if (GuiLayout.Button("Exit", size))
            Page = MainPage;
    }

    private void CreditsGui()
    {
        var size = Sized(180);
        var skin = Gui.Skin;
        var roleSkin = skin with { Label = MenuSkin.Role(skin.Label) };
        foreach (var (role, person) in Credits.Lines)
        {
            Gui.Skin = roleSkin;
            GuiLayout.Label(role, size);
            Gui.Skin = skin;
            GuiLayout.Label(person, size);
        }
        GuiLayout.Label("");
        if (GuiLayout.Button("Exit", size))
            Page = MainPage;
    }

    private void ChallengeGui()
    {
        var size = Sized(220);
        GuiLayout.Box("Challenge " + " rank: " + Whole(ChallengeSlider), size);
        ChallengeSlider = GuiLayout.HorizontalSlider(ChallengeSlider, 0, 100, size);
        GuiLayout.Label("");
        if (GuiLayout.Button("Play", size))
        {
            StartMatch();
            Page = LoadingEntryPage;
        }
    }

    private void InstructionsGui(string text, string? keys, string button, int target)
    {
        GuiLayout.Label("");
        GuiLayout.Label(text);
        if (keys is not null)
            GuiLayout.Label(keys);
        if (GuiLayout.Button(button, Sized(180)))
            Page = target;
    }

    /// <summary>Publishes the menu's choices for the next game.</summary>
    public void StartMatch()
    {
        var next = MenuChoices.Current;
        Challenge = Whole(ChallengeSlider);
        next.ChallengeLevel = Challenge;
        next.BallsPerRound = BallsPerRound;
        next.Challenge = IsChallenge;
        next.PointsToWin = PointsToWin;
        next.Rank = Rank;
        next.ComputerLevel = Challenge;
    }

    private void EnterLoading()
    {
        // The music plays on at most to the end of its clip; the scene change ends it sooner.
        GameObject.Destroy(MusicObject, MusicClip?.Length ?? 0f);
        GuiLayout.Label(Texts.Loading);
        Page = LoadingPage;
        Loaded = false;
        Prefs.SetInt("winscore", PointsToWin);
        Prefs.SetInt("nballs", BallsPerRound);
    }

    /// <summary>The nearest whole number, halves to the even neighbour (48.5 gives 48, 49.5 gives 50).</summary>
    public static int Whole(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>The menu's own texts (the menu speaks English only).</summary>
    public static class Texts
    {
        public const string Loading = "Loading...";

        public const string Instructions1 = "Hold your device in position Portrait. To launch a ball, slide your finger upward on the screen " +
            "when the screen displays the message 'Player throws'.";

        public const string Instructions2 = "To apply a lift to the ball, slide your finger left or right at the end of your upward movement.";

        /// <summary>Every key and gamepad button the game answers to, shown under the second instructions.</summary>
        public const string KeyMap =
            "Keys. Aiming: Up/W longer, Down shorter, Left/A and Right/D turn (Shift: big steps); Page Up, Page Down or the " +
            "wheel: loft; C crouches, S stands, B backspin; Space or Enter throws.\n" +
            "Screens: arrows or Tab move the frame (and pick whose throw in teams), Enter or Space presses, Escape goes back " +
            "(quits on the first screen and in a game). M opens this menu, V the close-up, R replays the last throw, F11 fullscreen.\n" +
            "Gamepad: left stick or D-pad aims and moves the frame, the triggers loft, X crouches, Y stands, LB backspin, " +
            "A throws or presses, B goes back, RB replays. In a hot-seat game seat k plays pad k.";
    }
}
