using System.Net;
using System.Net.Sockets;
using Carreau.Net;
using Carreau.Server;
using LiteNetLib;

namespace Carreau.Bench;

/// <summary>
/// The baseline: a bare LiteNetLib server that sends every packet back to its sender by the same delivery method,
/// through the room server's own transport, but with no rooms, no decoding and no checks. Its replies leave on
/// the transport's update like the room server's, so its latency and CPU are the floor of that transport.
/// </summary>
internal sealed class ServerLoadEchoServer : ILiteNetEventListener
{
    public static int Run()
    {
        var server = new ServerLoadEchoServer();
        var manager = new ServerTransport(server, ConnectionDefaults.DisconnectTimeoutMs);
        if (!manager.Listen(IPAddress.Loopback, 0))
            return 1;
        Console.WriteLine($"echo listening on {manager.LocalPort}");
        Console.Out.Flush();
        // The parent closes our standard input when it is done (or dies): then we stop.
        Console.In.ReadToEnd();
        manager.Stop();
        return 0;
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Accept();

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        peer.Send(reader.GetRemainingBytesSpan(), deliveryMethod);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) { }
    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}
