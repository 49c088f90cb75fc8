using System.Numerics;
using Carreau.Net.Protocol;

namespace Carreau.Net.Tests;

/// <summary>The decoders face bytes from anyone: they must never throw, and what they accept must be exactly what was encoded.</summary>
public sealed class DecoderFuzzTests
{
    private static byte[] Encode(Action<PacketWriter> write)
    {
        var w = new PacketWriter();
        write(w);
        return w.ToArray();
    }

    private static readonly byte[][] ValidClientMessages =
    [
        Encode(new JoinRandomRoomMessage(2).Write),
        Encode(new CreateRoomMessage(2).Write),
        Encode(new RaiseEventMessage(10, new[] { 53f, -1f, 0.5f, 0, 3 }).Write),
        Encode(new RaiseEventMessage(9, new[] { "Zoë", "FR" }).Write),
        Encode(new RaiseEventMessage(1, new[] { 2, 5, 3 }).Write),
        Encode(new InstantiateMessage("ble0004", new Vector3(1, 2, 3), Quaternion.Identity).Write),
        Encode(new ObjectStateMessage(7, Vector3.One, Quaternion.Identity, Vector3.UnitZ).Write),
        Encode(new ReportScoreMessage(3, new string('a', 43), "Alice", 12).Write),
        Encode(new LinkPlayerMessage(new string('b', 22), "Alice").Write),
        Encode(new MoveSeatMessage(3, TeamSide.B, 1).Write),
        Encode(new StartTeamGameMessage().Write),
        Encode(new RaiseEventAsMessage(4, 1, new[] { 2, 5, 3 }).Write),
    ];

    [Fact]
    public void RandomBytesNeverBreakTheDecoders()
    {
        var random = new Random(8);
        for (int i = 0; i < 200_000; i++)
        {
            var data = new byte[random.Next(0, 64)];
            random.NextBytes(data);
            if (data.Length > 0 && i % 2 == 0)
                data[0] = (byte)random.Next(0x10, 0x23); // aim at real message types half the time
            CheckStrict(data);
        }
    }

    [Fact]
    public void MutatedValidMessagesNeverBreakTheDecoders()
    {
        var random = new Random(9);
        for (int i = 0; i < 100_000; i++)
        {
            var data = (byte[])ValidClientMessages[i % ValidClientMessages.Length].Clone();
            int flips = random.Next(1, 4);
            for (int f = 0; f < flips; f++)
                data[random.Next(data.Length)] = (byte)random.Next(256);
            if (random.Next(4) == 0)
                data = data[..random.Next(data.Length)];
            CheckStrict(data);
        }
    }

    /// <summary>A message either fails to decode or re-encodes to the very same bytes: nothing is accepted loosely.</summary>
    private static void CheckStrict(byte[] data)
    {
        if (ClientMessageDecoder.TryDecode(data) is { } message)
            Assert.Equal(data, Encode(message.Write));
        if (ServerMessageDecoder.TryDecode(data) is { } reply)
            Assert.Equal(data, Encode(reply.Write));
        ConnectRequest.TryDecode(data, out _);
    }

    private static readonly byte[][] TeamServerMessages =
    [
        Encode(new SeatsMessage(1, true, [new SeatInfo(TeamSide.A, 0, 1, false, "Ana"), new SeatInfo(TeamSide.B, 0, 2, true, "Bo"),
            new SeatInfo(TeamSide.A, 1, 0, false, ""), new SeatInfo(TeamSide.B, 1, 4, false, "Zoë")]).Write),
        Encode(new SeatReplacedMessage(4, 1).Write),
    ];

    /// <summary>The team rooms' seat lists decode to themselves, and mutated ones (a side 2, a count past the bytes) never slip through loosely.</summary>
    [Fact]
    public void TeamSeatMessagesDecodeToThemselves_AndMutationsNeverBreakTheDecoder()
    {
        foreach (var data in TeamServerMessages)
            Assert.Equal(data, Encode(ServerMessageDecoder.TryDecode(data)!.Write));
        var sideTwo = (byte[])TeamServerMessages[0].Clone();
        sideTwo[1 + 4 + 1 + 2] = 2;
        Assert.Null(ServerMessageDecoder.TryDecode(sideTwo));
        var random = new Random(26);
        for (int i = 0; i < 50_000; i++)
        {
            var data = (byte[])TeamServerMessages[i % TeamServerMessages.Length].Clone();
            data[random.Next(data.Length)] = (byte)random.Next(256);
            if (random.Next(4) == 0)
                data = data[..random.Next(data.Length)];
            CheckStrict(data);
        }
    }

    [Fact]
    public void EveryValidMessageDecodesToItself()
    {
        foreach (var data in ValidClientMessages)
        {
            var message = ClientMessageDecoder.TryDecode(data);
            Assert.NotNull(message);
            Assert.Equal(data, Encode(message.Write));
        }
        var hello = new ConnectRequest("app", "key", "1", "Zoë");
        Assert.Equal(hello, ConnectRequest.TryDecode(hello.Encode(), out bool versionMatches));
        Assert.True(versionMatches);
    }
}
