using Carreau.Net.Protocol;

namespace Carreau.Net.Tests;

public sealed class EventTests : IDisposable
{
    private readonly TestServer _server = new();
    private readonly TestClient _a = new(), _b = new(), _c = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _c.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void EventsReachTheOtherPlayerInOrderAndNeverTheSender()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        int aActor = _a.Client.LocalPlayer!.ActorNumber;
        for (int i = 0; i < 300; i++)
            Assert.True(_a.Client.RaiseEvent((byte)(i % 12), i));

        Wait.For(() => _b.Events.Count == 300, _a, _b);
        Assert.Equal(Enumerable.Range(0, 300), _b.Events.Select(e => e.Payload.AsInt()));
        Assert.All(_b.Events, e => Assert.Equal(aActor, e.SenderActorNumber));
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (byte)(i % 12)), _b.Events.Select(e => e.Code));
        Wait.Quiet(TimeSpan.FromMilliseconds(100), _a, _b);
        Assert.Empty(_a.Events);
    }

    public static TheoryData<EventPayload> Payloads => new()
    {
        EventPayload.FromInt(int.MinValue),
        EventPayload.FromInt(-6),
        EventPayload.FromBool(true),
        EventPayload.FromBool(false),
        EventPayload.FromInts([]),
        EventPayload.FromInts([2, 5, 3]),
        EventPayload.FromFloats([53f, -1f, 1.25f, -16.77f, 112.5f]),
        EventPayload.FromFloats([float.MaxValue, float.Epsilon]),
        EventPayload.FromStrings(["Network Player", "FR"]),
        EventPayload.FromStrings(["", "Zoë ⚽ 日本"]),
        EventPayload.FromInts(Enumerable.Range(0, ProtocolLimits.MaxArrayLength).ToArray()),
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void EveryPayloadTypeRoundTrips(EventPayload payload)
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        Assert.True(_a.Client.RaiseEvent(10, payload));
        Wait.For(() => _b.Events.Count == 1, _a, _b);
        Assert.Equal(payload, _b.Events[0].Payload);
        Assert.Equal(payload.Kind, _b.Events[0].Payload.Kind);
    }

    public static TheoryData<EventPayload> OutOfBounds => new()
    {
        EventPayload.FromInts(new int[ProtocolLimits.MaxArrayLength + 1]),
        EventPayload.FromFloats([1f, float.NaN]),
        EventPayload.FromFloats([float.PositiveInfinity]),
        EventPayload.FromStrings([new string('x', ProtocolLimits.MaxStringBytes + 1)]),
        EventPayload.FromStrings(Enumerable.Repeat(new string('x', 200), 12).ToArray()),
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void APayloadOutOfBoundsIsNotSent(EventPayload payload)
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        Assert.False(_a.Client.RaiseEvent(1, payload));
        Assert.True(_a.Client.RaiseEvent(2, 7));
        Wait.For(() => _b.Events.Count == 1, _a, _b);
        Assert.Equal(2, _b.Events[0].Code);
    }

    [Fact]
    public void SendingOutsideARoomSendsNothing()
    {
        Wait.Connected(_server, _a);
        Assert.False(_a.Client.RaiseEvent(4, 1));
        Assert.False(new TestClient().Client.RaiseEvent(4, 1));
    }

    [Fact]
    public void APlayerInAnotherRoomNeverSeesAnEvent()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        _c.Connect(_server);
        Wait.For(() => _c.Has("connected"), _c);
        _c.Client.CreateRoom(2);
        Wait.For(() => _c.Client.InRoom, _c);

        _a.Client.RaiseEvent(9, new[] { "Alice", "FR" });
        _c.Client.RaiseEvent(9, new[] { "Carol", "BE" });
        Wait.For(() => _b.Events.Count == 1, _a, _b, _c);
        Wait.Quiet(TimeSpan.FromMilliseconds(150), _a, _b, _c);

        Assert.Equal(["Alice", "FR"], _b.Events[0].Payload.AsStrings());
        Assert.Single(_b.Events);
        Assert.Empty(_c.Events);
        Assert.Empty(_a.Events);
    }
}
