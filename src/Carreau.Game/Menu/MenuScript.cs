using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;
using Carreau.Game.Match;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Menu;

/// <summary>
/// The preferences menu: a page-based GUI over a full-screen picture, the menu music, and the match preferences
/// (balls per round, points to win, music, sound effects) kept in the settings store. Its challenge page starts a
/// match by publishing the choices for the next game.
/// </summary>
public sealed class MenuScript : Behaviour
{
    public const int MainPage = 0, PreferencesPage = 2, CreditsPage = 3, ChallengePage = 5, LoadingEntryPage = 6,
        InstructionsPage = 7, InstructionsPage2 = 71, LoadingPage = 10;

    public const string MusicResource = "musique";

    /// <summary>The page shown.</summary>
    public int step;

    /// <summary>The challenge level chosen on the menu.</summary>
    public int level;

    /// <summary>Copied into the next game's settings when a match starts from the menu.</summary>
    public bool btgame;

    /// <summary>Rank shown on the menu.</summary>
    public int rank = 10;

    public int nballs;
    public int winscore;
    public bool zik = true;
    public float sliderValue;
    public float sliderValue2;
    public float sliderValue3;
    public float ratio;
    public float areaWidth, areaHeight;
    public bool loaded;
    public AudioClip? muzik;
    public GameObject? go;
    public AudioSource? source;

    // Set by the scene.
    public Texture? menuscreen, loadscreen, fleche1, fleche2;
    public GuiSkin? skin;
    public MenuCredits credits = MenuCredits.Default;

    private readonly MenuCard _card = new();

    public override void Awake()
    {
        nballs = StoredBounds.Balls(Prefs.GetInt("nballs", 3));
        winscore = StoredBounds.Points(Prefs.GetInt("winscore", 7));
        rank = Prefs.GetInt("rank", 10);
        // The captions show the sliders' last values; until a slider is drawn that is the stored setting.
        sliderValue = nballs;
        sliderValue2 = winscore;
    }

    public override void Start()
    {
        ratio = Ratio(Screen.Width, Screen.Height);
        step = MainPage;
        loaded = false;
        Prefs.SetInt("rank", rank);
        muzik = Resources.Load<AudioClip>(MusicResource);
        if (muzik is null)
            Log.Warn($"menu music {MusicResource} is not available; the menu stays silent");
        go = GameObject.Scene?.Create("audio");
        source = go?.AddComponent(new AudioSource { Volume = 0.9f, Loop = true });
        zik = Prefs.GetInt("zik", 1) == 1;
        MenuChoices.Current.SoundEffects = Prefs.GetInt("soundfx", 1) == 1;
        playAudio();
    }

    public override void Update()
    {
        // The back key (and closing the window) leaves the app from the main page, as from any first screen; on
        // the other pages Escape or a gamepad's B goes back to it.
        if (Input.CloseRequested || step == MainPage && Input.GetKeyDown(Key.Escape))
            Application.Quit();
        else if (Input.BackPressed && BackPage(step) is { } back)
            step = back;
    }

    /// <summary>The page a step back leads to from <paramref name="page"/>; none from the main page and while loading.</summary>
    public static int? BackPage(int page) => page switch
    {
        PreferencesPage or CreditsPage or ChallengePage or InstructionsPage or InstructionsPage2 => MainPage,
        _ => null,
    };

    public void playAudio()
    {
        if (!zik || source is null)
            return;
        source.Clip = muzik;
        source.Play();
    }

    public void stopAudio()
    {
        if (source is { IsPlaying: true })
            source.Stop();
    }

    public override void OnGUI()
    {
        // The window may be resized on the desktop: the scale follows it.
        ratio = Ratio(Screen.Width, Screen.Height);
        int w = Screen.Width, h = Screen.Height;
        if (skin is not null)
            Gui.Skin = MenuSkin.Scaled(skin, ratio);
        Gui.DrawTexture(new Rect(0, 0, w, h), Background(step), ScaleMode.StretchToFill, alphaBlend: false);

        var (pageWidth, pageHeight) = AreaSize(step);
        areaWidth = pageWidth * ratio;
        areaHeight = pageHeight * ratio;
        var area = new Rect((float)(w * 0.5 - areaWidth * 0.5), (float)(h * 0.5 - areaHeight * 0.5 + 50), areaWidth, areaHeight);
        // A page whose controls reach below the window (a short window, a long preferences page) moves up until
        // its last control and the card's edge show, but no higher than the window's top.
        float margin = 16 * Math.Max(ratio, 1);
        if (_card.ContentHeight(step) is { } content && area.Y + content + margin > h)
            area = area with { Y = Math.Max(margin, h - content - margin) };
        GuiLayout.BeginArea(area);
        _card.Draw(step, areaWidth, ratio);
        Gui.NavigationScreen = step;
        DrawPage();
        Gui.NavigationScreen = null;
        _card.Measure(step);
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
        LoadingEntryPage or LoadingPage => loadscreen,
        InstructionsPage => fleche1,
        InstructionsPage2 => fleche2,
        _ => menuscreen,
    };

    /// <summary>The layout area of a page in design units (multiplied by <see cref="ratio"/> on screen).</summary>
    public static (float Width, float Height) AreaSize(int page) => page switch
    {
        PreferencesPage or ChallengePage => (220, 300),
        InstructionsPage or InstructionsPage2 => (320, 480),
        _ => (180, 330),
    };

    private void DrawPage()
    {
        switch (step)
        {
            case MainPage: MainPageGui(); break;
            case PreferencesPage: PreferencesGui(); break;
            case CreditsPage: CreditsGui(); break;
            case ChallengePage: ChallengeGui(); break;
            case LoadingEntryPage: EnterLoading(); break;
            case InstructionsPage: InstructionsGui(Texts.Instructions1, null, "Next", InstructionsPage2); break;
            case InstructionsPage2: InstructionsGui(Texts.Instructions2, Texts.KeyMap, "Exit", MainPage); break;
            case LoadingPage:
                if (!loaded)
                    GuiLayout.Label(Texts.Loading);
                loaded = true;
                break;
        }
    }

    private GuiLayoutOption[] Sized(float width) => [GuiLayout.Width(ratio * width), GuiLayout.Height(ratio * 30)];

    private void MainPageGui()
    {
        var size = Sized(180);
        GuiLayout.Label("Your rank is " + rank, size);
        if (GuiLayout.Button("Play", size))
        {
            sliderValue3 = Math.Min(rank + 10, 100);
            step = ChallengePage;
        }
        if (GuiLayout.Button("Preferences", size))
            step = PreferencesPage;
        if (GuiLayout.Button("Intructions", size))
            step = InstructionsPage;
        if (GuiLayout.Button("Credits", size))
            step = CreditsPage;
    }

    private void PreferencesGui()
    {
        var size = Sized(220);
        GuiLayout.BeginVertical();
        GuiLayout.Box("Number of balls per round: " + Whole(sliderValue), size);
        sliderValue = GuiLayout.HorizontalSlider(nballs, 2, 9, size);
        nballs = Whole(sliderValue);
        GuiLayout.EndVertical();
        GuiLayout.BeginVertical();
        GuiLayout.Box("Number of points to win: " + Whole(sliderValue2), size);
        sliderValue2 = GuiLayout.HorizontalSlider(winscore, 5, 13, size);
        winscore = Whole(sliderValue2);
        GuiLayout.EndVertical();

        if (GuiLayout.Button(zik ? "Music On" : "Music Off", size))
        {
            zik = !zik;
            Prefs.SetInt("zik", zik ? 1 : 0);
            if (zik)
                playAudio();
            else
                stopAudio();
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
            step = MainPage;
    }

    private void CreditsGui()
    {
        var size = Sized(180);
        var skin = Gui.Skin;
        var roleSkin = skin with { Label = MenuSkin.Role(skin.Label) };
        foreach (var (role, person) in credits.Lines)
        {
            Gui.Skin = roleSkin;
            GuiLayout.Label(role, size);
            Gui.Skin = skin;
            GuiLayout.Label(person, size);
        }
        GuiLayout.Label("");
        if (GuiLayout.Button("Exit", size))
            step = MainPage;
    }

    private void ChallengeGui()
    {
        var size = Sized(220);
        GuiLayout.Box("Challenge " + " rank: " + Whole(sliderValue3), size);
        sliderValue3 = GuiLayout.HorizontalSlider(sliderValue3, 0, 100, size);
        GuiLayout.Label("");
        if (GuiLayout.Button("Play", size))
        {
            StartMatch();
            step = LoadingEntryPage;
        }
    }

    private void InstructionsGui(string text, string? keys, string button, int target)
    {
        GuiLayout.Label("");
        GuiLayout.Label(text);
        if (keys is not null)
            GuiLayout.Label(keys);
        if (GuiLayout.Button(button, Sized(180)))
            step = target;
    }

    /// <summary>Publishes the menu's choices for the next game.</summary>
    public void StartMatch()
    {
        var next = MenuChoices.Current;
        level = Whole(sliderValue3);
        next.ChallengeLevel = level;
        next.BallsPerRound = nballs;
        next.Challenge = btgame;
        next.PointsToWin = winscore;
        next.Rank = rank;
        next.ComputerLevel = level;
    }

    private void EnterLoading()
    {
        // The music plays on at most to the end of its clip; the scene change ends it sooner.
        GameObject.Destroy(go, muzik?.Length ?? 0f);
        GuiLayout.Label(Texts.Loading);
        step = LoadingPage;
        loaded = false;
        Prefs.SetInt("winscore", winscore);
        Prefs.SetInt("nballs", nballs);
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
            "Keys. Aiming: Up or W draws the arrow longer, Down shorter, Left or A and Right or D turn it; hold Shift for big steps. " +
            "Page Up and Page Down or the mouse wheel set the loft, C crouches, S stands, Space or Enter throws.\n" +
            "Screens: the arrow keys or Tab move the frame (and whose throw in teams), Enter or Space presses, Escape goes back (on the first screen and " +
            "during a game it quits). M on the game's first screen opens this menu, V shows or hides the close-up, F11 switches fullscreen. \n" +
            "Gamepad: the left stick or the D-pad aims and moves the frame, the right trigger lofts up and the left one down, " +
            "X crouches, Y stands, A throws or presses, B goes back. In a hot-seat game seat k plays pad k.";
    }
}
