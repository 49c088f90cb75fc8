using System.Net.Sockets;
using LiteNetLib;

namespace Carreau.Net.Client;

/// <summary>The client's LiteNetLib manager, with a way to sleep until its socket has something to read.</summary>
internal sealed class ClientTransport(ILiteNetEventListener listener) : LiteNetManager(listener)
{
    /// <summary>
    /// Completes once a datagram waits on the socket, without taking it: an empty read that only peeks, so
    /// PollEvents still reads everything. The wait sits in the runtime's socket poller, not on a thread.
    /// </summary>
    public ValueTask<int> WaitForDataAsync(CancellationToken cancel) =>
        _udpSocketv4.ReceiveAsync(Memory<byte>.Empty, SocketFlags.Peek, cancel);
}
