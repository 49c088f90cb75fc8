using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Carreau.Net.Protocol;

/// <summary>Builds one message in a reusable buffer, little-endian, in the layout <see cref="PacketReader"/> reads.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    public PacketWriter Reset()
    {
        Length = 0;
        return this;
    }

    public byte[] ToArray() => Span.ToArray();

    private Span<byte> Grow(int count)
    {
        if (Length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public PacketWriter Write(byte value)
    {
        Grow(1)[0] = value;
        return this;
    }

    public PacketWriter Write(bool value) => Write(value ? (byte)1 : (byte)0);

    public PacketWriter Write(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);
        return this;
    }

    public PacketWriter Write(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Write(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Write(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Grow(8), value);
        return this;
    }

    public PacketWriter Write(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Write(Vector3 v) => Write(v.X).Write(v.Y).Write(v.Z);

    public PacketWriter Write(Quaternion q) => Write(q.X).Write(q.Y).Write(q.Z).Write(q.W);

    /// <summary>Writes a length-prefixed UTF-8 string; the caller keeps it within the protocol's limits.</summary>
    public PacketWriter Write(string value)
    {
        int length = Encoding.UTF8.GetByteCount(value);
        Write((ushort)length);
        Encoding.UTF8.GetBytes(value, Grow(length));
        return this;
    }

    public PacketWriter Write(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Grow(bytes.Length));
        return this;
    }
}
