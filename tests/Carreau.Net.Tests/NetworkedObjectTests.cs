using System.Numerics;
using Carreau.Net.Client;

namespace Carreau.Net.Tests;

[Trait("Category", "Online")]
public sealed class NetworkedObjectTests : LiveServerTest
{

    public NetworkedObjectTests()
    {
        // Each peer binds a body to every object it is told of, as the game does.
        foreach (var t in new[] { A, B })
            t.Client.ObjectInstantiated += o => o.Bind(new PlainTransform { Position = o.Position, Rotation = o.Rotation });
    }

    private static PlainTransform Body(NetworkedObject o) => (PlainTransform)o.Transform!;

    [Fact]
    public void CreationReachesEveryPeerTheCreatorIncluded()
    {
        Wait.InOneRoom(Server, 2, A, B);
        var start = new Vector3(0, 1, -5);
        var turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        Assert.True(A.Client.Instantiate("ble0003", start, turn));
        Wait.For(() => A.Instantiated.Count == 1 && B.Instantiated.Count == 1, A, B);

        var mine = A.Instantiated[0];
        var theirs = B.Instantiated[0];
        Assert.True(mine.IsMine);
        Assert.False(theirs.IsMine);
        Assert.Equal(mine.NetworkId, theirs.NetworkId);
        Assert.Equal(A.Client.LocalPlayer!.ActorNumber, theirs.OwnerActorNumber);
        Assert.Equal(("ble0003", start, turn), (theirs.ResourceName, theirs.Position, theirs.Rotation));
        Assert.True(Body(theirs).Kinematic);
        Assert.False(Body(mine).Kinematic);
    }

    [Fact]
    public void MovementFromTheOwnerConvergesOnTheOtherPeer()
    {
        Wait.InOneRoom(Server, 2, A, B);
        A.Client.Instantiate("cochonet", new Vector3(0, 1, -5), Quaternion.Identity);
        Wait.For(() => A.Instantiated.Count == 1 && B.Instantiated.Count == 1, A, B);
        var owner = Body(A.Instantiated[0]);
        var copy = Body(B.Instantiated[0]);

        // The owner's body rolls down the pitch for at least half a second, until its copy is seen to follow, then stops.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var velocity = new Vector3(0.5f, 0, 12f);
        Assert.True(Wait.Until(() =>
        {
            double t = clock.Elapsed.TotalSeconds;
            owner.Position = new Vector3(0, 1, -5) + velocity * (float)t;
            owner.Velocity = velocity;
            owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)t * 3);
            return t > 0.5 && copy.Position.Z > -3;
        }, Wait.Timeout, A, B), $"the copy follows while the owner moves: copy at {copy.Position}, owner at {owner.Position}");
        owner.Velocity = Vector3.Zero;

        Wait.For(() => Vector3.Distance(copy.Position, owner.Position) < 0.01f
            && MathF.Abs(Quaternion.Dot(copy.Rotation, owner.Rotation)) > 0.9999f, A, B);
        Assert.Equal(Vector3.Zero, copy.Velocity);
        Assert.Equal(owner.Position, Body(A.Instantiated[0]).Position);
    }

    [Fact]
    public void TheOwnerDestroysItsObjectEverywhere()
    {
        Wait.InOneRoom(Server, 2, A, B);
        A.Client.Instantiate("ble0001", Vector3.Zero, Quaternion.Identity);
        Wait.For(() => B.Instantiated.Count == 1 && A.Instantiated.Count == 1, A, B);

        Assert.False(B.Client.Destroy(B.Instantiated[0]), "only the owner may destroy");
        Assert.True(A.Client.Destroy(A.Instantiated[0]));
        Wait.For(() => A.Destroyed.Count == 1 && B.Destroyed.Count == 1, A, B);
        Assert.Empty(A.Client.Objects);
        Assert.Empty(B.Client.Objects);
    }

    [Fact]
    public void ALeaversObjectsGoWithIt()
    {
        Wait.InOneRoom(Server, 2, A, B);
        A.Client.Instantiate("ble0001", Vector3.Zero, Quaternion.Identity);
        B.Client.Instantiate("ble0002", Vector3.One, Quaternion.Identity);
        Wait.For(() => A.Instantiated.Count == 2 && B.Instantiated.Count == 2, A, B);

        B.Client.LeaveRoom();
        Wait.For(() => A.Destroyed.Count == 1 && B.Has("left-room"), A, B);
        Assert.Equal("ble0002", A.Destroyed[0].ResourceName);
        Assert.Equal("ble0001", Assert.Single(A.Client.Objects).ResourceName);
    }

    [Fact]
    public void ALaterJoinerGetsTheObjectsWhereTheyStandNow()
    {
        Wait.InOneRoom(Server, 3, A, B);
        A.Client.Instantiate("cochonet", Vector3.Zero, Quaternion.Identity);
        Wait.For(() => B.Instantiated.Count == 1 && A.Instantiated.Count == 1, A, B);
        var moved = new Vector3(2, 0.2f, 40);
        Body(A.Instantiated[0]).Position = moved;
        Wait.For(() => Vector3.Distance(Body(B.Instantiated[0]).Position, moved) < 0.01f, A, B);

        using var late = new TestClient();
        late.Connect(Server);
        Wait.For(() => late.Has("connected"), late);
        late.Client.JoinRandomRoom(3);
        Wait.For(() => late.Instantiated.Count == 1, A, B, late);
        Assert.Equal(moved, late.Instantiated[0].Position);
        Assert.False(late.Instantiated[0].IsMine);
    }

    [Fact]
    public void TheRoomsObjectLimitRefusesMore()
    {
        using var server = new TestServer(new Carreau.Server.ServerSettings { MaxObjectsPerRoom = 2 });
        Wait.InOneRoom(server, 2, A, B);
        for (int i = 0; i < 3; i++)
            A.Client.Instantiate("ble0001", Vector3.Zero, Quaternion.Identity);
        Wait.For(() => A.Has("instantiate-failed ObjectLimitReached"), A, B);
        Assert.Equal(2, A.Instantiated.Count);
    }
}
