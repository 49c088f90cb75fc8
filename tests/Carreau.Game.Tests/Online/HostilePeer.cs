using System.Numerics;
using System.Reflection;
using Carreau.Net;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Game.Tests.Online;

/// <summary>
/// An opponent that is no game: a room client on the network library alone, which a test drives message by
/// message. It joins the waiting peer's room, sends the match events the test gives it, and floods the room
/// with networked objects and states no game would send.
/// </summary>
public sealed class HostilePeer : IDisposable
{
    private readonly RealtimeClient _client = new();
    private readonly List<NetworkedObject> _mine = [];

    public HostilePeer(string address)
    {
        int colon = address.LastIndexOf(':');
        // A random opponent of the game is a ranked one.
        _client.ConnectedToMaster += () => _client.JoinRankedRoom();
        _client.EventReceived += e => Events.Add(e);
        _client.ObjectInstantiated += o =>
        {
            if (o.IsMine)
                _mine.Add(o);
        };
        _client.ObjectDestroyed += o => _mine.Remove(o);
        _client.Connect(address[..colon], int.Parse(address[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture),
            ConnectionDefaults.AppId, gameVersion: "1", nickName: "Mallory");
    }

    /// <summary>The events the game sent, in order.</summary>
    public List<NetworkEvent> Events { get; } = [];

    /// <summary>This client's objects that the server has numbered and not destroyed yet.</summary>
    public IReadOnlyList<NetworkedObject> Mine => _mine;

    public bool InMatch => _client is { InRoom: true, CurrentRoom.PlayerCount: 2 };

    public string Describe() => $"hostile {_client.State}, {_mine.Count} objects, {Events.Count} events";

    public void Service() => _client.Service();

    public void Raise(byte code, EventPayload payload) => Assert.True(_client.RaiseEvent(code, payload), Describe());

    /// <summary>Asks for <paramref name="count"/> objects of <paramref name="resource"/> at once.</summary>
    public void Create(string resource, int count, Vector3 at)
    {
        for (int i = 0; i < count; i++)
            SendRaw(new InstantiateMessage(resource, at, Quaternion.Identity), DeliveryMethod.ReliableOrdered);
    }

    /// <summary>From now on <paramref name="objects"/> are streamed as standing at <paramref name="at"/>, turned and moving as given.</summary>
    public static void Stream(IEnumerable<NetworkedObject> objects, Vector3 at, Quaternion rotation, Vector3 velocity)
    {
        foreach (var o in objects)
            o.Bind(new PlainTransform { Position = at, Rotation = rotation, Velocity = velocity });
    }

    /// <summary>States no client sends: NaN and infinite positions, speeds and rotations.</summary>
    public void SendNonFiniteStates(IEnumerable<NetworkedObject> objects)
    {
        var nan = new Vector3(float.NaN);
        var inf = new Vector3(float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity);
        foreach (var o in objects)
        {
            SendRaw(new ObjectStateMessage(o.NetworkId, nan, Quaternion.Identity, Vector3.Zero), DeliveryMethod.Sequenced);
            SendRaw(new ObjectStateMessage(o.NetworkId, inf, new Quaternion(float.NaN, 0, 0, 1), inf), DeliveryMethod.Sequenced);
            SendRaw(new ObjectStateMessage(o.NetworkId, Vector3.Zero, Quaternion.Identity, -inf), DeliveryMethod.Sequenced);
        }
    }

    public void Destroy(IEnumerable<NetworkedObject> objects)
    {
        foreach (var o in objects.ToArray())
            SendRaw(new DestroyMessage(o.NetworkId), DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// A message written on the wire as it is, past the client's own checks and its record of what the room has
    /// not acknowledged yet (which holds a few thousand messages, fewer than a flood). Room messages share one
    /// ordered channel with those the client sends, so they arrive in the order they were sent.
    /// </summary>
    private void SendRaw(IClientMessage message, DeliveryMethod method)
    {
        var w = new PacketWriter();
        message.Write(w);
        Assert.True(Connection.Send(w.ToArray(), method), Describe());
    }

    private ServerConnection Connection =>
        (ServerConnection)typeof(RealtimeClient).GetField("_connection", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(_client)!;

    public void Dispose()
    {
        _client.Disconnect();
        _client.Dispose();
    }
}
