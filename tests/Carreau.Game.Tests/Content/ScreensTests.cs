using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Balls;
using Carreau.Game.Content.Screens;

namespace Carreau.Game.Tests.Content;

public sealed class ScreensTests
{
    [Fact]
    public void ButtonPicturesFillTheSlotsTheScreensRead()
    {
        var ui = GamePictures.UiTextures();
        Assert.Equal(14, ui.Length);
        foreach (int slot in new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 12, 13 })
            Assert.NotNull(ui[slot]);
        Assert.Null(ui[10]);
        Assert.Null(ui[11]);
        Assert.NotSame(ui[8], ui[9]);

        var select = GamePictures.SelectButtons();
        Assert.NotNull(select[4]);
        var (assisOn, assisOff, deboutOn, deboutOff) = GamePictures.StanceButtons();
        Assert.Equal(4, new[] { assisOn, assisOff, deboutOn, deboutOff }.Distinct().Count());
        Assert.NotNull(GamePictures.LeaderboardButton());
    }

    [Fact]
    public void EveryScoreHasABadgeOnEachSide()
    {
        var badges = GamePictures.ScoreBadges();
        Assert.Equal(28, badges.Length);
        // Score 13 is drawn from slot 13 for the player and 27 for the opponent: different colours, same number.
        Assert.NotEqual(badges[13].Image.Pixels, badges[27].Image.Pixels);
        Assert.All(badges, b => Assert.True(Opaque(b.Image) > 0));
    }

    [Fact]
    public void EachBallTypeHasAnIconAndACard()
    {
        int types = BallTypes.Count;
        Assert.Equal(types, GamePictures.BallIcons().Length);
        Assert.Equal(types, GamePictures.BallPictures().Length);
        // The types differ in tint and engraving, so no two icons are alike.
        var icons = GamePictures.BallIcons();
        for (int a = 0; a < types; a++)
            for (int b = a + 1; b < types; b++)
                Assert.NotEqual(icons[a].Image.Pixels, icons[b].Image.Pixels);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(2, 4, 6)]
    [InlineData(3, 8, 10)]
    [InlineData(4, 12, 14)]
    [InlineData(5, 16, 18)]
    public void EachVenueHasAButtonInBothLanguages(int venue, int english, int french)
    {
        var buttons = GamePictures.VenueButtons();
        Assert.Equal(20, buttons.Length);
        Assert.Equal((english, french), GamePictures.VenueSlotsByVenue[venue]);
        Assert.NotNull(buttons[english]);
        Assert.NotNull(buttons[french]);
        Assert.NotEqual(buttons[english]!.Image.Pixels, buttons[french]!.Image.Pixels);
    }

    [Fact]
    public void RatingBarsCoverEveryRatingAndFillWithIt()
    {
        var bars = GamePictures.RatingBars();
        Assert.Equal(8, bars.Length);
        var (weight, force, time) = BallRatings.Tables();
        Assert.All(weight.Concat(force).Concat(time), r => Assert.InRange(r, 0, 5));
        // A higher rating lights more of the bar in warm gold.
        var lit = bars.Take(6).Select(b => b.Image.Pixels.Count(p => p.A > 200 && p.R > 200 && p.B < 120)).ToArray();
        for (int r = 1; r < 6; r++)
            Assert.True(lit[r] > lit[r - 1], $"rating {r} lights {lit[r]} pixels, rating {r - 1} lights {lit[r - 1]}");
        Assert.NotEqual(bars[6].Image.Pixels, bars[7].Image.Pixels);
    }

    [Fact]
    public void DialsAreRegisteredForBothSidesInTheirColours()
    {
        var options = new HostOptions { SettingsDirectory = Path.Combine(Path.GetTempPath(), "carreau-tests-" + Guid.NewGuid().ToString("N")), Language = "en" };
        using var host = GameSetup.CreateHost(options, new HeadlessBackend(options));
        Assert.NotNull(host.Resources.Load<GuiSkin>("mySkin"));
        foreach (string path in new[] { "timer/timer_", "timer/timer-b_" })
        {
            bool opponent = path.EndsWith("-b_", StringComparison.Ordinal);
            var dial = host.Resources.Load<DialPictures>(path);
            Assert.NotNull(dial);
            Assert.Equal(opponent, dial.Right);
            // The watch is drawn 0.28 of the dial's square, 0.4 layout widths wide: its pictures are made that size.
            Assert.Equal(DialPictures.WatchSide(0.4f * Screen.Width), dial.Watch.Width);
            Assert.True(Team(dial.Wedge.Image, opponent) > dial.Wedge.Width * dial.Wedge.Height / 8, $"{path}: the wedge is not in the side's colour");
            Assert.Equal(0, Team(dial.Wedge.Image, !opponent));
            Assert.False(host.Resources.Has(path + 1), $"{path}1: the dial is no longer a picture per position");
        }
    }

    private static int Opaque(Image image) => image.Pixels.Count(p => p.A > 250);

    private static int Team(Image image, bool opponent) =>
        image.Pixels.Count(p => p.A > 250 && (opponent ? p.B > p.R + 60 : p.R > p.B + 80 && p.G < 170));
}
