/*
 * Saves a recorded match to one file and loads it back, refusing input that fails its checks.
 * Writing packs the whole body in memory first, since the prefix needs its length and checksum.
 * Reading goes from cheap checks to costly ones: opening bytes, format version, length, checksum,
 * and only then unpacking, where counts and values are checked as they are read. The body carries
 * no field names or tags, so Pack and WriteThrow must stay in step with Unpack and ReadThrow,
 * field by field. No state is kept between calls.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Carreau.Engine.Physics;
using Carreau.Game.Menu;

namespace Carreau.Game.Replays;

/// <summary>
/// The match file: "CRMF", the format version (2 bytes), the length of the packed body (4 bytes), its SHA-256
/// (32 bytes), then the body packed with Deflate: the header, then each throw with its bodies and their poses
/// (docs/replays.md has the layout). Playback reads the poses, so a file plays the same whatever the physics of
/// a later version does. A file of another format, or one whose bytes are not as written, is refused with a
/// sentence saying why; reading never throws.
/// </summary>
public static class MatchFile
{
    /// <summary>
    /// Reading accepts this number alone. Change it whenever the order, width or meaning of a
    /// written field changes, or files of the earlier layout would pass the prefix checks and be
    /// misread.
    /// </summary>
    public const int Version = 1;
    public const string Extension = ".carreau-match";

    public const string NotAMatchFile = "not a Carreau match file";
    public const string Damaged = "the match file is damaged";

    private static ReadOnlySpan<byte> Magic => "CRMF"u8;
    /// <summary>
    /// The prefix is 4 + 2 + 4 + 32 = 42 bytes. The slices in Read (4..6, 6..10, 10..42) rest on
    /// the same layout.
    /// </summary>
    private const int HashLength = 32, PrefixLength = 4 + 2 + 4 + HashLength;

    /// <summary>Bounds a body must keep to; past them the file is taken as damaged, not read into memory.</summary>
    private const int MaxThrows = 10_000, MaxBodies = 64, MaxSteps = 1_000_000, MaxSamples = 5_000_000, MaxName = 64, MaxBody = 256 << 20, MaxScore = 999;

    /// <summary>Why a file of format <paramref name="version"/> is refused.</summary>
    public static string OtherVersion(int version) => $"a match file of format {version}, and this game reads format {Version}";

    /// <summary>
    /// Replaces a file already at the path. Failures to create or write it reach the caller as
    /// exceptions, unlike those of reading.
    /// </summary>
    public static void Write(string path, MatchRecord match)
    {
        // Packed before the file is created, so a match that fails to pack leaves an existing file
        // untouched.
        var body = Pack(match);
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        w.Write(Magic);
        w.Write((ushort)Version);
        // Counts the packed body alone, without the prefix or the unpacked size.
        w.Write(body.Length);
        w.Write(SHA256.HashData(body));
        w.Write(body);
    }

    /// <summary>The match in <paramref name="path"/>, or none with the reason it is refused ("name: why").</summary>
    public static MatchRecord? Read(string path, out string? refusal)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = $"{Path.GetFileName(path)}: cannot be read ({e.Message})";
            return null;
        }
        var match = Read(bytes, out string? why);
        refusal = why is null ? null : $"{Path.GetFileName(path)}: {why}";
        return match;
    }

    /// <summary>The match in <paramref name="bytes"/>, or none with the reason it is refused.</summary>
    public static MatchRecord? Read(ReadOnlySpan<byte> bytes, out string? refusal)
    {
        refusal = null;
        // Six bytes are enough for the opening and the version, so an empty or tiny file stops
        // here and the slices below stay in bounds.
        if (bytes.Length < 6 || !bytes[..4].SequenceEqual(Magic))
        {
            refusal = NotAMatchFile;
            return null;
        }
        int version = BitConverter.ToUInt16(bytes[4..6]);
        // Checked before the length, as another format may lay out the rest differently: a 20-byte
        // file of version 2 is reported as another version, one of version 1 as cut short.
        if (version != Version)
        {
            refusal = OtherVersion(version);
            return null;
        }
        // The size must match exactly: a file of 142 bytes has to state a body of 100. The first
        // test keeps the slice from running past a short file.
        if (bytes.Length < PrefixLength || BitConverter.ToInt32(bytes[6..10]) != bytes.Length - PrefixLength)
        {
            refusal = $"{Damaged} (it is cut short or has bytes added)";
            return null;
        }
        var body = bytes[PrefixLength..];
        // The checksum covers the packed bytes, so damage is found before anything is unpacked. It
        // says nothing of the values inside, which Unpack checks itself.
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes[10..PrefixLength]))
        {
            refusal = $"{Damaged} (its contents do not match its checksum)";
            return null;
        }
        try
        {
            // Unpack reports bad values by throwing; the catch below turns these exceptions into
            // the refusal's text.
            return Unpack(body.ToArray());
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or FormatException or OverflowException)
        {
            refusal = $"{Damaged} ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Only names are cut to fit here. Other values are written as they stand, so they must already
    /// lie in the ranges Unpack accepts.
    /// </summary>
    private static byte[] Pack(MatchRecord match)
    {
        using var packed = new MemoryStream();
        // Deflate writes its last bytes when disposed, so this block has to end before the packed
        // bytes are taken; leaveOpen keeps the memory stream usable after it.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
        {
            var h = match.Header;
            // Kept to the millisecond. A time of local kind throws here where the local offset is
            // not zero.
            w.Write(new DateTimeOffset(h.StartedUtc, TimeSpan.Zero).ToUnixTimeMilliseconds());
            w.Write((byte)h.Mode);
            w.Write(h.ComputerLevel);
            w.Write(h.BallsPerRound);
            w.Write(h.PointsToWin);
            w.Write(h.Venue);
            w.Write(h.Player1Ball);
            w.Write(h.OpponentBall);
            w.Write(h.Seed);
            w.Write(Clip(h.Player1Name));
            w.Write(Clip(h.OpponentName));
            w.Write(h.Player1Score);
            w.Write(h.OpponentScore);
            w.Write(match.Throws.Count);
            foreach (var shot in match.Throws)
                WriteThrow(w, shot);
        }
        return packed.ToArray();
    }

    private static void WriteThrow(BinaryWriter w, RecordedThrow shot)
    {
        var take = shot.Take;
        w.Write((byte)shot.Side);
        w.Write(shot.IsJack);
        w.Write(shot.Player1Score);
        w.Write(shot.OpponentScore);
        w.Write(take.StepSeconds);
        w.Write(take.StepCount);
        w.Write(take.Bodies.Count);
        for (int i = 0; i < take.Bodies.Count; i++)
        {
            var b = take.Bodies[i];
            w.Write(Clip(b.Name));
            // Looks runs parallel to Bodies: entry i is the look of body i.
            w.Write((byte)shot.Looks[i]);
            w.Write(b.FirstStep);
            // -1 stands for a body that never went; a real step is 0 or more, so the two cannot
            // clash.
            w.Write(b.GoneStep ?? -1);
        }
        w.Write(take.Samples.Count);
        int step = 0;
        var poses = new PoseCode(take.Bodies.Count);
        foreach (var s in take.Samples)
        {
            // Steps are stored as the difference from the sample before: steps 0, 0, 3, 7 become
            // 0, 0, 3, 4, and a difference under 128 takes one byte. Samples must be in step
            // order, as a negative difference is refused on reading.
            w.Write7BitEncodedInt(s.Step - step);
            step = s.Step;
            w.Write7BitEncodedInt(s.Body);
            poses.Write(w, s);
        }
    }

    private static MatchRecord Unpack(byte[] body)
    {
        using var deflate = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
        using var limited = new BoundedStream(deflate, MaxBody);
        using var r = new BinaryReader(limited, Encoding.UTF8);
        // The initializers run in the order written, and each reads the next bytes, so moving a
        // line here breaks the format.
        var header = new MatchHeader
        {
            StartedUtc = DateTimeOffset.FromUnixTimeMilliseconds(r.ReadInt64()).UtcDateTime,
            Mode = Checked((MatchMode)r.ReadByte(), Enum.IsDefined, "game mode"),
            ComputerLevel = InRange(r.ReadInt32(), 0, 150, "computer level"),
            BallsPerRound = InRange(r.ReadInt32(), StoredBounds.MinBalls, StoredBounds.MaxBalls, "balls per round"),
            PointsToWin = InRange(r.ReadInt32(), StoredBounds.MinPoints, StoredBounds.MaxPoints, "points to win"),
            Venue = InRange(r.ReadInt32(), 0, 5, "venue"),
            Player1Ball = InRange(r.ReadInt32(), 0, 5, "ball type"),
            OpponentBall = InRange(r.ReadInt32(), 0, 5, "ball type"),
            Seed = r.ReadInt32(),
            Player1Name = Name(r),
            OpponentName = Name(r),
            Player1Score = InRange(r.ReadInt32(), 0, MaxScore, "score"),
            OpponentScore = InRange(r.ReadInt32(), 0, MaxScore, "score"),
        };
        // Bounded before it sizes the list, so a false count cannot ask for a huge allocation.
        int count = InRange(r.ReadInt32(), 0, MaxThrows, "throw count");
        var throws = new List<RecordedThrow>(count);
        for (int i = 0; i < count; i++)
            throws.Add(ReadThrow(r));
        // Reading must end exactly at the body's end; -1 means nothing is left.
        if (limited.ReadByte() != -1)
            throw new InvalidDataException("bytes follow the last throw");
        return new MatchRecord(header, throws);
    }

    private static RecordedThrow ReadThrow(BinaryReader r)
    {
        var side = Checked((ThrowSide)r.ReadByte(), Enum.IsDefined, "side");
        bool jack = r.ReadBoolean();
        int p1 = InRange(r.ReadInt32(), 0, MaxScore, "score"), opp = InRange(r.ReadInt32(), 0, MaxScore, "score");
        float stepSeconds = r.ReadSingle();
        // Written as a negated test so that NaN, which fails every comparison, is refused too.
        if (!(stepSeconds > 0 && stepSeconds < 1))
            throw new InvalidDataException("a physics step out of range");
        int steps = InRange(r.ReadInt32(), 0, MaxSteps, "step count");
        int bodyCount = InRange(r.ReadInt32(), 0, MaxBodies, "body count");
        var bodies = new TakeBody[bodyCount];
        var looks = new ReplayLook[bodyCount];
        for (int i = 0; i < bodyCount; i++)
        {
            string name = Name(r);
            byte look = r.ReadByte();
            if (!ReplayLooks.IsValid(look))
                throw new InvalidDataException("a body's look out of range");
            looks[i] = (ReplayLook)look;
            int first = InRange(r.ReadInt32(), 0, steps, "step");
            int gone = r.ReadInt32();
            // With 100 steps and a first step of 20, a body may go at 20 to 100, or -1 for not at
            // all.
            bodies[i] = new TakeBody(name, first, gone == -1 ? null : InRange(gone, first, steps, "step"));
        }
        int sampleCount = InRange(r.ReadInt32(), 0, MaxSamples, "sample count");
        var samples = new PoseSample[sampleCount];
        int step = 0;
        // Made for the same body count and fed in the same order as the writer's.
        var poses = new PoseCode(bodyCount);
        for (int i = 0; i < sampleCount; i++)
        {
            step += InRange(r.Read7BitEncodedInt(), 0, steps, "step");
            // With no bodies the range is 0 to -1, so any sample is refused.
            int body = InRange(r.Read7BitEncodedInt(), 0, bodyCount - 1, "body");
            var (position, rotation) = poses.Read(r, body);
            samples[i] = new PoseSample(step, body, position, rotation);
        }
        return new RecordedThrow(side, jack, p1, opp, new BodyTake(stepSeconds, steps, bodies, samples), looks);
    }

    /// <summary>
    /// Counts chars as Name does, so a name cut here passes the check on reading.
    /// </summary>
    private static string Clip(string name) => name.Length <= MaxName ? name : name[..MaxName];

    private static string Name(BinaryReader r)
    {
        string name = r.ReadString();
        return name.Length <= MaxName ? name : throw new InvalidDataException("a name too long");
    }

    /// <summary>
    /// Both ends are allowed.
    /// </summary>
    private static int InRange(int value, int min, int max, string what) =>
        value >= min && value <= max ? value : throw new InvalidDataException($"a {what} out of range");

    /// <summary>
    /// A cast from a byte to an enum accepts any number, so undefined values have to be caught
    /// here.
    /// </summary>
    private static T Checked<T>(T value, Func<T, bool> valid, string what) =>
        valid(value) ? value : throw new InvalidDataException($"a {what} out of range");

    /// <summary>Reads at most a bound from the unpacked body: a crafted body cannot unpack without end.</summary>
    private sealed class BoundedStream(Stream inner, long bound) : Stream
    {
        private long _read;

        /// <summary>
        /// The base class sends its other reads, ReadByte included, through this method, so they
        /// count towards the bound as well.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, count);
            _read += n;
            // Exactly the bound passes; the read that goes beyond it throws, which Read reports as
            // damage.
            return _read <= bound ? n : throw new InvalidDataException("a body larger than any game");
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
