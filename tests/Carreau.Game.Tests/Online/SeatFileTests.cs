/*
 * Keeps an online game's seat on disk and checks what a game starting beside it makes of it. One
 * group of tests saves or hand-writes the file in a temporary directory, then loads it with a
 * fixed time. The other starts a headless game on the same directory and reads its screen after a
 * few frames. Those seats are dated from the real clock, because the game is not handed the fixed
 * one. Loading also cleans up: a seat that is expired or unreadable is deleted as well as refused.
 */
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Online;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Online;

/// <summary>The seat an online game keeps beside the settings, for a restarted game to take back.</summary>
public sealed class SeatFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own empty directory and
    /// the file counts below stay exact.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-seat-").FullName;
    private static readonly DateTimeOffset Now = new(2027, 1, 3, 9, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Has exactly the length a seat token must have. The damaged rows reuse it, so that their
    /// fault lies in another field.
    /// </summary>
    private static readonly string Token = new('a', Net.Protocol.ProtocolLimits.SeatTokenChars);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Zero or a negative number gives a hold already over at Now; 12.2 gives one ending 12,200 ms
    /// after it.
    /// </summary>
    private static HeldSeat Seat(double secondsLeft) => new("127.0.0.1:5055", "0A1B2C3D4E", Token, Now.AddSeconds(secondsLeft).ToUnixTimeMilliseconds(), 3, 5);

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why that type is written out in full where
    /// it is needed.
    /// </summary>
    private string Path => SeatFile.PathIn(_dir);

    /// <summary>Loads the seat, returning the log lines that name the file.</summary>
    private (HeldSeat? Seat, List<string> Lines) LoadLogged(DateTimeOffset now)
    {
        // The listener may hear lines from other code running meanwhile, even on other threads:
        // hence the filter on this test's own directory and the lock. The load runs before the
        // using block closes, so its lines are caught.
        var lines = new List<string>();
        using (Log.Listen((_, line) =>
        {
            if (line.Contains(_dir, StringComparison.Ordinal))
                lock (lines)
                    lines.Add(line);
        }))
            return (SeatFile.Load(_dir, now), lines);
    }

    [Fact]
    public void AKeptSeat_IsReadBackWhole_ByItsOwnerOnly_WithTheSecondsItIsStillHeld()
    {
        SeatFile.Save(_dir, Seat(12.2));
        Assert.Equal(Seat(12.2), SeatFile.Load(_dir, Now));
        // A part of a second counts as a whole one: 12.2 s left reads as 13.
        Assert.Equal(13, SeatFile.Load(_dir, Now)!.SecondsLeft(Now));
        // The seat is the directory's single file, so saving leaves no temporary file behind.
        Assert.Equal([SeatFile.FileName], Directory.GetFiles(_dir).Select(System.IO.Path.GetFileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path));

        // Written again, it replaces the old one.
        SeatFile.Save(_dir, Seat(30));
        Assert.Equal(30, SeatFile.Load(_dir, Now)!.SecondsLeft(Now));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ASeatWhoseHoldIsOver_IsRemoved(double secondsLeft)
    {
        // At zero the hold ends exactly at Now, and that already counts as over.
        SeatFile.Save(_dir, Seat(secondsLeft));
        Assert.Null(SeatFile.Load(_dir, Now));
        Assert.False(File.Exists(Path));
    }

    /// <summary>
    /// The complete objects share one shape and spoil one field each, such as a port above 65535 or
    /// a venue of 6. Their numeric hold lies far ahead, so they are refused for the damage and not
    /// for their age.
    /// </summary>
    public static TheoryData<string> Damaged =>
    [
        "",
        "not json",
        "{\"Server\":\"127.0.0.1:5055\",\"Room\":\"0A1B",
        "null",
        "[]",
        "{}",
        $"{{\"Server\":\"127.0.0.1:5055\",\"Room\":\"R\",\"Token\":\"short\",\"HeldUntilMs\":{long.MaxValue / 2},\"Venue\":0,\"BallType\":0}}",
        $"{{\"Server\":\"127.0.0.1:5055\",\"Room\":\"R\",\"Token\":\"{new string('z', Net.Protocol.ProtocolLimits.SeatTokenChars)}\",\"HeldUntilMs\":{long.MaxValue / 2},\"Venue\":0,\"BallType\":0}}",
        $"{{\"Server\":\"127.0.0.1:99999\",\"Room\":\"R\",\"Token\":\"{Token}\",\"HeldUntilMs\":{long.MaxValue / 2},\"Venue\":0,\"BallType\":0}}",
        $"{{\"Server\":\"127.0.0.1:5055\",\"Room\":\"\",\"Token\":\"{Token}\",\"HeldUntilMs\":{long.MaxValue / 2},\"Venue\":0,\"BallType\":0}}",
        $"{{\"Server\":\"127.0.0.1:5055\",\"Room\":\"R\",\"Token\":\"{Token}\",\"HeldUntilMs\":{long.MaxValue / 2},\"Venue\":6,\"BallType\":0}}",
        $"{{\"Server\":\"127.0.0.1:5055\",\"Room\":\"R\",\"Token\":\"{Token}\",\"HeldUntilMs\":{long.MaxValue / 2},\"Venue\":0,\"BallType\":-1}}",
        $"{{\"Server\":\"127.0.0.1:5055\",\"Room\":\"R\",\"Token\":\"{Token}\",\"HeldUntilMs\":\"soon\",\"Venue\":0,\"BallType\":0}}",
    ];

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedSeatFile_IsRemovedWithOneLogLine_AndOffersNothing(string content)
    {
        File.WriteAllText(Path, content);
        var (seat, lines) = LoadLogged(Now);
        Assert.Null(seat);
        // Assert.Single fails on no line or on several, and hands back the one it found.
        Assert.Contains("damaged", Assert.Single(lines), StringComparison.Ordinal);
        Assert.False(File.Exists(Path));
        // Several rows hold a full token, which must not reach the log even when the file is
        // refused.
        Assert.DoesNotContain(Token, string.Join("\n", lines), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("expired")]
    public void AGameStartingBesideADamagedOrExpiredSeat_ShowsItsMainScreen_WithNoOfferToRejoin(string kept)
    {
        string dir = _dir;
        if (kept == "garbage")
            File.WriteAllBytes(SeatFile.PathIn(dir), [0xFF, 0x00, 0x7B, 0x22]);
        else
            SeatFile.Save(dir, Seat(-1) with { HeldUntilMs = DateTimeOffset.UtcNow.AddSeconds(-1).ToUnixTimeMilliseconds() });
        using var game = new GameHarness(SceneNames.Game, options: o => o with { SettingsDirectory = dir, DataDirectory = dir });
        for (int i = 0; i < 3; i++)
            game.Host.RunFrame();
        Assert.Equal(MatchPhase.MainScreen, Running.Match.Phase);
        Assert.Null(game.TextStartingWith("Rejoin your game"));
        Assert.False(File.Exists(SeatFile.PathIn(dir)));
    }

    [Fact]
    public void AGameStartingBesideAHeldSeat_OffersToRejoinIt_CountingDown()
    {
        string dir = _dir;
        // Seat(0) only supplies the other fields; its hold is replaced by one 25 s from the real
        // present.
        SeatFile.Save(dir, Seat(0) with { HeldUntilMs = DateTimeOffset.UtcNow.AddSeconds(25).ToUnixTimeMilliseconds() });
        using var game = new GameHarness(SceneNames.Game, options: o => o with { SettingsDirectory = dir, DataDirectory = dir });
        for (int i = 0; i < 3; i++)
            game.Host.RunFrame();
        // Seconds round up, so 25 is the most it can show; the lower values leave time for a slow
        // start.
        Assert.Matches(@"^Rejoin your game \(2[0-5] s\)$", game.TextStartingWith("Rejoin your game"));
    }
}
