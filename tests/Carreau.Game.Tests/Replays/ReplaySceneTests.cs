/*
 * Kept games are written to a temporary folder and then watched in a headless game, either
 * straight in the replay scene or by way of the menu's Replays page. Kept writes a record,
 * Watching opens the replay scene on its path, and Player finds the component that plays it. The
 * tests press keys, click texts and run frames, then read the player's state and the drawn texts.
 * They cover playing to the end, the controls, refused files, the list of games and whether texts
 * fit the window.
 */
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Replays;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Replays;

public sealed class ReplaySceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-replayscene-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Kept(string name, MatchRecord match)
    {
        string path = Path.Combine(_dir, name + MatchFile.Extension);
        MatchFile.Write(path, match);
        return path;
    }

    /// <summary>
    /// The path travels in the same Extra entry that the --replay option fills, so the scene opens
    /// as it does from the command line.
    /// </summary>
    private static GameHarness Watching(string path) =>
        new(ReplayScene.Name, options: o => o with { Extra = new Dictionary<string, string> { [ReplayChoice.OptionKey] = path } });

    /// <summary>
    /// Looked up anew at each use, so it belongs to the scene running at that moment.
    /// </summary>
    private static MatchPlayer Player => GameObject.Find(ReplayScene.PlayerName)!.GetComponent<MatchPlayer>()!;

    [Fact]
    public void AKeptGame_PlaysThrowAfterThrow_AndLeavesEveryBallWhereItRested()
    {
        var game = MatchFileTests.SmallGame();
        using var watch = Watching(Kept("small", game));
        Assert.NotNull(watch.TextStartingWith("Throw 1 of 2: Anaïs throws the jack"));
        // Reaching the last step of the second throw needs the player to go on from the first by
        // itself, as no key is pressed here.
        Assert.True(watch.Host.RunUntil(() => Player.ThrowIndex == 1 && Player.Playback!.Step >= Player.Playback.StepCount, 60f));
        watch.Host.RunFrame();

        Assert.NotNull(watch.TextStartingWith("Throw 2 of 2: Computer throws a ball"));
        var end = game.Throws[1].Take.FinalPoses();
        var standIns = Player.Playback!.StandIns;
        // To the file's 0.01 mm.
        Assert.True(Vector3.Distance(end[0].Position, standIns[0].Transform.Position) <= 1e-4f);
        Assert.True(Vector3.Distance(end[1].Position, standIns[1].Transform.Position) <= 1e-4f);
        Assert.False(standIns[2].ActiveSelf, "the ball that left the pitch is gone");
        // Three more seconds run past the end: with no third throw to go to, the player pauses
        // itself.
        watch.Host.RunFor(3f);
        Assert.True(Player.Paused, "the last throw stays on screen");
    }

    [Fact]
    public void PauseStepsAndSpeeds_MoveThePlaybackAsAsked()
    {
        using var watch = Watching(Kept("small", MatchFileTests.SmallGame()));
        watch.Backend.PressKey(Key.PageDown);
        watch.Host.RunFrame();
        Assert.Equal(1, Player.ThrowIndex);
        watch.Backend.PressKey(Key.Space);
        watch.Host.RunFrame();
        Assert.True(Player.Paused);
        // The step may be a fraction, since playback stops wherever the frame found it. From 3.4,
        // say, Right goes to 4 and "Step back" to 3, which is what the two Floor checks ask for.
        double at = Player.Playback!.Step;
        watch.Host.RunFor(1f);
        Assert.Equal(at, Player.Playback.Step);

        watch.Backend.PressKey(Key.Right);
        watch.Host.RunFrame();
        Assert.Equal(Math.Floor(at) + 1, Player.Playback.Step);
        watch.ClickText("Step back");
        Assert.Equal(Math.Floor(at), Player.Playback.Step);

        // Each press doubles or halves the speed: from 1 up to 2, then by two clicks on "Slower"
        // through 1 down to 0.5.
        watch.Backend.PressKey(Key.Up);
        watch.Host.RunFrame();
        Assert.Equal(2f, Player.Speed);
        watch.ClickText("Slower");
        watch.ClickText("Slower");
        Assert.Equal(0.5f, Player.Speed);
        watch.ClickText("Play");
        Assert.False(Player.Paused);
        watch.ClickText("Previous");
        Assert.Equal(0, Player.ThrowIndex);
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "cut", "the match file is damaged" },
        { "future", "a match file of format 9" },
        { "text", "not a Carreau match file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileThatCannotBePlayed_SaysWhy_AndLeadsBackToTheMenu(string kind, string said)
    {
        var bytes = File.ReadAllBytes(Kept("good", MatchFileTests.SmallGame()));
        // "cut" loses its last 7 bytes, "future" has the two bytes at offset 4 replaced by 9 and 0
        // with the rest kept, and "text" lacks even the opening bytes of a match file. Each must
        // be refused for its own reason.
        bytes = kind switch
        {
            "cut" => bytes[..(bytes.Length - 7)],
            "future" => [.. bytes[..4], 9, 0, .. bytes[6..]],
            _ => "hello"u8.ToArray(),
        };
        string path = Path.Combine(_dir, kind + MatchFile.Extension);
        File.WriteAllBytes(path, bytes);
        using var watch = Watching(path);
        var why = watch.TextStartingWith("This game cannot be played back: ");
        Assert.NotNull(why);
        Assert.Contains($"{kind}{MatchFile.Extension}: {said}", why);
        watch.ClickText("Back to the menu");
        Assert.Equal(SceneNames.Menu, watch.Host.Scene!.Name);
    }

    [Fact]
    public void TheReplaysPage_ListsTheLastTwentyGamesNewestFirst_AndPlaysThePickedOne()
    {
        var files = new MatchFiles(_dir);
        var start = new DateTime(2027, 1, 2, 20, 0, 0, DateTimeKind.Utc);
        // The games are a minute apart, from 20:00 to 20:23, so the number in the rival's name
        // also tells the age: 23 is the newest good one.
        for (int i = 0; i < 24; i++)
        {
            var game = MatchFileTests.SmallGame();
            files.Save(game with { Header = game.Header with { OpponentName = "Rival " + i } }, start.AddMinutes(i));
        }
        // The newest of all is damaged: listed, it says why when picked.
        string damaged = files.Save(MatchFileTests.SmallGame(), start.AddHours(1));
        // Only the first 50 bytes are put back under the same path, so the file keeps its place as
        // the newest.
        File.WriteAllBytes(damaged, File.ReadAllBytes(damaged)[..50]);

        using var watch = new GameHarness(SceneNames.Menu, options: o => o with { DataDirectory = _dir });
        watch.ClickText("Replays");
        var entries = Running.Menu.Replays.Entries;
        Assert.Equal(MatchFiles.Kept, entries.Count);
        Assert.Equal(damaged, entries[0].Path);
        Assert.NotNull(entries[0].Refusal);
        // The damaged file takes one of the twenty places, which leaves nineteen: rivals 23 down
        // to 5. The five oldest, 0 to 4, are not listed.
        Assert.Equal(Enumerable.Range(5, 19).Reverse().Select(i => "Rival " + i), entries.Skip(1).Select(e => e.Label[(e.Label.LastIndexOf("Rival", StringComparison.Ordinal))..]));
        // A page draws fewer lines than there are entries, and the damaged game's line has no
        // rival's name, so it is counted by its own opening words.
        Assert.Equal(ReplaysPage.Shown, watch.Texts.Count(t => t.Contains("Rival", StringComparison.Ordinal) || t.StartsWith(ReplaysPage.CannotBePlayed, StringComparison.Ordinal)));

        // Picking the damaged game must leave the menu open with the reason shown; only the next
        // pick changes the scene.
        watch.ClickText(entries[0].Label);
        Assert.Contains(MatchFile.Damaged, watch.TextStartingWith(Path.GetFileName(damaged)));
        Assert.Equal(SceneNames.Menu, watch.Host.Scene!.Name);

        watch.ClickText(entries[1].Label);
        Assert.Equal(ReplayScene.Name, watch.Host.Scene!.Name);
        Assert.NotNull(watch.TextStartingWith("Anaïs 7 – 4 Rival 23"));
    }

    [Fact]
    public void ATriplesGamesLongNames_FitItsLineOnTheReplaysPage()
    {
        // Three names of the greatest allowed length, joined as a side's name, give about the
        // longest line a triples game can have.
        string Side(char c) => string.Join(" & ", Enumerable.Range(0, 3).Select(i => new string(c, Carreau.Game.Match.TeamSeats.LongestName)));
        var game = MatchFileTests.SmallGame();
        new MatchFiles(_dir).Save(game with { Header = game.Header with { Player1Name = Side('a'), OpponentName = Side('b') } }, DateTime.UtcNow);
        using var watch = new GameHarness(SceneNames.Menu, options: o => o with { DataDirectory = _dir });
        watch.ClickText("Replays");
        var line = Assert.Single(watch.Drawn.OfType<GuiText>(), t => t.Text.Contains("aaa", StringComparison.Ordinal));
        // The width is measured at the size and weight the line was really drawn with, so text
        // shrunk to fit passes as well.
        Assert.True(TextMetrics.MeasureWidth(line.Text, line.FontSize, line.Bold) <= line.Rect.Width, $"\"{line.Text}\" overflows its {line.Rect.Width} px");
    }

    [Theory]
    [InlineData(320, 480)]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TheReplaysPageFull_AndThePlayersControls_KeepInTheWindow(int w, int h)
    {
        var files = new MatchFiles(_dir);
        for (int i = 0; i < 9; i++)
            files.Save(MatchFileTests.SmallGame(), new DateTime(2027, 1, 2, 20, i, 0, DateTimeKind.Utc));
        using var watch = new GameHarness(SceneNames.Menu, options: o => o with { DataDirectory = _dir, Width = w, Height = h });
        watch.ClickText("Replays");
        // Turning to the older page and back checks that both buttons can be clicked at this size
        // and leaves the first page on screen, where "Older" is expected.
        watch.ClickText("Older");
        watch.ClickText("Newer");
        AssertInside(watch, w, h, "Older");
        watch.ClickText(Running.Menu.Replays.Entries[0].Label);
        Assert.Equal(ReplayScene.Name, watch.Host.Scene!.Name);
        // The scene has just changed, so a frame is run before the player's controls are read from
        // the drawing.
        watch.Host.RunFrame();
        AssertInside(watch, w, h, "Faster");
    }

    /// <summary>
    /// The expected text proves that the right page was drawn, as the loop alone would pass on an
    /// empty one. Each rectangle's two opposite corners go through the text's transform first,
    /// because the limits are in window pixels while the rectangle is in the units of the layout.
    /// </summary>
    private static void AssertInside(GameHarness watch, int w, int h, string expected)
    {
        Assert.Contains(expected, watch.Texts);
        foreach (var text in watch.Drawn.OfType<GuiText>())
        {
            var top = Vector2.Transform(new Vector2(text.Rect.X, text.Rect.Y), text.Transform);
            var bottom = Vector2.Transform(new Vector2(text.Rect.XMax, text.Rect.YMax), text.Transform);
            Assert.True(top.Y >= 0 && bottom.Y <= h && top.X >= 0 && bottom.X <= w, $"\"{text.Text}\" from {top} to {bottom} leaves the {w}x{h} window");
        }
    }
}
