/*
 * Runs real clients and bare protocol peers against a live server to check the watching of private
 * games: what spectators receive and how late, what they are refused, and when their places end.
 * PrivateGame seats A and B and returns the room's code; Watch then brings in a full client, or
 * RawSpectator a bare peer, with that code. Both helpers return on a refusal as well as on
 * admission, so the tests check which one came. Requests are answered over the network, so nearly
 * every step is a request followed by a wait for its visible result. The bounds test starts its
 * own server, because it needs other limits than the shared settings.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Carreau.Net.Protocol;
using Carreau.Net.Testing;
using Carreau.Server;
using LiteNetLib;

namespace Carreau.Net.Tests;

[Trait("Category", "Online")]
public sealed class SpectatorTests() : LiveServerTest(Settings)
{
    /// <summary>
    /// Must stay above Settings: static fields are initialised in the order they are written, and
    /// Settings would otherwise copy a delay of zero.
    /// </summary>
    private static readonly TimeSpan Delay = TimeSpan.FromMilliseconds(600);

    // Many watchers from one address in one test: the code tries are not what is tested here.
    private static readonly ServerSettings Settings = new() { SpectatorDelay = Delay, CodeAttemptBurst = 100, MaxSpectators = 20 };

    /// <summary>A opens a private game and B joins it with the code; returns the code.</summary>
    private string PrivateGame()
    {
        Wait.Connected(Server, A, B);
        Assert.True(A.Client.CreatePrivateRoom(2));
        Wait.For(() => A.Client.InRoom, A);
        // A private room's name is the code that lets others join or watch it.
        string code = A.Client.CurrentRoom!.Name;
        Assert.True(B.Client.JoinRoomByCode(code));
        // Both clients must show two players, since each learns of the join in its own time. B may
        // have no room yet, hence the null check on its side only.
        Wait.For(() => A.Client.CurrentRoom!.PlayerCount == 2 && B.Client.CurrentRoom?.PlayerCount == 2, A, B);
        return code;
    }

    private void Watch(TestClient spectator, string code, params TestClient[] others)
    {
        spectator.Connect(Server);
        Wait.For(() => spectator.Has("connected"), [spectator, .. others]);
        Assert.True(spectator.Client.WatchRoom(code));
        // The log keeps old lines, so a client that has already failed to watch once would end
        // this wait at once. Use Watch for a client's first attempt only.
        Wait.For(() => spectator.Client.IsWatching || spectator.Log.Exists(l => l.StartsWith("watch-failed", StringComparison.Ordinal)), [spectator, .. others]);
    }

    /// <summary>
    /// The caller owns the returned peer and must dispose it. A bare peer is not a TestClient and
    /// cannot be handed to the wait, so the conditions call Service themselves to keep it running.
    /// </summary>
    private RawPeer RawSpectator(string code, IPAddress? from = null)
    {
        var raw = new RawPeer(Server.Port, RawPeer.Hello(TestServer.AppId, TestServer.Key), from);
        Wait.For(() => { raw.Service(); return raw.Connected; }, A, B);
        raw.Send(RawPeer.Encode(new WatchRoomMessage(code)));
        Wait.For(() => { raw.Service(); return raw.Messages.Any(m => m is WatchingRoomMessage or OperationFailedMessage); }, A, B);
        return raw;
    }

    [Fact]
    public void ASpectatorSeesEveryEventInOrder_NeverSoonerThanTheDelay_AndThePlayersSeeTheCount()
    {
        string code = PrivateGame();
        Watch(C, code, A, B);
        Assert.True(C.Client.IsWatching, string.Join(", ", C.Log));
        Assert.Equal(code, C.Client.CurrentRoom!.Name);
        // A spectator takes no seat, so it has no player of its own.
        Assert.Null(C.Client.LocalPlayer);
        // The players sat down a moment ago: the spectator sees them arrive once the delay is over.
        Wait.For(() => C.Client.CurrentRoom.PlayerCount == 2, A, B, C);
        Wait.For(() => A.Has("spectators 1") && B.Has("spectators 1"), A, B, C);

        var sentAt = new Dictionary<int, long>();
        var seenAt = new Dictionary<int, long>();
        // The payload is the event's number, which pairs the arrival with its entry in sentAt; a
        // payload that is no integer lands under -1. The handler is attached before the first
        // event is raised, so none is missed.
        C.Client.EventReceived += e => seenAt[e.Payload.TryGetInt(out int n) ? n : -1] = Stopwatch.GetTimestamp();
        for (int i = 0; i < 6; i++)
        {
            var (sender, receiver) = i % 2 == 0 ? (A, B) : (B, A);
            // Stamped before the raise, so the time measured can only be longer than the time the
            // server held the event.
            sentAt[i] = Stopwatch.GetTimestamp();
            Assert.True(sender.Client.RaiseEvent((byte)(20 + i), i));
            // Each reaches the other player before the next goes: the server's order is the order sent.
            Wait.For(() => receiver.Events.Count == i / 2 + 1, A, B, C);
        }
        Wait.For(() => C.Events.Count == 6, A, B, C);

        Assert.Equal([20, 21, 22, 23, 24, 25], C.Events.Select(e => (int)e.Code));
        Assert.Equal([A.Client.LocalPlayer!.ActorNumber, B.Client.LocalPlayer!.ActorNumber], C.Events.Take(2).Select(e => e.SenderActorNumber));
        // However loaded the machine, the server held each event back for the whole delay.
        Assert.All(sentAt, s => Assert.True(Stopwatch.GetElapsedTime(s.Value, seenAt[s.Key]) >= Delay,
            $"event {s.Key} came {Stopwatch.GetElapsedTime(s.Value, seenAt[s.Key]).TotalMilliseconds:0} ms after it was sent"));
        // Three events reached each player, 3 + 3 = 6: the players got no extra copy because
        // someone was watching.
        Assert.Equal(6, A.Events.Count + B.Events.Count);

        C.Client.LeaveRoom();
        Wait.For(() => C.Has("left-room") && A.Has("spectators 0") && B.Has("spectators 0"), A, B, C);
    }

    public static TheoryData<string, byte[]> GameMessages()
    {
        var data = new TheoryData<string, byte[]>();
        // The two arrays have no common type, so each branch converts to the message's own payload
        // type. Code 10 carries floats, the other codes integers.
        foreach (byte code in new byte[] { 1, 2, 3, 4, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })
            data.Add($"event {code}", RawPeer.Encode(new RaiseEventMessage(code, code == 10 ? new[] { 0f, -1, 0, 0, 9 } : new[] { 13, 0 })));
        data.Add("instantiate", RawPeer.Encode(new InstantiateMessage("cochonet", Vector3.Zero, Quaternion.Identity)));
        data.Add("destroy", RawPeer.Encode(new DestroyMessage(1)));
        data.Add("object state", RawPeer.Encode(new ObjectStateMessage(1, new Vector3(1, 0, 9), Quaternion.Identity, Vector3.Zero)));
        data.Add("agree ranked", RawPeer.Encode(new AgreeRankedMessage()));
        data.Add("acknowledge", RawPeer.Encode(new AcknowledgeMessage(1000)));
        return data;
    }

    [Theory]
    [MemberData(nameof(GameMessages))]
    public void AHostileSpectatorsGameMessageIsRefusedCounted_AndTheSpectatorDropped(string what, byte[] message)
    {
        string code = PrivateGame();
        // Puts a real object in the game, so that a destroy or state message that got through
        // would have something to change.
        A.Client.Instantiate("cochonet", new Vector3(0, 0, 7), Quaternion.Identity);
        Wait.For(() => B.Instantiated.Count == 1, A, B);
        using var raw = RawSpectator(code);
        Assert.Contains(raw.Messages, m => m is WatchingRoomMessage);
        // Read after the setup and before the hostile messages, since the setup may already have
        // moved these counters; the checks below compare against them.
        long relayed = Server.Server.Stats.RelayedEvents, states = Server.Server.Stats.RelayedStates;

        // The same message again and again: the first is refused and ends the spectator's connection.
        for (int i = 0; i < 20; i++)
            raw.Send(message, message[0] == (byte)MessageType.ObjectState ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        Wait.For(() => { raw.Service(); return raw.Disconnect is not null; }, A, B);
        Wait.For(() => Server.Server.Spectators == 0, A, B);
        // Leaves time for a wrongly relayed message to arrive; without it the checks for empty
        // lists could pass too early.
        Wait.Quiet(TimeSpan.FromMilliseconds(200), A, B);

        // At least one, because more of the twenty copies may be counted before the connection
        // ends.
        Assert.True(Server.Server.Stats.RefusedFromSpectators >= 1, what);
        // The server closed the connection; a timeout would give another reason.
        Assert.Equal(DisconnectReason.RemoteConnectionClose, raw.Disconnect!.Value.Reason);
        Assert.Empty(A.Events);
        Assert.Empty(B.Events);
        Assert.Equal(relayed, Server.Server.Stats.RelayedEvents);
        Assert.Equal(states, Server.Server.Stats.RelayedStates);
        Assert.Single(B.Client.Objects);
        // Still where A placed it, not at the (1, 0, 9) that the object state message carries.
        Assert.Equal(new Vector3(0, 0, 7), B.Client.Objects.Single().Position);
        Assert.Empty(B.Destroyed);
        // The game goes on between its players.
        A.Client.RaiseEvent(3, true);
        Wait.For(() => B.Events.Count == 1, A, B);
    }

    /// <summary>
    /// The smaller bound decides: with 16 a room and 20 on the server the room fills at 16, with 16
    /// and 5 the server fills at 5.
    /// </summary>
    [Theory]
    [InlineData(16, 20, 16)]
    [InlineData(16, 5, 5)]
    public void SpectatorsPastTheRoomsOrTheServersBoundAreRefused(int perRoom, int serverWide, int admitted)
    {
        using var server = new TestServer(Settings with { SpectatorsPerRoom = perRoom, MaxSpectators = serverWide });
        Wait.Connected(server, A, B);
        Assert.True(A.Client.CreatePrivateRoom(2));
        Wait.For(() => A.Client.InRoom, A);
        string code = A.Client.CurrentRoom!.Name;
        var peers = new List<RawPeer>();
        try
        {
            for (int i = 0; i <= admitted; i++)
            {
                var raw = new RawPeer(server.Port, RawPeer.Hello(TestServer.AppId, TestServer.Key), IPAddress.Parse($"127.0.0.{10 + i}"));
                // Listed before any wait, so the finally block disposes it even when a wait fails.
                peers.Add(raw);
                Wait.For(() => { raw.Service(); return raw.Connected; }, A);
                raw.Send(RawPeer.Encode(new WatchRoomMessage(code)));
                Wait.For(() => { raw.Service(); return raw.Messages.Any(m => m is WatchingRoomMessage or OperationFailedMessage); }, A);
            }
            Assert.All(peers.Take(admitted), p => Assert.Contains(p.Messages, m => m is WatchingRoomMessage));
            Assert.Contains(new OperationFailedMessage(Operation.WatchRoom, FailureReason.SpectatorsFull), peers[admitted].Messages);
            Assert.Equal(admitted, server.Server.Spectators);
            Wait.For(() => A.Has($"spectators {admitted}"), A);

            // A place given up is free again.
            peers[0].Dispose();
            Wait.For(() => server.Server.Spectators == admitted - 1, A);
            peers[admitted].Send(RawPeer.Encode(new WatchRoomMessage(code)));
            // Waits for the admission alone: the earlier refusal is still among this peer's
            // messages and would end a wait for either answer at once.
            Wait.For(() => { peers[admitted].Service(); return peers[admitted].Messages.Any(m => m is WatchingRoomMessage); }, A);
        }
        finally
        {
            // The first peer was already disposed above, so a second Dispose must do no harm.
            foreach (var p in peers)
                p.Dispose();
            // The players leave before the server goes, as it is disposed only when the method
            // ends, after this block.
            A.Client.Disconnect();
            B.Client.Disconnect();
            Wait.Quiet(TimeSpan.FromMilliseconds(50), A, B);
        }
    }

    [Fact]
    public void ASpectatorArrivingMidGameGetsTheObjectsAndNamesAsTheyStoodADelayAgo_NeverAsTheyStandNow()
    {
        string code = PrivateGame();
        A.Client.RaiseEvent(MatchEvents.Name, new[] { "Alice", "FR" });
        B.Client.RaiseEvent(MatchEvents.Name, new[] { "Bob", "BE" });
        A.Client.Instantiate("cochonet", new Vector3(0, 0, 7), Quaternion.Identity);
        Wait.For(() => B.Instantiated.Count == 1 && B.Events.Count == 1 && A.Events.Count == 1, A, B);
        // Well past the delay, then another ball: the spectator gets the jack at once, and the ball never sooner than its delay.
        Wait.Quiet(Delay * 2, A, B);
        long ballAt = Stopwatch.GetTimestamp();
        A.Client.Instantiate("ble0002", new Vector3(1, 0, 20), Quaternion.Identity);
        long? ballSeen = null;
        // For the jack the right side is null, so the field stays empty; the ball's first arrival
        // fills it and later ones cannot overwrite it.
        C.Client.ObjectInstantiated += o => ballSeen ??= o.ResourceName == "ble0002" ? Stopwatch.GetTimestamp() : null;

        Watch(C, code, A, B);
        Wait.For(() => C.Instantiated.Count >= 1 && C.Events.Count >= 2, A, B, C);
        Assert.Equal(("cochonet", new Vector3(0, 0, 7)), (C.Instantiated[0].ResourceName, C.Instantiated[0].Position));
        // Sorted, because the two names were raised by different clients and their order at the
        // server is not fixed.
        Assert.Equal(["Alice", "Bob"], C.Events.Select(e => e.Payload.TryGetStrings(out var s) ? s[0] : "").Order());
        Wait.For(() => ballSeen is not null, A, B, C);
        // The exact list also shows that the jack, already received on arrival, did not come a
        // second time.
        Assert.Equal(["cochonet", "ble0002"], C.Instantiated.Select(o => o.ResourceName));
        Assert.True(Stopwatch.GetElapsedTime(ballAt, ballSeen!.Value) >= Delay, "the ball reached the spectator sooner than the delay");
    }

    [Fact]
    public void AClosedGamesSpectatorsAreLetGo_AndItsCodeThenExpiresForWatchersToo()
    {
        string code = PrivateGame();
        Watch(C, code, A, B);
        Assert.True(C.Client.IsWatching);
        A.Client.LeaveRoom();
        B.Client.LeaveRoom();
        // C never asks to leave: the closing of the room ends its watching, while its connection
        // stays up.
        Wait.For(() => C.Has("left-room"), A, B, C);
        // The first to go is seen leaving, whichever it was; the room closed with the second.
        Assert.Single(C.Log, l => l.StartsWith("left ", StringComparison.Ordinal));
        Assert.True(C.Client.IsConnected);
        Assert.True(C.Client.WatchRoom(code));
        Wait.For(() => C.Has($"watch-failed {FailureReason.CodeExpired}"), A, B, C);
        // A code no room here was given is answered as unknown, unlike the code of a closed game,
        // which is answered as expired.
        Assert.True(C.Client.WatchRoom("2345678"));
        Wait.For(() => C.Has($"watch-failed {FailureReason.UnknownCode}"), A, B, C);
        Assert.Equal(0, Server.Server.Spectators);
    }

    [Fact]
    public void ARandomRoomCannotBeWatched_AndASpectatorCannotJoinAGameWhileItWatches()
    {
        Wait.InOneRoom(Server, 2, A, B);
        using var outsider = new TestClient();
        // A random room has a name too, but the server does not accept it as a code.
        Watch(outsider, A.Client.CurrentRoom!.Name, A, B);
        Assert.Contains($"watch-failed {FailureReason.UnknownCode}", outsider.Log);

        C.Connect(Server);
        Wait.For(() => C.Has("connected"), C);
        Assert.True(C.Client.CreatePrivateRoom(2));
        Wait.For(() => C.Client.InRoom, C);
        string code = C.Client.CurrentRoom!.Name;
        using var raw = RawSpectator(code);
        Assert.Contains(raw.Messages, m => m is WatchingRoomMessage);
        raw.Send(RawPeer.Encode(new JoinRoomByCodeMessage(code)));
        // The watch was accepted, so the first failure to appear is the answer to the join.
        Wait.For(() => { raw.Service(); return raw.Messages.Any(m => m is OperationFailedMessage); }, A, B, C);
        Assert.Contains(new OperationFailedMessage(Operation.JoinRoomByCode, FailureReason.AlreadyInRoom), raw.Messages);
        // C is alone in its room; a count of 2 would mean the spectator had taken the free seat.
        Assert.Equal(1, C.Client.CurrentRoom.PlayerCount);
    }
}
