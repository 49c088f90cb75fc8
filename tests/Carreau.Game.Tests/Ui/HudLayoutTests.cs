using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;
using Carreau.Game.Throws;
using Carreau.Game.Ui;

namespace Carreau.Game.Tests.Ui;

/// <summary>The in-game display and the menu laid out from small portrait windows to large landscape ones.</summary>
public class HudLayoutTests : GameTest
{
    [Theory]
    [InlineData(540, 960, 540f)]
    [InlineData(320, 480, 320f)]
    [InlineData(600, 600, 600f)]
    [InlineData(960, 600, 337.5f)]
    [InlineData(1920, 1080, 607.5f)]
    [InlineData(2560, 1440, 810f)]
    public void PortraitLaysOutOnItsWidth_LandscapeOnThe916WindowOfItsHeight(int w, int h, float layout) =>
        Assert.Equal(layout, HudLayout.Width(w, h));

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(300, 600, 0f)]
    [InlineData(1080, 1920, 3f)]
    [InlineData(960, 600, 1f)]
    [InlineData(640, 400, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1440, 2f)]
    public void TheMenuScale_FollowsTheWidthInPortrait_AndTheHeightInLandscape(int w, int h, float ratio) =>
        Assert.Equal(ratio, MainMenu.Ratio(w, h));

    public static TheoryData<int, int> Windows => new() { { 320, 480 }, { 540, 960 }, { 960, 600 }, { 1920, 1080 }, { 2560, 1440 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheDisplay_KeepsItsShareOfTheHeight_AndItsCorners_OnEveryWindow(int w, int h)
    {
        Start(options: o => o with { Width = w, Height = h });
        MatchSetup.AtPlayerTurn(Game);
        var c = Running.Match.Controller!;
        Game.Host.RunFrame();
        var quads = Game.Drawn.OfType<GuiQuad>().Where(q => q.Texture is not null).ToList();
        Rect Of(string name) => quads.FirstOrDefault(q => q.Texture!.Name == name)?.Rect
            ?? throw new InvalidOperationException($"{name} not drawn; drawn: {string.Join(", ", quads.Select(q => q.Texture!.Name).Distinct())}");
        float layout = HudLayout.Width(w, h);
        var mine = Of("score0");
        var theirs = Of("score14");
        // The badges: 0.12 layout widths, in the top corners.
        Assert.Equal(0.12f * layout, mine.Height, 2);
        Assert.Equal(0f, mine.X, 2);
        Assert.Equal(w, theirs.XMax, 2);
        if (w > h)
        {
            // In landscape every element takes the share of the height it takes on the 540 × 960 design.
            Assert.True(MathF.Abs(0.12f * 540 / 960 - mine.Height / h) < 1e-4f, $"badge {mine.Height} px high in a {h} px window");
        }
        // The stance buttons keep to the bottom corners; nothing leaves the window's sides.
        var stances = quads.Where(q => q.Texture!.Name.StartsWith("stance", StringComparison.Ordinal)).Select(q => q.Rect).ToList();
        Assert.Equal(2, stances.Count);
        Assert.Equal(0f, stances.Min(r => r.X), 2);
        Assert.Equal(w, stances.Max(r => r.XMax), 2);
        foreach (var q in quads)
            Assert.True(q.Rect.X >= -0.5f && q.Rect.XMax <= w + 0.5f, $"{q.Texture!.Name} at {q.Rect} leaves a {w} px window");
        // The score labels sit on their badges.
        var label = c.PlayerScoreText!.ScreenRect(w, h);
        Assert.True(Vector2.Distance(label.Center, mine.Center) < 0.02f * layout, $"label at {label.Center}, badge at {mine.Center}");
    }

    [Fact]
    public void AfterTheWindowIsResized_TheDragMapsOverTheNewWindow()
    {
        Start();
        MatchSetup.AtJackPhase(Game);
        Game.Backend.ScreenWidth = 960;
        Game.Backend.ScreenHeight = 600;
        Game.Host.RunFrame();
        var c = Running.Match.Controller!;
        var head = GameObject.Find("MainCamera")!.GetComponent<Engine.Rendering.Camera>()!.WorldToScreenPoint(new Vector3(0, 5, c.AimLength + c.ArrowBack));
        // Half way up the new window, 40 px right of its centre.
        Game.Drag(new Vector2(head.X, 600 - head.Y), new Vector2(520, 300));
        Assert.Equal((300f / 600 * 50 - 5, 40 * 0.25f), (c.AimLength, c.ArrowAngle));
        Assert.Equal(JackStep.Thrown, Running.Match.JackStep);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryMenuPage_KeepsItsControlsInTheWindow(int w, int h)
    {
        Start(SceneNames.Menu, o => o with { Width = w, Height = h });
        Game.Host.RunFrame();
        foreach (int page in new[] { MainMenu.MainPage, MainMenu.PreferencesPage, MainMenu.CreditsPage, MainMenu.ChallengePage, MainMenu.InstructionsPage, MainMenu.InstructionsPage2, MainMenu.StatisticsPage })
        {
            Running.Menu.Page = page;
            Game.Host.RunFrame();
            Game.Host.RunFrame();
            foreach (var text in Game.Drawn.OfType<GuiText>())
            {
                var top = Vector2.Transform(new Vector2(text.Rect.X, text.Rect.Y), text.Transform);
                var bottom = Vector2.Transform(new Vector2(text.Rect.XMax, text.Rect.YMax), text.Transform);
                Assert.True(top.Y >= 0 && bottom.Y <= h && top.X >= 0 && bottom.X <= w, $"page {page}: \"{text.Text}\" from {top} to {bottom} leaves the {w}x{h} window");
            }
        }
    }
}
