using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Carreau.Net.Protocol;

/// <summary>
/// Reads one message from untrusted bytes. A read past the end or a value out of its bounds does not throw:
/// it returns a default value and marks the reader failed, so a decoder checks <see cref="IsValid"/> once at the end.
/// Exceptions would make a flood of garbage packets expensive to reject.
/// </summary>
public ref struct PacketReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    /// <summary>True when every read succeeded and the message had no trailing bytes.</summary>
    public readonly bool IsValid => !Failed && _position == _data.Length;

    public void Fail() => Failed = true;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (Failed || count < 0 || _data.Length - _position < count)
        {
            Failed = true;
            return default;
        }
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    public byte ReadByte()
    {
        var s = Take(1);
        return s.IsEmpty ? (byte)0 : s[0];
    }

    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1)
            Failed = true;
        return b == 1;
    }

    public ushort ReadUInt16()
    {
        var s = Take(2);
        return s.IsEmpty ? (ushort)0 : BinaryPrimitives.ReadUInt16LittleEndian(s);
    }

    public int ReadInt32()
    {
        var s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(s);
    }

    public uint ReadUInt32()
    {
        var s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadUInt32LittleEndian(s);
    }

    public long ReadInt64()
    {
        var s = Take(8);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadInt64LittleEndian(s);
    }

    /// <summary>A 32-bit float that must be finite: NaN or infinity would poison the physics of a peer.</summary>
    public float ReadFloat()
    {
        var s = Take(4);
        if (s.IsEmpty)
            return 0;
        float v = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (!float.IsFinite(v))
        {
            Failed = true;
            return 0;
        }
        return v;
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>A length-prefixed UTF-8 string of at most <paramref name="maxBytes"/> bytes; invalid UTF-8 fails.</summary>
    public string ReadString(int maxBytes)
    {
        int length = ReadUInt16();
        if (length > maxBytes)
        {
            Failed = true;
            return string.Empty;
        }
        var bytes = Take(length);
        if (Failed)
            return string.Empty;
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Failed = true;
            return string.Empty;
        }
    }

    /// <summary>An element count of at most <paramref name="max"/>, checked against the bytes left so a forged count allocates nothing.</summary>
    public int ReadCount(int max, int minBytesPerElement)
    {
        int count = ReadUInt16();
        if (count > max || (long)count * minBytesPerElement > _data.Length - _position)
        {
            Failed = true;
            return 0;
        }
        return count;
    }
}
