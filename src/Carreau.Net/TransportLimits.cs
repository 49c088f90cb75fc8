using LiteNetLib;

namespace Carreau.Net;

/// <summary>Settings of the UDP transport that follow from the protocol's own size limits.</summary>
public static class TransportLimits
{
    // The payload of one fragment at the smallest MTU the transport uses: the most fragments a message can need.
    private static readonly int FragmentPayloadBytes = NetConstants.InitialMtu - NetConstants.ChanneledHeaderSize - NetConstants.FragmentHeaderSize;

    /// <summary>
    /// The fragment count of a message of <paramref name="messageBytes"/>: a receiver that allows no more never
    /// reassembles anything bigger, so an oversized message costs it one packet's memory, not the whole message.
    /// </summary>
    public static ushort FragmentsFor(int messageBytes) => (ushort)((messageBytes + FragmentPayloadBytes - 1) / FragmentPayloadBytes);
}
