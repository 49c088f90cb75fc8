using Carreau.Net.Protocol;

namespace Carreau.Net.Tests;

[Trait("Category", "Online")]
public sealed class MatchmakingTests : LiveServerTest
{

    [Fact]
    public void RandomJoinEntersTheWaitingRoom()
    {
        A.Connect(Server, nick: "Alice");
        B.Connect(Server);
        Wait.For(() => A.Has("connected") && B.Has("connected"), A, B);

        A.Client.JoinRandomRoom();
        Wait.For(() => A.Has("join-random-failed NoMatchFound"), A);
        Assert.False(A.Client.InRoom);
        A.Client.CreateRoom(2);
        Wait.For(() => A.Has("joined 1"), A);
        Assert.True(A.Client.IsMasterClient);

        B.Client.JoinRandomRoom();
        Wait.For(() => B.Has("joined 2") && A.Has($"entered {B.Client.LocalPlayer!.ActorNumber}"), A, B);

        Assert.Equal(A.Client.CurrentRoom!.Name, B.Client.CurrentRoom!.Name);
        Assert.False(B.Client.IsMasterClient);
        Assert.Equal(2, A.Client.CurrentRoom.PlayerCount);
        // The nick name a player gave, and the default for one who gave none, seen alike on both peers.
        var names = B.Client.CurrentRoom.Players.Select(p => p.NickName).ToArray();
        Assert.Equal(["Alice", "Player 2"], names);
        Assert.Equal("Player 2", A.Client.CurrentRoom.GetPlayer(B.Client.LocalPlayer!.ActorNumber)!.NickName);
    }

    [Fact]
    public void TwoPeersSearchingAtOnceEachOpenTheirOwnRoom()
    {
        Wait.Connected(Server, A, B);
        A.Client.JoinRandomRoom();
        B.Client.JoinRandomRoom();
        Wait.For(() => A.Has("join-random-failed NoMatchFound") && B.Has("join-random-failed NoMatchFound"), A, B);
        A.Client.CreateRoom(2);
        B.Client.CreateRoom(2);
        Wait.For(() => A.Client.InRoom && B.Client.InRoom, A, B);

        Assert.NotEqual(A.Client.CurrentRoom!.Name, B.Client.CurrentRoom!.Name);
        Assert.Equal(1, A.Client.CurrentRoom.PlayerCount);
        Assert.Equal(1, B.Client.CurrentRoom.PlayerCount);

        // A later peer fills one of them.
        C.Connect(Server);
        Wait.For(() => C.Has("connected"), C);
        C.Client.JoinRandomRoom();
        Wait.For(() => C.Client.CurrentRoom?.PlayerCount == 2, A, B, C);
        Assert.Contains(C.Client.CurrentRoom!.Name, new[] { A.Client.CurrentRoom.Name, B.Client.CurrentRoom.Name });
    }

    [Fact]
    public void ARandomJoinTakesTheRoomThatHasWaitedLongest()
    {
        Wait.Connected(Server, A, B, C);
        A.Client.CreateRoom(2);
        Wait.For(() => A.Client.InRoom, A);
        B.Client.CreateRoom(2);
        Wait.For(() => B.Client.InRoom, B);
        C.Client.JoinRandomRoom();
        Wait.For(() => C.Client.InRoom, A, B, C);
        Assert.Equal(A.Client.CurrentRoom!.Name, C.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void AFullRoomTakesNoMorePlayers()
    {
        Wait.InOneRoom(Server, 2, A, B);
        C.Connect(Server);
        Wait.For(() => C.Has("connected"), C);
        C.Client.JoinRandomRoom();
        Wait.For(() => C.Has("join-random-failed NoMatchFound"), A, B, C);
        Assert.Equal(2, A.Client.CurrentRoom!.PlayerCount);

        // A seat freed by a leaver can be taken again.
        B.Client.LeaveRoom();
        Wait.For(() => A.Client.CurrentRoom!.PlayerCount == 1, A, B);
        C.Client.JoinRandomRoom();
        Wait.For(() => C.Client.InRoom, A, B, C);
        Assert.Equal(A.Client.CurrentRoom!.Name, C.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void ARoomOfThreeSeatsThree()
    {
        Wait.InOneRoom(Server, 3, A, B, C);
        Assert.All(new[] { A, B, C }, t => Assert.Equal(3, t.Client.CurrentRoom!.PlayerCount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(ProtocolLimits.MaxPlayersPerRoom + 1)]
    public void APlayerLimitOutOfBoundsIsRefused(int maxPlayers)
    {
        Wait.Connected(Server, A);
        Assert.False(A.Client.CreateRoom(maxPlayers));
        Assert.True(A.Client.CreateRoom(1));
        Wait.For(() => A.Client.InRoom, A);
    }

    [Fact]
    public void PlayersOfAnotherGameVersionNeverMeet()
    {
        A.Connect(Server, gameVersion: "1");
        B.Connect(Server, gameVersion: "2");
        Wait.For(() => A.Has("connected") && B.Has("connected"), A, B);
        A.Client.CreateRoom(2);
        Wait.For(() => A.Client.InRoom, A);
        B.Client.JoinRandomRoom();
        Wait.For(() => B.Has("join-random-failed NoMatchFound"), A, B);
        Assert.Equal(1, A.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void TheMasterRoleMovesToTheRemainingPlayer()
    {
        Wait.InOneRoom(Server, 3, A, B, C);
        int bActor = B.Client.LocalPlayer!.ActorNumber;
        Assert.True(A.Client.IsMasterClient);

        A.Client.LeaveRoom();
        Wait.For(() => A.Has("left-room") && B.Has($"master {bActor}") && C.Has($"master {bActor}"), A, B, C);
        Assert.True(B.Client.IsMasterClient);
        Assert.False(C.Client.IsMasterClient);
        Assert.Equal(bActor, C.Client.CurrentRoom!.MasterClientActorNumber);

        // A player who leaves without being master changes nothing.
        C.Client.Disconnect();
        Wait.For(() => B.Client.CurrentRoom!.PlayerCount == 1, B, C);
        Assert.True(B.Client.IsMasterClient);
        Assert.DoesNotContain(B.Log, l => l.StartsWith("master ", StringComparison.Ordinal) && l != $"master {bActor}");
    }

    [Fact]
    public void JoiningTwiceIsRefusedWhileInARoom()
    {
        Wait.InOneRoom(Server, 2, A, B);
        Assert.False(A.Client.JoinRandomRoom());
        Assert.False(A.Client.CreateRoom(2));
    }

    public static TheoryData<string, int, string, bool> WaitingRooms => new()
    {
        { "a two-player room of the same version", 2, "1", true },
        { "a room for 16", 16, "1", false },
        { "a room for 3", 3, "1", false },
        { "a two-player room of another version", 2, "9", false },
    };

    [Theory]
    [MemberData(nameof(WaitingRooms))]
    public void ARandomJoinTakesOnlyARoomOfItsVersionAndSize(string what, int size, string version, bool joins)
    {
        C.Connect(Server, gameVersion: version);
        B.Connect(Server, gameVersion: "1");
        Wait.For(() => C.Has("connected") && B.Has("connected"), B, C);
        C.Client.CreateRoom(size);
        Wait.For(() => C.Client.InRoom, C);

        B.Client.JoinRandomRoom();
        Wait.For(() => (B.Client.InRoom && C.Client.CurrentRoom!.PlayerCount == 2) || B.Has("join-random-failed NoMatchFound"), B, C);
        Assert.True(joins == B.Client.InRoom, $"{what}: {string.Join(", ", B.Log)}");
        // The room's owner hears of the newcomer in its own time.
        Wait.Until(() => C.Client.CurrentRoom!.PlayerCount == (joins ? 2 : 1), Wait.Timeout, B, C);
        Assert.Equal(joins ? 2 : 1, C.Client.CurrentRoom!.PlayerCount);
    }

    public static TheoryData<string, RoomJoinedMessage> ForeignRooms => new()
    {
        { "a room for 16", new RoomJoinedMessage("R", "1", 16, 2, 1, [new PlayerInfo(1, "x"), new PlayerInfo(2, "")], "", 0) },
        { "another version", new RoomJoinedMessage("R", "9", 2, 2, 1, [new PlayerInfo(1, "x"), new PlayerInfo(2, "")], "", 0) },
        { "three players in two seats", new RoomJoinedMessage("R", "1", 2, 3, 1, [new PlayerInfo(1, "x"), new PlayerInfo(2, "y"), new PlayerInfo(3, "")], "", 0) },
        { "a seat that is not the client's", new RoomJoinedMessage("R", "1", 2, 5, 1, [new PlayerInfo(1, "x"), new PlayerInfo(2, "")], "", 0) },
    };

    [Theory]
    [MemberData(nameof(ForeignRooms))]
    public void AClientLeavesARoomItDidNotAskFor(string what, RoomJoinedMessage room)
    {
        using var fake = new FakeRoomServer(room);
        Assert.True(A.Client.Connect("127.0.0.1", fake.Port, TestServer.AppId, "1"));
        Wait.For(() => A.Has("connected"), A);
        A.Client.JoinRandomRoom();
        Wait.For(() => A.Log.Count > 1, A);

        Assert.True(A.Has($"join-random-failed {FailureReason.RoomMismatch}"), $"{what}: {string.Join(", ", A.Log)}");
        Assert.DoesNotContain(A.Log, l => l.StartsWith("joined", StringComparison.Ordinal));
        Assert.Equal(Client.ClientState.ConnectedToMaster, A.Client.State);
        Wait.For(() => fake.Received.OfType<LeaveRoomMessage>().Any(), A);
    }
}
