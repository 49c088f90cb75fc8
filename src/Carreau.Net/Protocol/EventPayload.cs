namespace Carreau.Net.Protocol;

/// <summary>The kinds of value an event may carry; the wire tag of each is its numeric value.</summary>
public enum PayloadKind : byte
{
    Int = 1,
    Bool = 2,
    IntArray = 3,
    FloatArray = 4,
    StringArray = 5,
}

/// <summary>The one value an event carries: an int, a bool, an int array, a float array or a string array.</summary>
public sealed class EventPayload : IEquatable<EventPayload>
{
    private readonly int _int;
    private readonly Array? _array;

    private EventPayload(PayloadKind kind, int value, Array? array)
    {
        Kind = kind;
        _int = value;
        _array = array;
    }

    public PayloadKind Kind { get; }

    public static EventPayload FromInt(int value) => new(PayloadKind.Int, value, null);
    public static EventPayload FromBool(bool value) => new(PayloadKind.Bool, value ? 1 : 0, null);
    public static EventPayload FromInts(int[] values) => new(PayloadKind.IntArray, 0, (int[])values.Clone());
    public static EventPayload FromFloats(float[] values) => new(PayloadKind.FloatArray, 0, (float[])values.Clone());
    public static EventPayload FromStrings(string[] values) => new(PayloadKind.StringArray, 0, (string[])values.Clone());

    public static implicit operator EventPayload(int value) => FromInt(value);
    public static implicit operator EventPayload(bool value) => FromBool(value);
    public static implicit operator EventPayload(int[] values) => FromInts(values);
    public static implicit operator EventPayload(float[] values) => FromFloats(values);
    public static implicit operator EventPayload(string[] values) => FromStrings(values);

    public int AsInt() => Kind == PayloadKind.Int ? _int : throw WrongKind(PayloadKind.Int);
    public bool AsBool() => Kind == PayloadKind.Bool ? _int == 1 : throw WrongKind(PayloadKind.Bool);
    public int[] AsInts() => Kind == PayloadKind.IntArray ? (int[])((int[])_array!).Clone() : throw WrongKind(PayloadKind.IntArray);
    public float[] AsFloats() => Kind == PayloadKind.FloatArray ? (float[])((float[])_array!).Clone() : throw WrongKind(PayloadKind.FloatArray);
    public string[] AsStrings() => Kind == PayloadKind.StringArray ? (string[])((string[])_array!).Clone() : throw WrongKind(PayloadKind.StringArray);

    // A peer can send any kind under any code: a handler that must not throw asks with these.
    public bool TryGetInt(out int value) => TryGet(PayloadKind.Int, _int, out value);
    public bool TryGetBool(out bool value) => TryGet(PayloadKind.Bool, _int == 1, out value);
    public bool TryGetInts(out int[] values) => TryGet(PayloadKind.IntArray, () => AsInts(), out values);
    public bool TryGetFloats(out float[] values) => TryGet(PayloadKind.FloatArray, () => AsFloats(), out values);
    public bool TryGetStrings(out string[] values) => TryGet(PayloadKind.StringArray, () => AsStrings(), out values);

    private bool TryGet<T>(PayloadKind kind, T candidate, out T value)
    {
        value = Kind == kind ? candidate : default!;
        return Kind == kind;
    }

    private bool TryGet<T>(PayloadKind kind, Func<T[]> read, out T[] value)
    {
        value = Kind == kind ? read() : [];
        return Kind == kind;
    }

    private InvalidOperationException WrongKind(PayloadKind wanted) =>
        new($"the payload is {Kind}, not {wanted}");

    public void Write(PacketWriter w)
    {
        w.Write((byte)Kind);
        switch (Kind)
        {
            case PayloadKind.Int:
                w.Write(_int);
                break;
            case PayloadKind.Bool:
                w.Write(_int == 1);
                break;
            case PayloadKind.IntArray:
                var ints = (int[])_array!;
                w.Write((ushort)ints.Length);
                foreach (int v in ints)
                    w.Write(v);
                break;
            case PayloadKind.FloatArray:
                var floats = (float[])_array!;
                w.Write((ushort)floats.Length);
                foreach (float v in floats)
                    w.Write(v);
                break;
            case PayloadKind.StringArray:
                var strings = (string[])_array!;
                w.Write((ushort)strings.Length);
                foreach (string v in strings)
                    w.Write(v);
                break;
        }
    }

    /// <summary>Reads a payload; an unknown tag, an oversized array or string, a non-finite float or invalid UTF-8 fails the reader.</summary>
    public static EventPayload Read(ref PacketReader r)
    {
        var kind = (PayloadKind)r.ReadByte();
        switch (kind)
        {
            case PayloadKind.Int:
                return FromInt(r.ReadInt32());
            case PayloadKind.Bool:
                return FromBool(r.ReadBool());
            case PayloadKind.IntArray:
                {
                    var values = new int[r.ReadCount(ProtocolLimits.MaxArrayLength, 4)];
                    for (int i = 0; i < values.Length; i++)
                        values[i] = r.ReadInt32();
                    return new EventPayload(kind, 0, values);
                }
            case PayloadKind.FloatArray:
                {
                    var values = new float[r.ReadCount(ProtocolLimits.MaxArrayLength, 4)];
                    for (int i = 0; i < values.Length; i++)
                        values[i] = r.ReadFloat();
                    return new EventPayload(kind, 0, values);
                }
            case PayloadKind.StringArray:
                {
                    var values = new string[r.ReadCount(ProtocolLimits.MaxArrayLength, 2)];
                    for (int i = 0; i < values.Length; i++)
                        values[i] = r.ReadString(ProtocolLimits.MaxStringBytes);
                    return new EventPayload(kind, 0, values);
                }
            default:
                r.Fail();
                return FromInt(0);
        }
    }

    /// <summary>Whether this payload fits the protocol's bounds, so a send never produces a message the server drops.</summary>
    public bool IsWithinLimits() => Kind switch
    {
        PayloadKind.IntArray or PayloadKind.FloatArray => _array!.Length <= ProtocolLimits.MaxArrayLength
            && (Kind != PayloadKind.FloatArray || Array.TrueForAll((float[])_array, float.IsFinite)),
        PayloadKind.StringArray => _array!.Length <= ProtocolLimits.MaxArrayLength
            && Array.TrueForAll((string[])_array, s => s is not null && System.Text.Encoding.UTF8.GetByteCount(s) <= ProtocolLimits.MaxStringBytes),
        _ => true,
    };

    public bool Equals(EventPayload? other)
    {
        if (other is null || other.Kind != Kind)
            return false;
        return Kind switch
        {
            PayloadKind.Int or PayloadKind.Bool => _int == other._int,
            PayloadKind.IntArray => ((int[])_array!).AsSpan().SequenceEqual((int[])other._array!),
            PayloadKind.FloatArray => ((float[])_array!).AsSpan().SequenceEqual((float[])other._array!),
            _ => ((string[])_array!).AsSpan().SequenceEqual((string[])other._array!),
        };
    }

    public override bool Equals(object? obj) => Equals(obj as EventPayload);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _array?.Length ?? 0);

    public override string ToString() => Kind switch
    {
        PayloadKind.Int => $"int {_int}",
        PayloadKind.Bool => $"bool {_int == 1}",
        PayloadKind.IntArray => $"int[{_array!.Length}]",
        PayloadKind.FloatArray => $"float[{_array!.Length}]",
        _ => $"string[{_array!.Length}]",
    };
}
