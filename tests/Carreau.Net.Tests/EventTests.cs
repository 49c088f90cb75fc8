/*
 * Sends room events from one client and checks what the others receive: order, sender, code,
 * payload and, for some, nothing at all. Most tests seat A and B in one room, raise events from A
 * and wait on B's event list. Because absence cannot be waited for, the tests for it use either a
 * quiet spell or a later valid event as a marker. The two payload lists meet at the protocol
 * limits, one holding values that must pass and the other values that must be refused before
 * sending.
 */
using Carreau.Net.Protocol;

namespace Carreau.Net.Tests;

[Trait("Category", "Online")]
public sealed class EventTests : LiveServerTest
{

    [Fact]
    public void EventsReachTheOtherPlayerInOrderAndNeverTheSender()
    {
        Wait.InOneRoom(Server, 2, A, B);
        int aActor = A.Client.LocalPlayer!.ActorNumber;
        // The payload is the running number, so a lost, doubled or swapped event shows up. The
        // code cycles through 0 to 11: event 25 has code 1.
        for (int i = 0; i < 300; i++)
            Assert.True(A.Client.RaiseEvent((byte)(i % 12), i));

        Wait.For(() => B.Events.Count == 300, A, B);
        Assert.Equal(Enumerable.Range(0, 300), B.Events.Select(e => e.Payload.AsInt()));
        Assert.All(B.Events, e => Assert.Equal(aActor, e.SenderActorNumber));
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (byte)(i % 12)), B.Events.Select(e => e.Code));
        // An echo to the sender could arrive after B has everything, so A is given time to receive
        // one before its list is checked.
        Wait.Quiet(TimeSpan.FromMilliseconds(100), A, B);
        Assert.Empty(A.Events);
    }

    /// <summary>
    /// The last row is exactly as long as an array may be; its partner in OutOfBounds is one
    /// element longer and must be refused.
    /// </summary>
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
        Wait.InOneRoom(Server, 2, A, B);
        Assert.True(A.Client.RaiseEvent(10, payload));
        Wait.For(() => B.Events.Count == 1, A, B);
        var received = B.Events[0].Payload;
        Assert.Equal(payload, received);
        Assert.Equal(payload.Kind, received.Kind);
        // Exactly one typed accessor answers, the one of the kind that was sent.
        bool[] answers = [received.TryGetInt(out _), received.TryGetBool(out _), received.TryGetInts(out _),
            received.TryGetFloats(out _), received.TryGetStrings(out _)];
        // The array must stay in the order of the kind numbers, which start at 1: a payload of
        // kind 3 has to be answered at index 2, the integer array. Reordering either side breaks
        // this line.
        Assert.Equal((int)payload.Kind - 1, Array.IndexOf(answers, true));
        Assert.Single(answers, true);
    }

    /// <summary>
    /// The last row spreads its size over 12 strings of 200 characters, 2,400 in all, where the row
    /// before it has one string that is too long.
    /// </summary>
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
        Wait.InOneRoom(Server, 2, A, B);
        Assert.False(A.Client.RaiseEvent(1, payload));
        // This valid event is a marker. Events arrive in order, so had the refused one been sent,
        // it would be first in B's list with code 1.
        Assert.True(A.Client.RaiseEvent(2, 7));
        Wait.For(() => B.Events.Count == 1, A, B);
        Assert.Equal(2, B.Events[0].Code);
    }

    [Fact]
    public void SendingOutsideARoomSendsNothing()
    {
        Wait.Connected(Server, A);
        Assert.False(A.Client.RaiseEvent(4, 1));
        // The line above covers a connected client without a room; this one covers a client that
        // was never connected.
        Assert.False(new TestClient().Client.RaiseEvent(4, 1));
    }

    [Fact]
    public void APlayerInAnotherRoomNeverSeesAnEvent()
    {
        Wait.InOneRoom(Server, 2, A, B);
        C.Connect(Server);
        Wait.For(() => C.Has("connected"), C);
        // C creates a room instead of searching for one, so it is sure to sit apart from A and B.
        C.Client.CreateRoom(2);
        Wait.For(() => C.Client.InRoom, C);

        A.Client.RaiseEvent(9, new[] { "Alice", "FR" });
        C.Client.RaiseEvent(9, new[] { "Carol", "BE" });
        Wait.For(() => B.Events.Count == 1, A, B, C);
        // An event that leaked into the wrong room may come later than the right one, so the
        // counts are read only after this pause.
        Wait.Quiet(TimeSpan.FromMilliseconds(150), A, B, C);

        Assert.Equal(["Alice", "FR"], B.Events[0].Payload.AsStrings());
        Assert.Single(B.Events);
        Assert.Empty(C.Events);
        Assert.Empty(A.Events);
    }
}
