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
    /// <summary>The server is shutting down; the rooms it held in memory are gone.</summary>
    ServerShutdown,
    /// <summary>The link dropped in a room and the seat could not be taken back: the grace period ran out or the room is gone.</summary>
    SeatLost,
    /// <summary>The server speaks another protocol version.</summary>
    ProtocolMismatch,
    InvalidAppId,
    InvalidConnectionKey,
    ServerFull,
    /// <summary>Refused: this address already holds as many connections as the server allows one address.</summary>
    TooManyConnections,
    /// <summary>Dropped: this client sent more messages or bytes a second than the server allows a peer.</summary>
    TooFast,
    /// <summary>Dropped: this client read so slowly that the server's queue of messages for it reached its cap.</summary>
    TooSlow,
    /// <summary>Dropped: the server heard nothing back from this client after accepting it.</summary>
    NoAnswer,
}
