using System.Numerics;
using Carreau.Net.Protocol;
using Carreau.Net.Testing;
using Carreau.Server;

namespace Carreau.Net.Tests;

/// <summary>What a broken or hostile peer sends must be dropped and counted, never relayed, and must not stop the server.</summary>
/// <remarks>The per-peer rate limit is lifted here, so thousands of bad packets reach the decoder rather than ending the connection.</remarks>
[Trait("Category", "Online")]
public sealed class MalformedInputTests() : LiveServerTest(new ServerSettings { MaxMessagesPerSecond = 1_000_000, MaxBytesPerSecond = 1_000_000_000 })
{
    private static byte[] Hello(string appId = TestServer.AppId, string key = TestServer.Key) => RawPeer.Hello(appId, key);

    private static byte[] Encode(IClientMessage m) => RawPeer.Encode(m);

    /// <summary>A raw peer seated in the room of A (who waits in it) and B.</summary>
    private RawPeer SeatedRawPeer()
    {
        Wait.InOneRoom(Server, 3, A, B);
        var raw = new RawPeer(Server.Port, Hello());
        Wait.For(() => { raw.Service(); return raw.Connected; }, A, B);
        raw.Send(Encode(new JoinRandomRoomMessage(3)));
        Wait.For(() => { raw.Service(); return A.Client.CurrentRoom!.PlayerCount == 3; }, A, B);
        return raw;
    }

    [Fact]
    public void RandomPacketsFromAPeerInARoomAreDroppedAndNeverRelayed()
    {
        using var raw = SeatedRawPeer();
        var random = new Random(20261223);
        for (int i = 0; i < 3000; i++)
        {
            var junk = new byte[random.Next(0, 300)];
            random.NextBytes(junk);
            raw.Send(junk, i % 2 == 0 ? LiteNetLib.DeliveryMethod.ReliableOrdered : LiteNetLib.DeliveryMethod.Unreliable);
            if (i % 100 == 0)
                raw.Service();
        }
        Wait.For(() => { raw.Service(); return Server.Server.Stats.Dropped >= 2500; }, A, B);
        Wait.Quiet(TimeSpan.FromMilliseconds(200), A, B);

        Assert.Empty(A.Events);
        Assert.Empty(B.Events);
        Assert.Empty(A.Instantiated);
        Assert.Equal(0, Server.Server.Stats.RelayedEvents);
        // Still serving: a real event goes through.
        A.Client.RaiseEvent(3, true);
        Wait.For(() => B.Events.Count == 1, A, B);
    }

    public static TheoryData<string, byte[]> BadMessages => new()
    {
        { "unknown type", [0x7F, 1, 2, 3] },
        { "server-only type", [(byte)MessageType.Event, 1, 0, 0, 0, 1, (byte)PayloadKind.Int, 5, 0, 0, 0] },
        { "truncated int", Encode(new RaiseEventMessage(1, 5))[..^1] },
        { "trailing byte", [.. Encode(new RaiseEventMessage(1, 5)), 0] },
        { "unknown payload type", [(byte)MessageType.RaiseEvent, 1, 9, 0, 0, 0, 0] },
        { "bool not 0 or 1", [(byte)MessageType.RaiseEvent, 1, (byte)PayloadKind.Bool, 2] },
        { "array count beyond the data", [(byte)MessageType.RaiseEvent, 1, (byte)PayloadKind.IntArray, 0xFF, 0x00, 1, 2, 3, 4] },
        { "array too long", Encode(new RaiseEventMessage(1, new int[ProtocolLimits.MaxArrayLength + 1])) },
        { "NaN float", Encode(new RaiseEventMessage(1, new[] { float.NaN })) },
        { "invalid UTF-8", [(byte)MessageType.RaiseEvent, 1, (byte)PayloadKind.StringArray, 1, 0, 2, 0, 0xC3, 0x28] },
        { "oversized", Encode(new RaiseEventMessage(1, Enumerable.Repeat(new string('x', 200), 12).ToArray())) },
        { "NaN position", Encode(new InstantiateMessage("ble0001", new Vector3(float.NaN, 0, 0), Quaternion.Identity)) },
        { "empty resource", Encode(new InstantiateMessage("", Vector3.Zero, Quaternion.Identity)) },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void AMalformedMessageIsDroppedAndCounted(string what, byte[] message)
    {
        using var raw = SeatedRawPeer();
        long before = Server.Server.Stats.Dropped;
        raw.Send(message);
        Wait.For(() => { raw.Service(); return Server.Server.Stats.Dropped == before + 1; }, A, B);
        Wait.Quiet(TimeSpan.FromMilliseconds(100), A, B);
        Assert.True(A.Events.Count == 0 && B.Events.Count == 0 && A.Instantiated.Count == 0, what);
    }

    [Fact]
    public void APeerCannotMoveOrDestroyAnotherPlayersObject()
    {
        using var raw = SeatedRawPeer();
        A.Client.Instantiate("cochonet", Vector3.Zero, Quaternion.Identity);
        Wait.For(() => { raw.Service(); return B.Instantiated.Count == 1; }, A, B);
        int id = B.Instantiated[0].NetworkId;

        raw.Send(Encode(new ObjectStateMessage(id, new Vector3(9, 9, 9), Quaternion.Identity, Vector3.Zero)), LiteNetLib.DeliveryMethod.Sequenced);
        raw.Send(Encode(new DestroyMessage(id)));
        raw.Send(Encode(new DestroyMessage(id + 1000)));
        Wait.For(() => { raw.Service(); return Server.Server.Stats.DroppedNotOwner == 3; }, A, B);
        Wait.Quiet(TimeSpan.FromMilliseconds(100), A, B);
        Assert.Empty(B.Destroyed);
        Assert.Single(B.Client.Objects);
    }

    [Fact]
    public void RoomMessagesFromAPeerInNoRoomAreDropped()
    {
        Wait.InOneRoom(Server, 2, A, B);
        using var raw = new RawPeer(Server.Port, Hello());
        Wait.For(() => { raw.Service(); return raw.Connected; }, A, B);
        raw.Send(Encode(new RaiseEventMessage(1, 1)));
        raw.Send(Encode(new InstantiateMessage("ble0001", Vector3.Zero, Quaternion.Identity)));
        raw.Send(Encode(new ObjectStateMessage(1, Vector3.Zero, Quaternion.Identity, Vector3.Zero)));
        Wait.For(() => { raw.Service(); return Server.Server.Stats.DroppedNotInRoom == 3; }, A, B);
        Assert.Empty(A.Events);
        Assert.Empty(B.Events);
    }

    public static TheoryData<string, byte[]> BadHellos => new()
    {
        { "empty", [] },
        { "garbage", [1, 2, 3, 4, 5, 6, 7, 8] },
        { "another protocol version", [.. "CRRU"u8, ProtocolLimits.Version + 1, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "truncated", Hello()[..^2] },
        { "trailing bytes", [.. Hello(), 7] },
    };

    [Theory]
    [MemberData(nameof(BadHellos))]
    public void AConnectionRequestThatDoesNotDecodeIsRefused(string what, byte[] hello)
    {
        using var raw = new RawPeer(Server.Port, hello);
        Assert.True(Wait.Until(() => { raw.Service(); return raw.Disconnect is not null || raw.Connected; }, Wait.Timeout), what);
        Assert.False(raw.Connected, what);
        Assert.Equal(LiteNetLib.DisconnectReason.ConnectionRejected, raw.Disconnect!.Value.Reason);
        Assert.Equal(1, Server.Server.Stats.RejectedConnections);
    }
}
