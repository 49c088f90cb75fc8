/*
 * Runs the main menu scene on a test harness and checks its pages, stored settings, music, layout
 * and hand-over to the game. Menu builds the harness with a small object in place of the game
 * scene, so that a switch of scene can be seen without loading the game. Tests click captions, run
 * a frame to have the next page drawn, and then read the drawn texts, Running.Menu, MenuChoices or
 * the saved settings. Values placed in the stored dictionary are what the menu finds when it
 * starts.
 */
using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Menu;

public sealed class MainMenuTests
{
    /// <summary>
    /// Names the only object of the replacement game scene; finding it proves that the registered
    /// scene was built.
    /// </summary>
    private const string Stub = "stub game";

    /// <summary>The menu scene with a stand-in for the game scene and a short music clip.</summary>
    private static GameHarness Menu(IReadOnlyDictionary<string, object>? stored = null, int width = 540, int height = 960, bool withMusic = true) =>
        new(SceneNames.Menu, stored, o => o with { Width = width, Height = height }, host =>
        {
            host.Scenes.Register(SceneNames.Game, scene => scene.Create(Stub));
            // A short clip stands in for the waltz; without it the resource gives none, as before the music exists.
            host.Resources.Register(MainMenu.MusicResource, () => withMusic ? new AudioClip(MainMenu.MusicResource, new float[44100], 44100) : null);
        });

    /// <summary>
    /// Looks in the current scene at each call, so it works only while the menu scene is loaded.
    /// </summary>
    private static MainMenu Script(GameHarness game) =>
        game.Host.Scene!.Find("Menu")!.GetComponent<MainMenu>()!;

    /// <summary>
    /// The harness's audio backend keeps a list of what was started. The list is a history: a clip
    /// stays in it after it stops.
    /// </summary>
    private static IReadOnlyList<(string Clip, float Volume, double At)> Played(GameHarness game) =>
        ((SilentAudio)game.Backend.Audio).Played;

    [Fact]
    public void TheMenuOpensOnTheMainPageWithTheStoredRankAndWritesTheRankBack()
    {
        using var game = Menu(new Dictionary<string, object> { ["rank"] = 42 });
        game.Host.RunFrame();
        Assert.Equal(MainMenu.MainPage, Running.Menu.Page);
        Assert.Contains("Your rank is 42", game.Texts);
        // Captions are matched exactly as they are drawn, spelling included, and in their order on
        // the page.
        Assert.Equal(["Play", "Preferences", "Intructions", "Credits"], game.Texts.Where(t => t is "Play" or "Preferences" or "Intructions" or "Credits"));
        // The default of -1 tells a missing key from a written rank.
        Assert.Equal(42, game.SavedSettings().GetInt("rank", -1));
    }

    /// <summary>
    /// The level is the rank plus 10, cut at 100: 90 gives exactly 100, 95 would give 105 and is
    /// cut, and 0 gives 10.
    /// </summary>
    [Theory]
    [InlineData(95, "Challenge  rank: 100")]
    [InlineData(90, "Challenge  rank: 100")]
    [InlineData(10, "Challenge  rank: 20")]
    [InlineData(0, "Challenge  rank: 10")]
    public void PlayOnTheMainPageSetsTheChallengeToTenAboveTheRankButNeverOver100(int rank, string caption)
    {
        using var game = Menu(new Dictionary<string, object> { ["rank"] = rank });
        game.Host.RunFrame();
        game.ClickText("Play");
        game.Host.RunFrame();
        Assert.Equal(MainMenu.ChallengePage, Running.Menu.Page);
        Assert.Contains(caption, game.Texts);
    }

    /// <summary>
    /// Rounding halves upwards would turn 48.5 into 49; to even it gives 48, while 49.5 gives 50.
    /// The caption and the published levels must agree on this.
    /// </summary>
    [Theory]
    [InlineData(48.5f, 48)]
    [InlineData(49.5f, 50)]
    [InlineData(0.4f, 0)]
    [InlineData(99.5f, 100)]
    public void TheChallengeLevelIsTheSliderRoundedHalvesToEven(float slider, int level)
    {
        using var game = Menu();
        game.Host.RunFrame();
        game.ClickText("Play");
        // Set after the challenge page has opened, because opening it places the slider by the
        // rank.
        Script(game).ChallengeSlider = slider;
        game.Host.RunFrame();
        Assert.Contains("Challenge  rank: " + level, game.Texts);
        game.ClickText("Play");
        Assert.Equal(level, MenuChoices.Current.ChallengeLevel);
        Assert.Equal(level, MenuChoices.Current.ComputerLevel);
    }

    [Fact]
    public void PlayOnTheChallengePagePublishesTheChoicesSavesThemAndLoadsTheGame()
    {
        var stored = new Dictionary<string, object> { ["nballs"] = 4, ["winscore"] = 11, ["rank"] = 30 };
        using var game = Menu(stored);
        // Set beforehand so that the false expected below shows that Play resets it, not that it
        // was never set.
        MenuChoices.Current.Challenge = true;
        game.Host.RunFrame();
        game.ClickText("Play");
        game.Host.RunFrame();
        game.ClickText("Play");

        // The stored rank of 30 puts the slider at 40, which becomes both the computer level and
        // the challenge level.
        Assert.Equal((4, 4, 11, 30, 40, 40, false), (MenuChoices.Current.BallsPerRound, MenuChoices.Current.BallsPerRound, MenuChoices.Current.PointsToWin,
            MenuChoices.Current.Rank, MenuChoices.Current.ComputerLevel, MenuChoices.Current.ChallengeLevel, MenuChoices.Current.Challenge));
        game.Host.RunFrame();
        Assert.Equal(MainMenu.LoadingPage, Running.Menu.Page);
        var saved = game.SavedSettings();
        Assert.Equal((4, 11), (saved.GetInt("nballs"), saved.GetInt("winscore")));

        // The loading page shows its spinner, then the game scene replaces the menu.
        Assert.True(game.Host.RunUntil(() => game.Drawn.OfType<GuiQuad>().Any(q => q.Texture?.Name == "spinner"), 1f));
        Assert.True(game.Host.RunUntil(() => game.Host.Scene?.Name == SceneNames.Game, 3f));
        Assert.NotNull(game.Host.Scene!.Find(Stub));
    }

    [Fact]
    public void TheLoadingPage_WaitsForTheGameContentMadeAhead_WhileItsSpinnerTurns()
    {
        // The first event holds the content back until the test sets it; the second tells that
        // making it has begun. Both are declared before the harness and so are disposed after it.
        using var made = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        int madeOnThread = -1;
        // The makeAhead step blocks on the event, standing for content that takes long to make. If
        // it ran on the thread that draws the frames, the test would hang here.
        using var game = new GameHarness(SceneNames.Menu, null, null, host => host.Scenes.Register(SceneNames.Game, scene => scene.Create(Stub), makeAhead: () =>
        {
            madeOnThread = Environment.CurrentManagedThreadId;
            started.Set();
            made.Wait();
        }));
        game.Host.RunFrame();
        game.ClickText("Play");
        game.Host.RunFrame();
        game.ClickText("Play");

        // Well past the page's dwell, the content is still being made: the menu stays and the spinner turns on.
        var angles = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            game.Host.RunFrame();
            // For a rotation matrix, the arc tangent of M12 over M11 gives back the angle of the
            // turn.
            if (game.Drawn.OfType<GuiQuad>().FirstOrDefault(q => q.Texture?.Name == "spinner") is { } spinner)
                angles.Add(MathF.Atan2(spinner.Transform.M12, spinner.Transform.M11));
        }
        Assert.Equal(SceneNames.Menu, game.Host.Scene!.Name);
        // The count leaves room for a few frames without a spinner, and keeps the comparison of
        // neighbouring angles from passing on an almost empty list.
        Assert.True(angles.Count > 100);
        Assert.True(angles.Zip(angles.Skip(1)).All(a => a.First != a.Second));
        // The thread id is written before this event is set, so it can be read once the wait
        // returns. The time limit makes a missing start a failure instead of a hang.
        Assert.True(started.Wait(TimeSpan.FromMinutes(1)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, madeOnThread);

        // Releases the content; the game scene may now replace the menu.
        made.Set();
        Assert.True(game.Host.RunUntil(() => game.Host.Scene?.Name == SceneNames.Game, 3f));
    }

    [Fact]
    public void ComingBackToTheMenuAfterTheLoadingPageOpensTheMainPage()
    {
        using var game = Menu();
        game.Host.RunFrame();
        game.ClickText("Play");
        game.Host.RunFrame();
        game.ClickText("Play");
        Assert.True(game.Host.RunUntil(() => game.Host.Scene?.Name == SceneNames.Game, 3f));

        SceneManager.LoadScene(SceneNames.Menu);
        // A few frames let the requested scene load before it is looked at.
        game.Host.RunFor(0.1f);
        Assert.Equal(SceneNames.Menu, game.Host.Scene!.Name);
        Assert.Equal(MainMenu.MainPage, Running.Menu.Page);
        Assert.Contains("Play", game.Texts);
    }

    /// <summary>Stored values the game plays with stay in use; ones that would hang or crawl it are bounded (1..10 balls, 1..13 points).</summary>
    [Theory]
    [InlineData(10, 3, 10, 3, 9, 5)]
    [InlineData(12, 3, 10, 3, 9, 5)]
    [InlineData(1, 20, 1, 13, 2, 13)]
    [InlineData(1, 1, 1, 1, 2, 5)]
    [InlineData(-4, 100, 1, 13, 2, 13)]
    [InlineData(0, -5, 1, 1, 2, 5)]
    [InlineData(1_000_000, int.MinValue, 10, 1, 9, 5)]
    [InlineData(6, 9, 6, 9, 6, 9)]
    public void StoredValuesOutsideTheSlidersStayInUseUntilThePreferencesPageLimitsThem(int balls, int points,
        int usedBalls, int usedPoints, int limitedBalls, int limitedPoints)
    {
        // The values pass through two sets of limits. Play alone keeps them within 1..10 balls and
        // 1..13 points; showing the preferences page brings them within its sliders, 2..9 and
        // 5..13. Stored as 12 balls and 3 points, they are first played as 10 and 3, then as 9 and
        // 5.
        using var game = Menu(new Dictionary<string, object> { ["nballs"] = balls, ["winscore"] = points });
        game.Host.RunFrame();
        // This match starts without a visit to the preferences page, so only the wider limits
        // apply.
        StartMatch(game);
        Assert.Equal((usedBalls, usedPoints), (MenuChoices.Current.BallsPerRound, MenuChoices.Current.PointsToWin));

        SceneManager.LoadScene(SceneNames.Menu);
        game.Host.RunFor(0.1f);
        // Opening the page is enough to limit the values; no slider is touched.
        game.ClickText("Preferences");
        game.Host.RunFrame();
        Assert.Contains("Number of balls per round: " + limitedBalls, game.Texts);
        Assert.Contains("Number of points to win: " + limitedPoints, game.Texts);
        game.ClickText("Exit");
        StartMatch(game);
        Assert.Equal((limitedBalls, limitedBalls, limitedPoints), (MenuChoices.Current.BallsPerRound, MenuChoices.Current.BallsPerRound, MenuChoices.Current.PointsToWin));
    }

    /// <summary>
    /// Has to be called on the main page. The first Play opens the challenge page, the frame draws
    /// it, and the second Play publishes the choices, which callers read straight afterwards.
    /// </summary>
    private static void StartMatch(GameHarness game)
    {
        game.ClickText("Play");
        game.Host.RunFrame();
        game.ClickText("Play");
    }

    [Fact]
    public void DraggingAPreferencesSliderSetsTheRoundedValue()
    {
        using var game = Menu();
        game.Host.RunFrame();
        game.ClickText("Preferences");
        game.Host.RunFrame();
        // The balls slider sits just below its caption; dragging it to its right end gives 9 balls.
        var caption = game.WhereIs("Number of balls per round: 3");
        var slider = caption + new Vector2(0, 34);
        // At this width the page area is 180 wide, so a drag of 400 runs far past the slider's end
        // and the value stops at its greatest.
        game.Drag(slider, slider + new Vector2(400, 0));
        game.Host.RunFrame();
        Assert.Equal(9, Script(game).BallsPerRound);
        Assert.Contains("Number of balls per round: 9", game.Texts);
    }

    [Fact]
    public void WithMusicStoredOffTheMenuStartsSilentAndTheButtonSwitchesItOn()
    {
        using var game = Menu(new Dictionary<string, object> { ["zik"] = 0 });
        game.Host.RunFrame();
        Assert.Empty(Played(game));
        game.ClickText("Preferences");
        game.Host.RunFrame();

        // The caption names the present state, so "Music Off" is the button that switches the
        // music on.
        game.ClickText("Music Off");
        game.Host.RunFrame();
        Assert.Contains("Music On", game.Texts);
        // Single also shows that the clip was started once and not again on later frames.
        Assert.Equal((MainMenu.MusicResource, 0.9f), (Played(game).Single().Clip, Played(game).Single().Volume));
        Assert.Equal(1, game.SavedSettings().GetInt("zik"));

        game.ClickText("Music On");
        game.Host.RunFrame();
        Assert.Contains("Music Off", game.Texts);
        // Asks the source itself, since the list of played clips still holds the earlier start.
        Assert.False(game.Host.Scene!.Find("audio")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0, game.SavedSettings().GetInt("zik", -1));
    }

    [Fact]
    public void ByDefaultTheMusicLoopsFromTheStart()
    {
        using var game = Menu();
        // Two seconds outlast the short clip, so the source is still playing only because it
        // loops.
        game.Host.RunFor(2f);
        var source = game.Host.Scene!.Find("audio")!.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
    }

    [Fact]
    public void WithoutTheMusicClipTheMenuStillWorks()
    {
        using var game = Menu(withMusic: false);
        game.Host.RunFrame();
        game.ClickText("Preferences");
        game.Host.RunFrame();
        // The switch has to change its caption both ways although there is no clip to start or
        // stop.
        game.ClickText("Music On");
        game.ClickText("Music Off");
        game.Host.RunFrame();
        Assert.Contains("Music On", game.Texts);
        Assert.Empty(Played(game));
    }

    [Theory]
    [InlineData(1, "Sound Fx On", "Sound Fx Off", false)]
    [InlineData(0, "Sound Fx Off", "Sound Fx On", true)]
    public void TheSoundButtonNamesThePresentStateAndSwitchesIt(int stored, string before, string after, bool switchedTo)
    {
        using var game = Menu(new Dictionary<string, object> { ["soundfx"] = stored });
        game.Host.RunFrame();
        // The stored 1 or 0 is already in use before the preferences page is opened.
        Assert.Equal(stored == 1, MenuChoices.Current.SoundEffects);
        game.ClickText("Preferences");
        game.Host.RunFrame();
        game.ClickText(before);
        game.Host.RunFrame();
        Assert.Contains(after, game.Texts);
        Assert.Equal(switchedTo, MenuChoices.Current.SoundEffects);
        // The switch is saved as 1 or 0, and the default of -1 keeps a missing key from passing
        // for off.
        Assert.Equal(switchedTo ? 1 : 0, game.SavedSettings().GetInt("soundfx", -1));
    }

    /// <summary>
    /// The instructions have two pages, so their first button leads on and only the second page has
    /// Exit; the other pages go back in one press.
    /// </summary>
    [Theory]
    [InlineData("Preferences", "Music On", "Exit")]
    [InlineData("Credits", "Design & Code", "Exit")]
    [InlineData("Intructions", MainMenu.Texts.Instructions1, "Next")]
    public void EachPageLeadsBackToTheMainPage(string button, string shown, string back)
    {
        using var game = Menu();
        game.Host.RunFrame();
        game.ClickText(button);
        game.Host.RunFrame();
        Assert.Contains(shown, game.Texts);
        game.ClickText(back);
        game.Host.RunFrame();
        if (back == "Next")
        {
            Assert.Contains(MainMenu.Texts.Instructions2, game.Texts);
            game.ClickText("Exit");
            game.Host.RunFrame();
        }
        Assert.Equal(MainMenu.MainPage, Running.Menu.Page);
        // Seeing the rank line, 10 when nothing is stored, shows that the main page was drawn
        // again and not only set.
        Assert.Contains("Your rank is 10", game.Texts);
    }

    /// <summary>
    /// The ratio is the width divided by 320 with the fraction dropped: 720 gives 2. The area is
    /// then 360 by 660, its left edge is (720 - 360) / 2 = 180 and its top is (1000 - 660) / 2 =
    /// 170. The rank label starts 50 below that top, at 220, and this 50 is the same at all three
    /// ratios.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1, 180f, 365f)]
    [InlineData(720, 1000, 2, 180f, 220f)]
    [InlineData(1000, 1000, 3, 230f, 55f)]
    public void ThePageIsLaidOutInACentredAreaScaledByTheWholeRatio(int width, int height, int ratio, float left, float top)
    {
        using var game = Menu(width: width, height: height);
        game.Host.RunFrame();
        var script = Script(game);
        Assert.Equal((ratio, 180f * ratio, 330f * ratio), (script.Scale, script.AreaWidth, script.AreaHeight));
        var label = game.Drawn.OfType<GuiText>().First(t => t.Text.StartsWith("Your rank is", StringComparison.Ordinal));
        Assert.Equal(new Vector2(left, top), label.Transform.Translation);
        // The text sits inside its control, inset by the padding on each side.
        Assert.Equal(180f * ratio, label.Rect.Width + 2 * label.Rect.X, 2);
        Assert.Equal(30f * ratio, label.Rect.Height + 2 * label.Rect.Y, 2);
    }

    [Fact]
    public void AScreenNarrowerThan320GivesControlsOfNoSize()
    {
        using var game = Menu(width: 300, height: 600);
        game.Host.RunFrame();
        // 300 / 320 drops to 0, and with it the area and its controls.
        Assert.Equal((0f, 0f, 0f), (Script(game).Scale, Script(game).AreaWidth, Script(game).AreaHeight));
        // The point is where the controls would stand, half the width across and 50 below the
        // middle, yet nothing there can be hit.
        game.Click(new Vector2(150, 350));
        game.Host.RunFrame();
        Assert.Equal(MainMenu.MainPage, Running.Menu.Page);
    }

    [Fact]
    public void TheBackKeyLeavesTheAppFromTheMenu()
    {
        using var game = Menu();
        // On the main page there is nothing to go back to, so Escape asks to quit, unlike on the
        // other pages. The key is pressed before the first frame, so it works from the start.
        game.Backend.PressKey(Key.Escape);
        game.Host.RunFrame();
        Assert.True(game.Host.QuitRequested);
    }
}
