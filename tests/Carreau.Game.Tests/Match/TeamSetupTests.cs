/*
 * Drives the team set-up of the running game scene with clicks and typed keys, then compares the
 * seats held by Running.Match with the texts that were drawn. Most tests run three frames, pick a
 * format by its caption, and press the hot-seat card at a position worked out from the screen
 * size. From there they change seats and names, or check that the texts fit. SeatTexts and Nth
 * turn the drawn commands back into seat captions and click positions, so a frame must have been
 * drawn before either is of use.
 */
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Match;

/// <summary>The format row of the main screen and the seats of a hot-seat team game.</summary>
public sealed class TeamSetupTests
{
    /// <summary>
    /// The card is pressed by position, not by caption. Screen is read at the call, so the harness
    /// has to exist by then.
    /// </summary>
    private static Vector2 HotSeatCard()
    {
        // The factor comes to Height / 3600: on a screen 3600 high k is 1 and the card's point
        // lies at y = 1222; at 960 high it lies at about 326.
        float k = Screen.Height / 3420f * 0.95f;
        return new Vector2(Screen.Width / 2f, (850 + 372) * k);
    }

    [Fact]
    public void DoublesForTwoPlayers_OpensTheSeats_WhereAPressMakesASeatTheComputer_ThenPlayGoesToTheVenues()
    {
        using var game = new GameHarness(SceneNames.Game);
        // The frames draw the format row, which ClickText needs in order to find its caption.
        for (int i = 0; i < 3; i++)
            game.Host.RunFrame();
        game.ClickText("Doubles");
        game.Click(HotSeatCard());
        Assert.Equal(MatchPhase.SeatScreen, Running.Match.Phase);
        Assert.Equal(["Player 1", "person", "Player 2", "person", "Player 3", "person", "Player 4", "person"], SeatTexts(game));

        // Nth counts from 0, so this is the third "person", the seat of Player 3.
        game.Click(Nth(game, "person", 2));
        // A press on a computer seat steps its level, here from Easy to Medium.
        game.ClickText("computer · Easy");
        // Seat 3 no longer reads "person", so index 2 now falls on Player 4.
        game.Click(Nth(game, "person", 2));
        Assert.Equal(["Player 1", "person", "Player 2", "person", "Computer 3", "computer · Medium", "Computer 4", "computer · Easy"], SeatTexts(game));
        var m = Running.Match;
        Assert.Equal(GameFormat.Doubles, m.Format);
        // A lower number is a stronger computer: Medium is 70 and Easy is 150. Seats 3 and 4 make
        // up the opponent side.
        Assert.Equal([(PlayerKind.Computer, (int?)70), (PlayerKind.Computer, 150)], m.OpponentSide.Players.Select(p => (p.Kind, p.Level)));
        Assert.Equal(["Player 1", "Player 2"], m.PlayerSide.Players.Select(p => p.Name));
        Assert.Equal(3, m.PlayerBallsPerRound);

        game.ClickText("Play");
        Assert.Equal(MatchPhase.VenueScreen, m.Phase);
        // The way back depends on the kind of game: a hot-seat team game returns from the venues
        // to its seats, while a single game against the computer returns to the levels.
        Assert.Equal(MatchPhase.SeatScreen, m.Controller!.ScreenBack(MatchPhase.VenueScreen));
    }

    [Fact]
    public void APressOnASeatsName_TypesANewOne_AndEnterEndsIt_NeverLeavingItEmpty()
    {
        using var game = new GameHarness(SceneNames.Game);
        for (int i = 0; i < 3; i++)
            game.Host.RunFrame();
        game.ClickText("Doubles");
        game.Click(HotSeatCard());
        game.ClickText("Player 1");
        // "Player 1" has eight characters, so eight backspaces, each given its own frame, are
        // enough to empty it.
        for (int i = 0; i < 8; i++)
        {
            game.Backend.RepeatKey(Key.Backspace);
            game.Host.RunFrame();
        }
        game.Backend.TypeText("Ana");
        game.Host.RunFrame();
        game.Backend.PressKey(Key.Enter);
        game.Host.RunFrame();
        game.Host.RunFrame();
        Assert.Equal("Ana", Running.Match.PlayerSide.Players[0].Name);
        // Enter only ended the typing; had it also pressed a button, the seat screen could have
        // been left.
        Assert.Equal(MatchPhase.SeatScreen, Running.Match.Phase);

        game.ClickText("Player 4");
        for (int i = 0; i < 8; i++)
        {
            game.Backend.RepeatKey(Key.Backspace);
            game.Host.RunFrame();
        }
        // With the name emptied only the cursor is drawn, so "_" is the text to press. The press
        // ends the typing and the given name comes back.
        game.ClickText("_");
        Assert.Equal("Player 4", Running.Match.OpponentSide.Players[1].Name);
        // EditName can be checked without a scene: letters with accents, digits, the hyphen and
        // the apostrophe are kept, "!" and "?" are dropped, a backspace takes the last character,
        // and 20 letters are cut to LongestName.
        Assert.Equal("Zoé-Anne'1", TeamSeats.EditName("", "Zoé-Anne'1!?", backspace: false));
        Assert.Equal("Zoé-Anne'", TeamSeats.EditName("Zoé-Anne'1", "", backspace: true));
        Assert.Equal(TeamSeats.LongestName, TeamSeats.EditName("", new string('a', 20), backspace: false).Length);
    }

    [Fact]
    public void TypingOverAGivenName_ReplacesIt_AndEnterEndsItStartingNoOther()
    {
        using var game = new GameHarness(SceneNames.Game);
        for (int i = 0; i < 3; i++)
            game.Host.RunFrame();
        game.ClickText("Doubles");
        game.Click(HotSeatCard());
        game.ClickText("Player 3");
        // No backspace comes first: the first typed text replaces "Player 3" as a whole rather
        // than being added to it.
        game.Backend.TypeText("Bo");
        game.Host.RunFrame();
        game.Backend.PressKey(Key.Enter);
        game.Host.RunFrame();
        // A letter typed after Enter must land nowhere. If the typing had moved on to another
        // seat, the "x" would show up in one of the four names below.
        game.Backend.TypeText("x");
        game.Host.RunFrame();
        game.Host.RunFrame();
        Assert.Equal(["Player 1", "Player 2"], Running.Match.PlayerSide.Players.Select(p => p.Name));
        Assert.Equal(["Bo", "Player 4"], Running.Match.OpponentSide.Players.Select(p => p.Name));
        Assert.DoesNotContain(game.Texts, t => t.EndsWith('_'));
    }

    [Theory]
    [InlineData("en", "Triples")]
    [InlineData("fr", "Triplette")]
    public void TheSeatsScreensTexts_FitTheirBoxes_InEitherLanguage(string language, string triples)
    {
        using var game = new GameHarness(SceneNames.Game, options: o => o with { Language = language });
        for (int i = 0; i < 3; i++)
            game.Host.RunFrame();
        game.ClickText(triples);
        game.Click(HotSeatCard());
        Assert.Equal(MatchPhase.SeatScreen, Running.Match.Phase);
        // Empty texts take no room and are skipped; the others are measured with the same font
        // size and weight they are drawn with.
        foreach (var text in game.Drawn.OfType<GuiText>().Where(t => t.Text.Length > 0))
        {
            var lines = text.WordWrap ? TextMetrics.Wrap(text.Text, text.FontSize, text.Rect.Width, text.Bold) : [text.Text];
            Assert.All(lines, line => Assert.True(TextMetrics.MeasureWidth(line, text.FontSize, text.Bold) <= text.Rect.Width,
                $"\"{line}\" overflows its {text.Rect.Width} px"));
            // A line counts as high as its font size, so three lines at size 20 need a box at
            // least 60 high.
            Assert.True(lines.Count * text.FontSize <= text.Rect.Height, $"\"{text.Text}\" takes {lines.Count} lines in {text.Rect.Height} px");
        }
    }

    /// <summary>The texts of the seat buttons, in order.</summary>
    private static List<string> SeatTexts(GameHarness game) =>
        [.. game.Texts.Where(t => t.StartsWith("Player ", StringComparison.Ordinal) || t.StartsWith("Computer ", StringComparison.Ordinal) || t == "person" || t.StartsWith("computer · ", StringComparison.Ordinal))];

    /// <summary>Where the <paramref name="n"/>-th (from 0) text <paramref name="text"/> was drawn.</summary>
    private static Vector2 Nth(GameHarness game, string text, int n)
    {
        // The order is that of drawing, and ElementAt throws when fewer than n + 1 such texts were
        // drawn.
        var cmd = game.Drawn.OfType<GuiText>().Where(t => t.Text == text).ElementAt(n);
        // The rectangle is in the control's own space; the transform takes its centre to the
        // screen, where clicks are given.
        return Vector2.Transform(cmd.Rect.Center, cmd.Transform);
    }

    [Fact]
    public void TriplesAgainstTheComputer_SeatsPlayerOneWithComputerTeammates_TwoBallsEach()
    {
        using var game = new GameHarness(SceneNames.Game);
        for (int i = 0; i < 3; i++)
            game.Host.RunFrame();
        game.ClickText("Triples");
        float k = Screen.Height / 3420f * 0.95f;
        // The card for a game against the computer is 750 units above the hot-seat one, in the
        // same scale.
        game.Click(new Vector2(Screen.Width / 2f, (100 + 372) * k));
        var m = Running.Match;
        Assert.Equal(MatchPhase.LevelScreen, m.Phase);
        Assert.Equal([PlayerKind.Person, PlayerKind.Computer, PlayerKind.Computer], m.PlayerSide.Players.Select(p => p.Kind));
        // The opponents have no level yet, because it is chosen on the level screen that has just
        // opened.
        Assert.All(m.OpponentSide.Players, p => Assert.Equal((PlayerKind.Computer, (int?)null), (p.Kind, p.Level)));
        Assert.Equal((2, 2), (m.PlayerBallsPerRound, m.OpponentBallsPerRound));
    }

    [Fact]
    public void BackToSingles_TheNextGameIsOneAgainstOne_WithTheMenusBalls()
    {
        using var game = new GameHarness(SceneNames.Game);
        for (int i = 0; i < 3; i++)
            game.Host.RunFrame();
        game.ClickText("Triples");
        game.Click(HotSeatCard());
        game.Host.RunFrame();
        // The triples seating is still in place when the main screen returns, so picking Singles
        // has to replace both the seats and the ball counts.
        Running.Match.GoTo(MatchPhase.MainScreen);
        game.Host.RunFrame();
        game.ClickText("Singles");
        game.Click(HotSeatCard());
        var m = Running.Match;
        Assert.Equal(MatchPhase.VenueScreen, m.Phase);
        Assert.Equal(GameFormat.Singles, m.Format);
        Assert.Equal([PlayerKind.Person, PlayerKind.Person], m.Players.Select(p => p.Kind));
        Assert.Equal((MenuChoices.Current.BallsPerRound, MenuChoices.Current.BallsPerRound), (m.PlayerBallsPerRound, m.OpponentBallsPerRound));
    }
}
