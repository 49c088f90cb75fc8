namespace Carreau.Net.Client;

/// <summary>Why a client is no longer connected to the server.</summary>
public enum DisconnectCause
{
    /// <summary>The game called Disconnect.</summary>
    ClientDisconnect,
    /// <summary>The server could not be reached.</summary>
    ConnectionFailed,
    /// <summary>The host name did not resolve to an IPv4 address.</summary>
    InvalidAddress,
    /// <summary>The server went silent for longer than the disconnect timeout.</summary>
    ConnectionLost,
    /// <summary>The server closed the connection.</summary>
    ServerDisconnect,
    /// <summary>The server speaks another protocol version.</summary>
    ProtocolMismatch,
    InvalidAppId,
    InvalidConnectionKey,
    ServerFull,
}
