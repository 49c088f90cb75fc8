/*
 * Checks that a game written to a match file reads back the same within the file's rounding, and
 * that a file which is cut, altered, of another kind or of another version gives null and a
 * refusal text instead of a game. SmallGame is the common sample and Written puts it on disk; the
 * refusal tests then change its bytes and read them again. Reading by path puts the file's name
 * before the refusal, reading from bytes does not. The last tests cover the folder of kept games,
 * its order and its limit.
 */
using System.Numerics;
using Carreau.Engine.Physics;
using Carreau.Game.Replays;

namespace Carreau.Game.Tests.Replays;

public sealed class MatchFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-matchfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A small game: the jack's throw, then a ball that knocks it on, and a ball that left the pitch.</summary>
    public static MatchRecord SmallGame()
    {
        // A sample gives step, body index, position and rotation, the index pointing into the list
        // of bodies. Steps may be skipped: this take has 3 steps but no sample for step 2.
        var jackTake = new BodyTake(0.02f, 3, [new TakeBody("cochonet", 0, null)],
        [
            new PoseSample(0, 0, new Vector3(0, 3, -5), Quaternion.Identity),
            new PoseSample(1, 0, new Vector3(0, 2.5f, 10), Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f)),
            new PoseSample(3, 0, new Vector3(0.25f, 0.15f, 60.125f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.3f)),
        ]);
        // Body 0 is the jack, lying where the first take left it; the ball, body 1, has a sample
        // at step 120 and the jack moves at 121. Body 2 is last sampled at step 200 and is gone
        // from step 250 of 300.
        var ballTake = new BodyTake(0.02f, 300, [new TakeBody("cochonet", 0, null), new TakeBody("boule_joueur1", 0, null), new TakeBody("boule_computer1", 0, 250)],
        [
            new PoseSample(0, 0, new Vector3(0.25f, 0.15f, 60.125f), Quaternion.Identity),
            new PoseSample(0, 1, new Vector3(0, 12, -5), Quaternion.Identity),
            new PoseSample(0, 2, new Vector3(3, 0.37f, 58), Quaternion.Identity),
            new PoseSample(120, 1, new Vector3(0.1f, 0.37f, 59.5f), Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f))),
            new PoseSample(121, 0, new Vector3(0.3f, 0.15f, 61f), Quaternion.Identity),
            new PoseSample(200, 2, new Vector3(18.5f, 0.37f, 58), Quaternion.Identity),
        ]);
        // The milliseconds, the negative seed and the ï in the name are values that a coarser
        // date, an unsigned number or an ASCII text would lose.
        var header = new MatchHeader
        {
            StartedUtc = new DateTime(2027, 1, 3, 10, 15, 0, 250, DateTimeKind.Utc),
            Mode = MatchMode.Computer,
            ComputerLevel = 70,
            BallsPerRound = 3,
            PointsToWin = 7,
            Venue = 3,
            Player1Ball = 2,
            OpponentBall = 5,
            Seed = -123456,
            Player1Name = "Anaïs",
            OpponentName = "Computer",
            Player1Score = 7,
            OpponentScore = 4,
        };
        // Looks stand in the order of the take's bodies, one for each: one for the jack's throw,
        // three for the ball's.
        return new MatchRecord(header,
        [
            new RecordedThrow(ThrowSide.Player1, true, 0, 0, jackTake, [ReplayLook.Jack]),
            new RecordedThrow(ThrowSide.Opponent, false, 6, 4, ballTake, [ReplayLook.Jack, ReplayLook.Steel0 + 2, ReplayLook.Outside]),
        ]);
    }

    private string Written(MatchRecord match)
    {
        string path = Path.Combine(_dir, "game" + MatchFile.Extension);
        MatchFile.Write(path, match);
        return path;
    }

    private static void AssertSame(MatchRecord expected, MatchRecord actual)
    {
        // The header read is another object than the one written, so this passes only because
        // headers compare by value.
        Assert.Equal(expected.Header, actual.Header);
        // Counted first, because Zip stops at the shorter list and would pass over a missing
        // throw.
        Assert.Equal(expected.Throws.Count, actual.Throws.Count);
        foreach (var (e, a) in expected.Throws.Zip(actual.Throws))
        {
            Assert.Equal((e.Side, e.IsJack, e.Player1Score, e.OpponentScore), (a.Side, a.IsJack, a.Player1Score, a.OpponentScore));
            Assert.Equal(e.Looks, a.Looks);
            Assert.Equal((e.Take.StepSeconds, e.Take.StepCount), (a.Take.StepSeconds, a.Take.StepCount));
            Assert.Equal(e.Take.Bodies, a.Take.Bodies);
            AssertSamePoses(e.Take.Samples, a.Take.Samples);
        }
    }

    /// <summary>The file keeps positions to 0.01 mm (1/10000 of a unit) and rotations to 1/32767 of each component.</summary>
    internal static void AssertSamePoses(IReadOnlyList<PoseSample> expected, IReadOnlyList<PoseSample> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        foreach (var (e, a) in expected.Zip(actual))
        {
            Assert.Equal((e.Step, e.Body), (a.Step, a.Body));
            Assert.True(Vector3.Distance(e.Position, a.Position) <= 1e-4f, $"step {e.Step}: {a.Position} for {e.Position}");
            // The rotation read back is of unit length, so the expected one is normalized before
            // comparing. The dot product is taken without its sign because q and -q are the same
            // turn. It is the cosine of half the angle between them, so 1 - 1e-6 allows about 0.16
            // degrees.
            var q = Quaternion.Normalize(e.Rotation);
            Assert.True(MathF.Abs(Quaternion.Dot(q, a.Rotation)) > 1f - 1e-6f, $"step {e.Step}: {a.Rotation} for {q}");
        }
    }

    [Fact]
    public void AMatchFile_ReadsBackAsItWasWritten()
    {
        var game = SmallGame();
        var read = MatchFile.Read(Written(game), out string? refusal);
        Assert.Null(refusal);
        AssertSame(game, read!);
        // The jack's last sample is at step 121 of 300, and its final pose must be that one,
        // carried on to the end of the take.
        var (jackAt, jackTurn) = read!.Throws[1].Take.FinalPoses()[0];
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.15f, 61f), jackAt) <= 1e-4f);
        Assert.Equal(Quaternion.Identity, jackTurn);
        // The step given for a body's end is itself the first at which it no longer shows.
        Assert.False(read.Throws[1].Take.Bodies[2].ShowsAt(250));
    }

    /// <summary>
    /// A file is 4 bytes of magic, 2 of version, 4 of body length and 32 of SHA-256, 42 in all, and
    /// then the body. So 10 stops just before the checksum and 42 just before the body. The
    /// negative values are markers, turned into lengths by the test.
    /// </summary>
    public static TheoryData<string, int> Cuts => new()
    {
        { "empty", 0 },
        { "magic only", 4 },
        { "no checksum", 10 },
        { "header only", 42 },
        { "half", -2 },
        { "last byte gone", -1 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void ACutShortFile_IsRefusedAsDamagedOrNotAMatchFile(string what, int keep)
    {
        var bytes = File.ReadAllBytes(Written(SmallGame()));
        // For a file of 500 bytes, -1 keeps 499 and -2 keeps 250; other values are the length
        // itself.
        int length = keep switch { -1 => bytes.Length - 1, -2 => bytes.Length / 2, _ => keep };
        File.WriteAllBytes(Path.Combine(_dir, "cut" + MatchFile.Extension), bytes[..length]);

        var read = MatchFile.Read(Path.Combine(_dir, "cut" + MatchFile.Extension), out string? refusal);

        Assert.Null(read);
        Assert.NotNull(refusal);
        Assert.StartsWith("cut" + MatchFile.Extension + ": ", refusal);
        // Below 6 bytes the version is not complete, so the lengths 0 and 4 may also be refused as
        // not a match file. From 6 bytes on only the damaged refusal will do.
        Assert.True(refusal.Contains(MatchFile.Damaged) || length < 6 && refusal.Contains(MatchFile.NotAMatchFile), $"{what}: {refusal}");
    }

    /// <summary>
    /// Offset 6 is in the body length, 12 in the checksum, 42 is the first byte of the body, 60
    /// lies further in and -1 is the last byte. Offsets 0 to 5 are left out, as magic and version
    /// have refusals of their own.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(42)]
    [InlineData(60)]
    [InlineData(-1)]
    public void AFileWithAFlippedByte_IsRefusedAsDamaged(int at)
    {
        var bytes = File.ReadAllBytes(Written(SmallGame()));
        // The XOR flips a single bit, so the byte is sure to differ from what was written.
        bytes[at < 0 ? bytes.Length + at : at] ^= 0x20;
        Assert.Null(MatchFile.Read(bytes, out string? refusal));
        Assert.StartsWith(MatchFile.Damaged, refusal);
    }

    [Fact]
    public void AFileOfAnotherKind_IsRefusedAsNotAMatchFile()
    {
        var bytes = File.ReadAllBytes(Written(SmallGame()));
        // Only the first letter of the magic changes; the rest is still a whole match file, so the
        // refusal can come from nothing but the magic.
        bytes[0] = (byte)'P';
        Assert.Null(MatchFile.Read(bytes, out string? refusal));
        Assert.Equal(MatchFile.NotAMatchFile, refusal);
        Assert.Null(MatchFile.Read("{\"not\": \"a match\"}"u8, out refusal));
        Assert.Equal(MatchFile.NotAMatchFile, refusal);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(65535)]
    public void AFileOfAnotherFormatVersion_IsRefusedSayingSo(int version)
    {
        var bytes = File.ReadAllBytes(Written(SmallGame()));
        // The version is the two bytes after the magic. The checksum covers the body alone and
        // still fits, so the version must be what refuses the file.
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 2), (ushort)version);
        Assert.Null(MatchFile.Read(bytes, out string? refusal));
        Assert.Equal(MatchFile.OtherVersion(version), refusal);
        Assert.Contains($"format {version}", refusal);
    }

    [Fact]
    public void ABodyThatIsNotAGame_IsRefusedAsDamagedEvenWithItsChecksumRight()
    {
        // Bytes that unpack as Deflate but hold no game, under a checksum made for them.
        var body = new byte[] { 0x03, 0x00 };
        // Put together by hand in the order magic, version, length, checksum, body. All the fields
        // before the body are right, so the refusal has to come from reading the body itself.
        var file = new List<byte>("CRMF"u8.ToArray());
        file.AddRange(BitConverter.GetBytes((ushort)MatchFile.Version));
        file.AddRange(BitConverter.GetBytes(body.Length));
        file.AddRange(System.Security.Cryptography.SHA256.HashData(body));
        file.AddRange(body);
        Assert.Null(MatchFile.Read(file.ToArray(), out string? refusal));
        Assert.StartsWith(MatchFile.Damaged, refusal);
    }

    [Fact]
    public void AMissingFile_IsRefusedSayingItCannotBeRead()
    {
        // A file that cannot be opened comes back as a refusal like the others, not as an
        // exception.
        Assert.Null(MatchFile.Read(Path.Combine(_dir, "gone" + MatchFile.Extension), out string? refusal));
        Assert.StartsWith("gone" + MatchFile.Extension + ": cannot be read", refusal);
    }

    [Fact]
    public void KeptGames_AreListedNewestFirst_AndOnlyTheLastTwentyStay()
    {
        var files = new MatchFiles(_dir);
        var start = new DateTime(2027, 1, 3, 9, 0, 0, DateTimeKind.Utc);
        var saved = new List<string>();
        // With the extra one below, 26 games are saved. If twenty stay, they are those of minutes
        // 6 to 24 and the second of minute 24.
        for (int i = 0; i < 25; i++)
            saved.Add(files.Save(SmallGame(), start.AddMinutes(i)));
        // Two in the same millisecond are both kept, the second listed first.
        saved.Add(files.Save(SmallGame(), start.AddMinutes(24)));

        var listed = files.List();
        Assert.Equal(MatchFiles.Kept, listed.Count);
        // Saved runs from oldest to newest, so its reverse, cut to the limit, is the expected
        // list; the order counts as well as the content.
        Assert.Equal(Enumerable.Reverse(saved).Take(MatchFiles.Kept), listed);
        // Older games must be gone from the folder, not merely left out of the list.
        Assert.Equal(MatchFiles.Kept, Directory.GetFiles(files.Folder).Length);
        Assert.All(listed, path => Assert.NotNull(MatchFile.Read(path, out _)));
    }

    /// <summary>
    /// Listing before anything was saved gives an empty list and does not throw.
    /// </summary>
    [Fact]
    public void NoKeptGames_ListsNothing() => Assert.Empty(new MatchFiles(_dir).List());
}
