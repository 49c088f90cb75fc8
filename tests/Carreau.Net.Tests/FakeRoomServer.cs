/*
 * Plays the server's side of a few room messages over a loopback socket, so that a client can be
 * tested against replies the real server would not give. Each message that decodes is recorded,
 * then a random join is answered with the fixed room and a leave with a confirmation; other kinds
 * get no reply. Listening starts in the constructor, so Port can be read at once, and Dispose
 * stops it. The handlers run on the library's threads while the test runs on its own.
 */
using System.Net;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Net.Tests;

/// <summary>
/// A server that seats every random joiner in the room it was told to report, whatever was asked: the hostile or
/// broken server a client must not trust. It records what the client sent.
/// </summary>
internal sealed class FakeRoomServer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _manager;
    private readonly RoomJoinedMessage _room;

    public FakeRoomServer(RoomJoinedMessage room)
    {
        _room = room;
        // UnsyncedEvents makes the library call the handlers from its own threads, so nobody has
        // to poll. AutoRecycle takes the reader back after the handler returns, so it must not be
        // kept.
        _manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, UnsyncedEvents = true };
        // Port 0 lets the system choose a free port, so several servers can run side by side.
        _manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
    }

    public int Port => _manager.LocalPort;

    /// <summary>
    /// Filled on a network thread while the test reads it, hence a concurrent queue.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentQueue<IClientMessage> Received { get; } = new();

    public void Dispose() => _manager.Stop();

    private static void Send(LiteNetPeer peer, IServerMessage m)
    {
        var w = new PacketWriter();
        m.Write(w);
        peer.Send(w.Span, DeliveryMethod.ReliableOrdered);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        var message = ClientMessageDecoder.TryDecode(reader.GetRemainingBytesSpan());
        if (message is null)
            return;
        // Recorded before the reply goes out: once the client has seen the reply, the request is
        // already here. Bytes that do not decode are neither recorded nor answered.
        Received.Enqueue(message);
        if (message is JoinRandomRoomMessage)
            Send(peer, _room);
        else if (message is LeaveRoomMessage)
            Send(peer, new RoomLeftMessage());
    }

    /// <summary>
    /// Neither the application id nor the key is looked at, so a client gets in with whatever it
    /// sends.
    /// </summary>
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Accept();
    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info) { }
    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}
