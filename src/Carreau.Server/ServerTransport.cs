using LiteNetLib;

namespace Carreau.Server;

/// <summary>The transport with a deeper receive queue: a burst or a short pause must queue, not drop, thousands of packets.</summary>
internal sealed class ServerTransport(ILiteNetEventListener listener) : LiteNetManager(listener)
{
    // The kernel caps this at its own limit (net.core.rmem_max on Linux); asking more is harmless.
    private const int ReceiveBufferBytes = 16 * 1024 * 1024;

    public void WidenReceiveBuffer() => _udpSocketv4.ReceiveBufferSize = ReceiveBufferBytes;
}
