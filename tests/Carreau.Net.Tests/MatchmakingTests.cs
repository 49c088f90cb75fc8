using Carreau.Net.Protocol;

namespace Carreau.Net.Tests;

public sealed class MatchmakingTests : IDisposable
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
    public void RandomJoinEntersTheWaitingRoom()
    {
        _a.Connect(_server, nick: "Alice");
        _b.Connect(_server);
        Wait.For(() => _a.Has("connected") && _b.Has("connected"), _a, _b);

        _a.Client.JoinRandomRoom();
        Wait.For(() => _a.Has("join-random-failed NoMatchFound"), _a);
        Assert.False(_a.Client.InRoom);
        _a.Client.CreateRoom(2);
        Wait.For(() => _a.Has("joined 1"), _a);
        Assert.True(_a.Client.IsMasterClient);

        _b.Client.JoinRandomRoom();
        Wait.For(() => _b.Has("joined 2") && _a.Has($"entered {_b.Client.LocalPlayer!.ActorNumber}"), _a, _b);

        Assert.Equal(_a.Client.CurrentRoom!.Name, _b.Client.CurrentRoom!.Name);
        Assert.False(_b.Client.IsMasterClient);
        Assert.Equal(2, _a.Client.CurrentRoom.PlayerCount);
        // The nick name a player gave, and the default for one who gave none, seen alike on both peers.
        var names = _b.Client.CurrentRoom.Players.Select(p => p.NickName).ToArray();
        Assert.Equal(["Alice", "Player 2"], names);
        Assert.Equal("Player 2", _a.Client.CurrentRoom.GetPlayer(_b.Client.LocalPlayer!.ActorNumber)!.NickName);
    }

    [Fact]
    public void TwoPeersSearchingAtOnceEachOpenTheirOwnRoom()
    {
        Wait.Connected(_server, _a, _b);
        _a.Client.JoinRandomRoom();
        _b.Client.JoinRandomRoom();
        Wait.For(() => _a.Has("join-random-failed NoMatchFound") && _b.Has("join-random-failed NoMatchFound"), _a, _b);
        _a.Client.CreateRoom(2);
        _b.Client.CreateRoom(2);
        Wait.For(() => _a.Client.InRoom && _b.Client.InRoom, _a, _b);

        Assert.NotEqual(_a.Client.CurrentRoom!.Name, _b.Client.CurrentRoom!.Name);
        Assert.Equal(1, _a.Client.CurrentRoom.PlayerCount);
        Assert.Equal(1, _b.Client.CurrentRoom.PlayerCount);

        // A later peer fills the room that has waited longest.
        _c.Connect(_server);
        Wait.For(() => _c.Has("connected"), _c);
        _c.Client.JoinRandomRoom();
        Wait.For(() => _c.Client.InRoom, _a, _b, _c);
        Assert.Equal(_a.Client.CurrentRoom.Name, _c.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void AFullRoomTakesNoMorePlayers()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        _c.Connect(_server);
        Wait.For(() => _c.Has("connected"), _c);
        _c.Client.JoinRandomRoom();
        Wait.For(() => _c.Has("join-random-failed NoMatchFound"), _a, _b, _c);
        Assert.Equal(2, _a.Client.CurrentRoom!.PlayerCount);

        // A seat freed by a leaver can be taken again.
        _b.Client.LeaveRoom();
        Wait.For(() => _a.Client.CurrentRoom!.PlayerCount == 1, _a, _b);
        _c.Client.JoinRandomRoom();
        Wait.For(() => _c.Client.InRoom, _a, _b, _c);
        Assert.Equal(_a.Client.CurrentRoom!.Name, _c.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void ARoomOfThreeSeatsThree()
    {
        Wait.InOneRoom(_server, 3, _a, _b, _c);
        Assert.All(new[] { _a, _b, _c }, t => Assert.Equal(3, t.Client.CurrentRoom!.PlayerCount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(ProtocolLimits.MaxPlayersPerRoom + 1)]
    public void APlayerLimitOutOfBoundsIsRefused(int maxPlayers)
    {
        Wait.Connected(_server, _a);
        Assert.False(_a.Client.CreateRoom(maxPlayers));
        Assert.True(_a.Client.CreateRoom(1));
        Wait.For(() => _a.Client.InRoom, _a);
    }

    [Fact]
    public void PlayersOfAnotherGameVersionNeverMeet()
    {
        _a.Connect(_server, gameVersion: "1");
        _b.Connect(_server, gameVersion: "2");
        Wait.For(() => _a.Has("connected") && _b.Has("connected"), _a, _b);
        _a.Client.CreateRoom(2);
        Wait.For(() => _a.Client.InRoom, _a);
        _b.Client.JoinRandomRoom();
        Wait.For(() => _b.Has("join-random-failed NoMatchFound"), _a, _b);
        Assert.Equal(1, _a.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void TheMasterRoleMovesToTheRemainingPlayer()
    {
        Wait.InOneRoom(_server, 3, _a, _b, _c);
        int bActor = _b.Client.LocalPlayer!.ActorNumber;
        Assert.True(_a.Client.IsMasterClient);

        _a.Client.LeaveRoom();
        Wait.For(() => _a.Has("left-room") && _b.Has($"master {bActor}") && _c.Has($"master {bActor}"), _a, _b, _c);
        Assert.True(_b.Client.IsMasterClient);
        Assert.False(_c.Client.IsMasterClient);
        Assert.Equal(bActor, _c.Client.CurrentRoom!.MasterClientActorNumber);

        // A player who leaves without being master changes nothing.
        _c.Client.Disconnect();
        Wait.For(() => _b.Client.CurrentRoom!.PlayerCount == 1, _b, _c);
        Assert.True(_b.Client.IsMasterClient);
        Assert.DoesNotContain(_b.Log, l => l.StartsWith("master ", StringComparison.Ordinal) && l != $"master {bActor}");
    }

    [Fact]
    public void JoiningTwiceIsRefusedWhileInARoom()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        Assert.False(_a.Client.JoinRandomRoom());
        Assert.False(_a.Client.CreateRoom(2));
    }
}
