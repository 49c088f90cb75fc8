using System.Buffers.Binary;
using System.Text;
using Carreau.Engine.Audio;

namespace Carreau.Game.Tests.Content;

public sealed class WavWriterTests
{
    [Fact]
    public void AStereoClipIsWrittenAs16BitPcmWithACorrectHeader()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -0.5f, 1f, 2f, -3f], 22050, channels: 2);
        using var stream = new MemoryStream();
        WavWriter.Write(clip, stream);
        var b = stream.ToArray();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));

        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        // Out-of-range samples are clipped to full scale rather than wrapped round.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, 32767, -32767 }, samples);
    }
}
