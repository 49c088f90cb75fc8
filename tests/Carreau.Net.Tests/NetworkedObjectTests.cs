using System.Numerics;
using Carreau.Net.Client;

namespace Carreau.Net.Tests;

/// <summary>Stands in for the game's rigid body.</summary>
internal sealed class FakeBody : INetworkedTransform
{
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Velocity { get; set; }
    public bool Kinematic { get; set; }
}

public sealed class NetworkedObjectTests : IDisposable
{
    private readonly TestServer _server = new();
    private readonly TestClient _a = new(), _b = new();

    public NetworkedObjectTests()
    {
        // Each peer binds a body to every object it is told of, as the game does.
        foreach (var t in new[] { _a, _b })
            t.Client.ObjectInstantiated += o => o.Bind(new FakeBody { Position = o.Position, Rotation = o.Rotation });
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _server.Dispose();
    }

    private static FakeBody Body(NetworkedObject o) => (FakeBody)o.Transform!;

    [Fact]
    public void CreationReachesEveryPeerTheCreatorIncluded()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        var start = new Vector3(0, 1, -5);
        var turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        Assert.True(_a.Client.Instantiate("ble0003", start, turn));
        Wait.For(() => _a.Instantiated.Count == 1 && _b.Instantiated.Count == 1, _a, _b);

        var mine = _a.Instantiated[0];
        var theirs = _b.Instantiated[0];
        Assert.True(mine.IsMine);
        Assert.False(theirs.IsMine);
        Assert.Equal(mine.NetworkId, theirs.NetworkId);
        Assert.Equal(_a.Client.LocalPlayer!.ActorNumber, theirs.OwnerActorNumber);
        Assert.Equal(("ble0003", start, turn), (theirs.ResourceName, theirs.Position, theirs.Rotation));
        Assert.True(Body(theirs).Kinematic);
        Assert.False(Body(mine).Kinematic);
    }

    [Fact]
    public void MovementFromTheOwnerConvergesOnTheOtherPeer()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        _a.Client.Instantiate("cochonet", new Vector3(0, 1, -5), Quaternion.Identity);
        Wait.For(() => _a.Instantiated.Count == 1 && _b.Instantiated.Count == 1, _a, _b);
        var owner = Body(_a.Instantiated[0]);
        var copy = Body(_b.Instantiated[0]);

        // The owner's body rolls down the pitch for half a second, then stops.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var velocity = new Vector3(0.5f, 0, 12f);
        Wait.Until(() =>
        {
            double t = clock.Elapsed.TotalSeconds;
            owner.Position = new Vector3(0, 1, -5) + velocity * (float)t;
            owner.Velocity = velocity;
            owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)t * 3);
            return t > 0.5;
        }, TimeSpan.FromSeconds(2), _a, _b);
        Assert.True(copy.Position.Z > -3, "the copy follows while the owner moves");
        owner.Velocity = Vector3.Zero;

        Wait.For(() => Vector3.Distance(copy.Position, owner.Position) < 0.01f
            && MathF.Abs(Quaternion.Dot(copy.Rotation, owner.Rotation)) > 0.9999f, _a, _b);
        Assert.Equal(Vector3.Zero, copy.Velocity);
        Assert.Equal(owner.Position, Body(_a.Instantiated[0]).Position);
    }

    [Fact]
    public void TheOwnerDestroysItsObjectEverywhere()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        _a.Client.Instantiate("ble0001", Vector3.Zero, Quaternion.Identity);
        Wait.For(() => _b.Instantiated.Count == 1 && _a.Instantiated.Count == 1, _a, _b);

        Assert.False(_b.Client.Destroy(_b.Instantiated[0]), "only the owner may destroy");
        Assert.True(_a.Client.Destroy(_a.Instantiated[0]));
        Wait.For(() => _a.Destroyed.Count == 1 && _b.Destroyed.Count == 1, _a, _b);
        Assert.Empty(_a.Client.Objects);
        Assert.Empty(_b.Client.Objects);
    }

    [Fact]
    public void ALeaversObjectsGoWithIt()
    {
        Wait.InOneRoom(_server, 2, _a, _b);
        _a.Client.Instantiate("ble0001", Vector3.Zero, Quaternion.Identity);
        _b.Client.Instantiate("ble0002", Vector3.One, Quaternion.Identity);
        Wait.For(() => _a.Instantiated.Count == 2 && _b.Instantiated.Count == 2, _a, _b);

        _b.Client.LeaveRoom();
        Wait.For(() => _a.Destroyed.Count == 1 && _b.Has("left-room"), _a, _b);
        Assert.Equal("ble0002", _a.Destroyed[0].ResourceName);
        Assert.Equal("ble0001", Assert.Single(_a.Client.Objects).ResourceName);
    }

    [Fact]
    public void ALaterJoinerGetsTheObjectsWhereTheyStandNow()
    {
        Wait.InOneRoom(_server, 3, _a, _b);
        _a.Client.Instantiate("cochonet", Vector3.Zero, Quaternion.Identity);
        Wait.For(() => _b.Instantiated.Count == 1 && _a.Instantiated.Count == 1, _a, _b);
        var moved = new Vector3(2, 0.2f, 40);
        Body(_a.Instantiated[0]).Position = moved;
        Wait.For(() => Vector3.Distance(Body(_b.Instantiated[0]).Position, moved) < 0.01f, _a, _b);

        using var late = new TestClient();
        late.Connect(_server);
        Wait.For(() => late.Has("connected"), late);
        late.Client.JoinRandomRoom();
        Wait.For(() => late.Instantiated.Count == 1, _a, _b, late);
        Assert.Equal(moved, late.Instantiated[0].Position);
        Assert.False(late.Instantiated[0].IsMine);
    }

    [Fact]
    public void TheRoomsObjectLimitRefusesMore()
    {
        using var server = new TestServer(new Server.ServerSettings { MaxObjectsPerRoom = 2 });
        Wait.InOneRoom(server, 2, _a, _b);
        for (int i = 0; i < 3; i++)
            _a.Client.Instantiate("ble0001", Vector3.Zero, Quaternion.Identity);
        Wait.For(() => _a.Has("instantiate-failed ObjectLimitReached"), _a, _b);
        Assert.Equal(2, _a.Instantiated.Count);
    }
}
