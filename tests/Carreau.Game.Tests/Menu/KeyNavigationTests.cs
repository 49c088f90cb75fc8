using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;

namespace Carreau.Game.Tests.Menu;

/// <summary>The menu and the screens before a game, walked with the keys and a gamepad only.</summary>
public class KeyNavigationTests : GameTest
{
    /// <summary>Each key tapped, with a frame after it in which the screen it led to is drawn.</summary>
    private void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Game.Backend.PressKey(k);
            Game.Host.RunFrame();
            Game.Host.RunFrame();
        }
    }

    [Fact]
    public void TheMenuKeys_GoIntoAPage_BackWithEscape_AndThroughPlayToTheGame()
    {
        Start(SceneNames.Menu);
        Game.Host.RunFrame();
        Keys(Key.Down, Key.Down, Key.Enter);
        Assert.Equal(MainMenu.PreferencesPage, Running.Menu.Page);
        Keys(Key.Escape);
        Assert.Equal(MainMenu.MainPage, Running.Menu.Page);
        Assert.False(Game.Host.QuitRequested, "Escape on a page goes back, it does not quit");
        // The main page starts on Play again; Enter takes it, and the challenge page starts on its slider, which
        // takes the arrows.
        Keys(Key.Enter);
        Assert.Equal(MainMenu.ChallengePage, Running.Menu.Page);
        var menu = Game.Host.Scene!.Find("Menu")!.GetComponent<MainMenu>()!;
        float before = menu.ChallengeSlider;
        Keys(Key.Right, Key.Right);
        Assert.Equal(before + 10, menu.ChallengeSlider);
        Keys(Key.Down, Key.Enter);
        Assert.Equal(MainMenu.Whole(before + 10), MenuChoices.Current.ComputerLevel);
        Assert.True(Game.Host.RunUntil(() => Game.Host.Scene?.Name == SceneNames.Game, 5f), $"menu page {menu.Page}");
    }

    [Fact]
    public void TheGamesScreens_AreWalkedByKeys_ToAStartedGame_AndEscapeStepsBackAScreen()
    {
        Start();
        Game.Host.RunFrame();
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        // Single game, then the first level.
        Keys(Key.Enter);
        Assert.Equal(MatchPhase.LevelScreen, Running.Match.Phase);
        Keys(Key.Escape);
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        Assert.False(Game.Host.QuitRequested, "Escape on a choice screen goes back, it does not quit");
        Keys(Key.Enter, Key.Enter);
        Assert.Equal(MatchPhase.VenueScreen, Running.Match.Phase);
        Keys(Key.Escape);
        Assert.Equal(MatchPhase.LevelScreen, Running.Match.Phase);
        // The middle level, the right venue of the second row, the second ball.
        Keys(Key.Down, Key.Enter);
        Assert.Equal(70, Running.Match.ComputerSkill);
        var venues = Game.Host.Scene!.Find("Launchercochonet")!.GetComponent<MatchController>()!.Venues;
        Keys(Key.Down, Key.Right, Key.Enter);
        Assert.Equal(MatchPhase.BallScreen, Running.Match.Phase);
        Assert.True(venues[3]!.ActiveSelf, "venue 3 is the right one of the second row");
        Keys(Key.Right, Key.Enter);
        Assert.Equal(1, Running.Match.Player1Record.BallType);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Jack, 5f), $"phase {Running.Match.Phase}");
        // In the game Escape leaves the app, as the back key does.
        Keys(Key.Escape);
        Assert.True(Game.Host.QuitRequested);
    }

    [Fact]
    public void APadWalksTheScreensToo_AndBStepsBack()
    {
        Start();
        Game.Host.RunFrame();
        void Pad(GamepadButton held)
        {
            Game.Backend.SetGamepad(0, new GamepadReading(true, default, 0, 0, held));
            Game.Host.RunFrame();
            Game.Backend.SetGamepad(0, new GamepadReading(true, default, 0, 0, GamepadButton.None));
            Game.Host.RunFrame();
        }
        Pad(GamepadButton.A);
        Assert.Equal(MatchPhase.LevelScreen, Running.Match.Phase);
        Pad(GamepadButton.B);
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        Pad(GamepadButton.B);
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        Assert.False(Game.Host.QuitRequested, "B never quits");
    }

    [Theory]
    [InlineData("Up", "W", "Down", "Left", "A", "Right", "D", "Shift")]
    [InlineData("Page Up", "Page Down", "wheel", "C crouches", "S stands", "Space", "Enter")]
    [InlineData("Tab", "Escape", "M ", "V ", "F11")]
    [InlineData("left stick", "D-pad", "trigger", "X crouches", "Y stands", "A throws", "B goes back", "hot-seat")]
    public void TheKeyMap_UnderTheInstructions_NamesEveryKeyAndButtonTheGameAnswersTo(params string[] names)
    {
        Start(SceneNames.Menu);
        Game.Host.RunFrame();
        Keys(Key.Down, Key.Down, Key.Down, Key.Enter, Key.Enter);
        Assert.Equal(MainMenu.InstructionsPage2, Running.Menu.Page);
        Assert.Contains(MainMenu.Texts.KeyMap, Game.Texts);
        foreach (var name in names)
            Assert.True(MainMenu.Texts.KeyMap.Contains(name, StringComparison.Ordinal), $"the key map does not name {name}");
    }

    [Fact]
    public void TheLeaderboard_IsClosedByItsFramedButton_OrByEscape_WithoutQuitting()
    {
        Start();
        Game.Host.RunFrame();
        var board = Game.Host.Scene!.Objects.Select(o => o.GetComponent<Carreau.Game.Ui.LeaderboardScreen>()).First(b => b is not null)!;
        board.Open();
        Keys(Key.Tab, Key.Enter);
        Assert.False(board.IsOpenHere, "Enter on the framed Close button closes the leaderboard");
        board.Open();
        Keys(Key.Escape);
        Assert.False(board.IsOpenHere, "Escape closes the leaderboard");
        Assert.False(Game.Host.QuitRequested);
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
    }
}
