using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Content.Menu;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;
using Carreau.Game.Ui;

namespace Carreau.Game.Tests.Ui;

/// <summary>The rate prompt of the game scene, answered with the keys and a gamepad only, over the screens before a game.</summary>
public class RatePromptKeysTests : GameTest
{
    private static RateManager Prompt => RateManager.Instance!;

    /// <summary>The game scene on its main screen, with the prompt opened as a game's end opens it.</summary>
    private void OpenOverTheMainScreen(bool focusShowing)
    {
        Start();
        Game.Host.RunFrame();
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        if (focusShowing)
            // A player who came this far by keys: the first key showed the focus already.
            Steps("Tab");
        Prefs.SetInt(RateManager.NrateKey, 4);
        RatePrompt.SetRate();
        Game.Host.RunFrame();
        Assert.True(Prompt.PopupVisible, "the 4th game's end opens the prompt");
    }

    /// <summary>
    /// Each step taken with a frame after it: a key ("Right", "Shift+Tab"), a pad button ("Pad:A", "Pad:DpadRight")
    /// or the pad's stick pushed right and let go ("Pad:StickRight").
    /// </summary>
    private void Steps(params string[] steps)
    {
        var rest = new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.None);
        foreach (var step in steps)
        {
            if (step.StartsWith("Pad:", StringComparison.Ordinal))
            {
                var name = step["Pad:".Length..];
                Game.Backend.SetGamepad(0, name == "StickRight" ? rest with { LeftStick = new Vector2(1, 0) } : rest with { Held = Enum.Parse<GamepadButton>(name) });
                Game.Host.RunFrame();
                Game.Backend.SetGamepad(0, rest);
            }
            else if (step.StartsWith("Shift+", StringComparison.Ordinal))
            {
                Game.Backend.HoldKey(Key.LeftShift);
                Game.Backend.PressKey(Enum.Parse<Key>(step["Shift+".Length..]));
                Game.Host.RunFrame();
                Game.Backend.HoldKey(Key.LeftShift, false);
            }
            else
            {
                Game.Backend.PressKey(Enum.Parse<Key>(step));
                Game.Host.RunFrame();
            }
            Game.Host.RunFrame();
        }
    }

    private int FilledStars => Prompt.Stars.Count(s => s.Picture?.Name == MenuResources.StarFull);

    /// <summary>What the prompt came to: "open" with its stars and action label, or how it closed.</summary>
    private string Outcome()
    {
        if (Prompt.PopupVisible)
            return $"open, {FilledStars} stars, {Prompt.ButtonText!.Text}";
        int rated = Prefs.GetInt(RateManager.RatedKey, 0);
        bool later = Prefs.GetString(RateManager.OldTimeKey, "").Length > 0;
        return rated == RateManager.ClosedForGood ? $"closed for good ({Prompt.Status})" : later ? "later" : $"closed, rated {rated}";
    }

    public static TheoryData<bool, string[], string> Walks => new()
    {
        { true, ["Right", "Right", "Right", "Enter"], "open, 4 stars, Rate Now" },
        { true, ["Enter"], "open, 1 stars, Send Us Feedback" },
        { true, ["Left", "Enter"], "open, 1 stars, Send Us Feedback" },
        { true, ["Right", "Right", "Right", "Enter", "Down", "Enter"], "closed for good (2)" },
        { true, ["Right", "Down", "Space"], "later" },
        { true, ["Escape"], "later" },
        { true, ["Right", "Right", "Enter", "Escape"], "later" },
        // Tab walks the stars, the action, "no, thanks" and the close cross; Shift+Tab goes round backwards.
        { true, ["Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Enter"], "closed for good (0)" },
        { true, ["Shift+Tab", "Enter"], "later" },
        { true, ["Shift+Tab", "Shift+Tab", "Enter"], "closed for good (0)" },
        // A player who used the mouse: the first key only shows the focus, on the first star.
        { false, ["Right", "Right", "Right", "Enter"], "open, 3 stars, Rate Now" },
        { false, ["Enter"], "open, 1 stars, Send Us Feedback" },
        { true, ["Pad:DpadRight", "Pad:DpadRight", "Pad:A"], "open, 3 stars, Rate Now" },
        { true, ["Pad:StickRight", "Pad:StickRight", "Pad:StickRight", "Pad:StickRight", "Pad:A"], "open, 5 stars, Rate Now" },
        { true, ["Pad:DpadRight", "Pad:A", "Pad:DpadDown", "Pad:A"], "closed for good (1)" },
        { true, ["Pad:B"], "later" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void ThePromptIsAnsweredByKeysAndPad(bool focusShowing, string[] steps, string outcome)
    {
        OpenOverTheMainScreen(focusShowing);
        Steps(steps);
        Assert.Equal(outcome, Outcome());
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        Assert.False(Game.Host.QuitRequested, "no key given to the prompt reached the main screen");
    }

    [Fact]
    public void TheFocusFrameShowsOnTheFocusedStar()
    {
        OpenOverTheMainScreen(focusShowing: true);
        Steps("Right");
        var frame = Game.Drawn.OfType<GuiQuad>().Where(q => q.Color == Engine.Gui.FocusColor).ToArray();
        Assert.True(frame.Length > 0, "a gold frame is drawn");
        var centre = new Vector2((frame.Min(q => q.Rect.X) + frame.Max(q => q.Rect.XMax)) / 2, (frame.Min(q => q.Rect.Y) + frame.Max(q => q.Rect.YMax)) / 2);
        var star = Prompt.Stars[1].ScreenRect(Game.Backend.ScreenWidth, Game.Backend.ScreenHeight).Center;
        Assert.True(Vector2.Distance(centre, star) < 2f, $"frame centred at {centre}, the second star at {star}");
    }

    [Fact]
    public void OverTheMainScreen_EscapeClosesThePromptOnly_AndTheKeysComeBackAfterIt()
    {
        OpenOverTheMainScreen(focusShowing: true);
        Steps("Right", "Enter", "Escape");
        Assert.Equal("later", Outcome());
        Assert.False(Game.Host.QuitRequested, "Escape closed the prompt; on the main screen under it, it would have quit");
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        // Now the main screen has the keys again: Enter takes its first card, the single game.
        Steps("Enter");
        Assert.Equal(MatchPhase.LevelScreen, Running.Match.Phase);
    }

    [Fact]
    public void OverAChoiceScreen_NoKeyOrPadMovesOrPressesIt()
    {
        Start();
        Game.Host.RunFrame();
        Steps("Enter");
        Assert.Equal(MatchPhase.LevelScreen, Running.Match.Phase);
        int level = Running.Match.ComputerSkill;
        Prompt.Show();
        Game.Host.RunFrame();
        Steps("Down", "Right", "Pad:DpadDown", "Pad:StickRight", "Pad:A", "Enter");
        Assert.True(Prompt.PopupVisible, $"the prompt stays open on Enter over a star: {Outcome()}");
        Assert.Equal((MatchPhase.LevelScreen, level), (Running.Match.Phase, Running.Match.ComputerSkill));
        Steps("Pad:B");
        Assert.Equal("later", Outcome());
        Assert.Equal(MatchPhase.LevelScreen, Running.Match.Phase);
        // B, then Escape, step back from the level screen once the prompt is gone.
        Steps("Escape");
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
    }

    [Fact]
    public void TheMouseStillAnswersThePrompt()
    {
        OpenOverTheMainScreen(focusShowing: true);
        Game.Click(Prompt.Stars[3].ScreenRect(Game.Backend.ScreenWidth, Game.Backend.ScreenHeight).Center);
        Assert.Equal("open, 4 stars, Rate Now", Outcome());
        var close = Game.Host.Scene!.Find("RateClose")!.GetComponent<UiElement>()!;
        Game.Click(close.ScreenRect(Game.Backend.ScreenWidth, Game.Backend.ScreenHeight).Center);
        Assert.Equal("later", Outcome());
    }
}
