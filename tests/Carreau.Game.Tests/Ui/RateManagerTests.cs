using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Content.Menu;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Menu;
using Carreau.Game.Ui;

namespace Carreau.Game.Tests.Ui;

/// <summary>The rate prompt in a scene of its own, clicked through its retained-UI buttons; URLs go to a recording opener.</summary>
public sealed class RateManagerTests : IDisposable
{
    private const string TestScene = "rate test";
    private readonly string _openerDir = Path.Combine(Path.GetTempPath(), "carreau-opener-" + Guid.NewGuid().ToString("N"));

    public RateManagerTests() => Directory.CreateDirectory(_openerDir);

    public void Dispose() => Directory.Delete(_openerDir, recursive: true);

    private string OpenedFile => Path.Combine(_openerDir, "opened.txt");

    private GameHarness Prompt(string language = "en", Dictionary<string, string>? extra = null)
    {
        var opener = Path.Combine(_openerDir, "open.sh");
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$1\" >> \"" + OpenedFile + "\"\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new GameHarness(TestScene, null, o => o with { Language = language, UrlOpener = opener, Extra = extra ?? new Dictionary<string, string>() }, host =>
            host.Scenes.Register(TestScene, scene =>
            {
                var canvas = scene.Create("Canvas");
                RatePanel.Build(scene, canvas);
            }));
    }

    private static RateManager Manager => RateManager.Instance!;

    private static bool Shown(GameHarness game) => game.Host.Scene!.Find(RatePanel.PanelName) is not null && Manager.PopupVisible;

    private static void Press(GameHarness game, string element)
    {
        var ui = game.Host.Scene!.FindIncludingInactive(element)!.GetComponent<UiElement>()!;
        game.Click(ui.ScreenRect(game.Backend.ScreenWidth, game.Backend.ScreenHeight).Center);
    }

    /// <summary>A game ends with <paramref name="started"/> games counted.</summary>
    private static void GameEnds(GameHarness game, int started)
    {
        Prefs.SetInt(RateManager.NrateKey, started);
        RatePrompt.SetRate();
        game.Host.RunFrame();
    }

    private string[] Opened(int count)
    {
        if (count == 0)
            return File.Exists(OpenedFile) ? File.ReadAllLines(OpenedFile) : [];
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(OpenedFile) && File.ReadAllLines(OpenedFile) is { } lines && lines.Length >= count)
                return lines;
            Thread.Sleep(20);
        }
        return File.Exists(OpenedFile) ? File.ReadAllLines(OpenedFile) : [];
    }

    [Fact]
    public void ThePromptStartsHiddenAndComesAfterThe4th9thAnd14thGameWhenPutOff()
    {
        using var game = Prompt();
        Assert.False(Shown(game));
        Assert.False(game.Host.Scene!.FindIncludingInactive(RatePanel.ObjectName)!.ActiveSelf);

        (int Started, bool Shows, int Rated)[] series = [(3, false, 0), (4, true, 1), (9, true, 2), (14, true, 3), (19, false, 3), (24, false, 3)];
        foreach (var (started, shows, rated) in series)
        {
            GameEnds(game, started);
            Assert.Equal(shows, Shown(game));
            Assert.Equal(rated, Prefs.GetInt(RateManager.RatedKey));
            Assert.Equal(shows, PreGameScreens.RatePromptShowing());
            if (shows)
            {
                Assert.False(game.Host.Scene!.FindIncludingInactive("Canvas")!.ActiveSelf);
                Press(game, "RateAction");
                Assert.False(Shown(game));
                Assert.False(PreGameScreens.RatePromptShowing());
                Assert.True(game.Host.Scene!.FindIncludingInactive("Canvas")!.ActiveSelf);
            }
        }
        Assert.True(DateTime.TryParse(game.SavedSettings().GetString(RateManager.OldTimeKey), out var when));
        Assert.True(Math.Abs((DateTime.Now - when).TotalMinutes) < 5);
        Assert.Empty(Opened(0));
    }

    public static TheoryData<string, int, string?> Answers => new()
    {
        { "RateNever", -1, null },
        { "RateAction", 2, "market://details?id=" + RateManager.DefaultPackageName },
        { "RateAction", 0, "mailto:" + RateManager.DefaultEmail + "?subject=Feedback%20about%20your%20game&body=" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void NeverRateAndFeedbackCloseThePromptForGood(string button, int star, string? url)
    {
        using var game = Prompt();
        GameEnds(game, 4);
        Assert.True(Shown(game));
        if (star >= 0)
            Press(game, "RateStar" + (star + 1));
        Press(game, button);
        Assert.False(Shown(game));
        Assert.Equal(RateManager.ClosedForGood, game.SavedSettings().GetInt(RateManager.RatedKey));
        Assert.Equal(url is null ? [] : new[] { url }, Opened(url is null ? 0 : 1));

        GameEnds(game, 9);
        Assert.False(Shown(game));
    }

    [Theory]
    [InlineData(0, 1, "Send Us Feedback")]
    [InlineData(1, 2, "Send Us Feedback")]
    [InlineData(2, 3, "Rate Now")]
    [InlineData(4, 5, "Rate Now")]
    public void AStarFillsItselfAndThoseBeforeItAndPicksTheAction(int star, int filled, string label)
    {
        using var game = Prompt();
        GameEnds(game, 4);
        Assert.Equal("Remind Later", Manager.ButtonText!.Text);
        Press(game, "RateStar" + (star + 1));
        Assert.Equal(label, Manager.ButtonText.Text);
        Assert.Equal(filled, Manager.Stars.Count(s => s.Picture?.Name == MenuResources.StarFull));
        Assert.All(Manager.Stars.Take(filled), s => Assert.Equal(MenuResources.StarFull, s.Picture?.Name));
    }

    [Fact]
    public void ShowingAgainEmptiesTheStarsAndSelectsLater()
    {
        using var game = Prompt();
        GameEnds(game, 4);
        Press(game, "RateStar4");
        Press(game, "RateClose");
        Assert.False(Shown(game));
        GameEnds(game, 9);
        Assert.Equal((0, "Remind Later"), (Manager.SelectedOption, Manager.ButtonText!.Text));
        Assert.All(Manager.Stars, s => Assert.Equal(MenuResources.StarEmpty, s.Picture?.Name));
    }

    [Theory]
    [InlineData("fr", "Bon Jeu?", "Plus Tard", "Envoyer Feedback", "Noter Maintenant")]
    [InlineData("es", "Te Gusta Este Juego?", "Recordar Más Tarde", "Enviar Comentarios", "Calificar Ahora")]
    [InlineData("de", RateTexts.EnglishTitle, "Remind Later", "Send Us Feedback", "Rate Now")]
    public void TheTextsFollowTheSystemLanguage(string language, string title, string later, string feedback, string rate)
    {
        using var game = Prompt(language: language);
        GameEnds(game, 4);
        Assert.Equal(title, Manager.Title!.Text);
        Assert.Equal(later, Manager.ButtonText!.Text);
        Press(game, "RateStar1");
        Assert.Equal(feedback, Manager.ButtonText.Text);
        Press(game, "RateStar3");
        Assert.Equal(rate, Manager.ButtonText.Text);
    }

    [Theory]
    [InlineData(1, "mailto:team@example.org?subject=Feedback%20about%20your%20game&body=")]
    [InlineData(4, "market://details?id=org.example.boules")]
    public void TheStoreIdentifierAndTheAddressComeFromTheOptions(int star, string url)
    {
        using var game = Prompt(extra: new() { [RatePanel.EmailOption] = "team@example.org", [RatePanel.PackageOption] = "org.example.boules" });
        GameEnds(game, 4);
        Press(game, "RateStar" + (star + 1));
        Press(game, "RateAction");
        Assert.Equal([url], Opened(1));
    }

    [Fact]
    public void WithNoPromptInTheSceneAGameEndDoesNothing()
    {
        using var game = new GameHarness("empty", register: host => host.Scenes.Register("empty", scene => scene.Create("nothing")));
        Prefs.SetInt(RateManager.NrateKey, 4);
        RatePrompt.SetRate();
        Assert.Null(RateManager.Instance);
        Assert.Equal(0, Prefs.GetInt(RateManager.RatedKey));
    }

    [Theory]
    [InlineData("a b+c", "a%20b%2bc")]
    [InlineData("é", "%c3%a9")]
    [InlineData("", "")]
    [InlineData("Feedback about your game", "Feedback%20about%20your%20game")]
    [InlineData("x@y&z=1?", "x%40y%26z%3d1%3f")]
    [InlineData("line\nend~", "line%0aend~")]
    [InlineData("@&;:<=>?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3d%3e%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("a-b_c.d*e(f)", "a-b_c.d*e(f)")]
    public void TextIsEscapedByteByByteForUrls(string text, string escaped) =>
        Assert.Equal(escaped, RateManager.EscapeUrl(text));

    [Fact]
    public void TheFeedbackUrlKeepsTheAddressAndEscapesSubjectAndBody() =>
        Assert.Equal("mailto:me@x.org?subject=Hi%20there&body=Nice%21", RateManager.FeedbackUrl("me@x.org", "Hi there", "Nice!"));
}
