namespace Carreau.Net.Protocol;

/// <summary>First byte of every message. Client-to-server types are below 0x80, server-to-client types at or above it.</summary>
public enum MessageType : byte
{
    JoinRandomRoom = 0x10,
    CreateRoom = 0x11,
    LeaveRoom = 0x12,
    RaiseEvent = 0x13,
    Instantiate = 0x14,
    Destroy = 0x15,
    ObjectState = 0x16,
    CreatePrivateRoom = 0x17,
    JoinRoomByCode = 0x18,
    RejoinRoom = 0x19,
    Acknowledge = 0x1A,
    LinkPlayer = 0x1B,
    JoinRankedRoom = 0x1C,
    AgreeRanked = 0x1D,
    ResumeSeat = 0x1E,
    WatchRoom = 0x1F,
    ReportScore = 0x20,
    GetTopScores = 0x21,
    GetRank = 0x22,
    GetRating = 0x23,
    GetTopRatings = 0x24,
    ClaimSeat = 0x30,
    MoveSeat = 0x40,
    StartTeamGame = 0x41,
    RaiseEventAs = 0x42,

    OperationFailed = 0x80,
    RoomJoined = 0x81,
    PlayerEntered = 0x82,
    PlayerLeft = 0x83,
    RoomLeft = 0x84,
    Event = 0x85,
    Instantiated = 0x86,
    Destroyed = 0x87,
    RemoteObjectState = 0x88,
    RoomRejoined = 0x89,
    PlayerInactive = 0x8A,
    PlayerReturned = 0x8B,
    Acknowledged = 0x8C,
    WinCredited = 0x8D,
    OtherNodes = 0x8E,
    RatingChanged = 0x8F,
    WatchingRoom = 0x90,
    SpectatorCount = 0x91,
    ScoreReported = 0xA0,
    TopScores = 0xA1,
    Rank = 0xA2,
    Rating = 0xA3,
    SeatElsewhere = 0xB0,
    Seats = 0xC0,
    SeatReplaced = 0xC1,
}

/// <summary>An operation the server may refuse, named in an <see cref="MessageType.OperationFailed"/> message.</summary>
public enum Operation : byte
{
    JoinRandomRoom = 1,
    CreateRoom = 2,
    LeaveRoom = 3,
    Instantiate = 4,
    CreatePrivateRoom = 5,
    JoinRoomByCode = 6,
    ClaimSeat = 7,
    RejoinRoom = 8,
    ResumeSeat = 9,
    JoinRankedRoom = 10,
    MoveSeat = 20,
    StartTeamGame = 21,
    RaiseEventAs = 22,
    WatchRoom = 11,
}

public enum FailureReason : byte
{
    NoMatchFound = 1,
    AlreadyInRoom = 2,
    NotInRoom = 3,
    InvalidArgument = 4,
    ObjectLimitReached = 5,
    /// <summary>No room has ever had this code (or it was mistyped).</summary>
    UnknownCode = 6,
    /// <summary>The room of this code has every seat taken.</summary>
    RoomFull = 7,
    /// <summary>The room of this code has closed: its players left or its game is over.</summary>
    CodeExpired = 8,
    /// <summary>Too many codes tried, or private rooms opened, from this address lately; wait before trying again.</summary>
    TooManyAttempts = 9,
    /// <summary>The seat asked for is no longer held: its time ran out, it was never held, or its room is gone.</summary>
    SeatExpired = 10,
    /// <summary>The room the server gave is not one this client asked for (another size or game version); the client left it.</summary>
    RoomMismatch = 11,
    /// <summary>Only the room's master may do this (place seats, start the game, play the computer's seats).</summary>
    NotRoomMaster = 20,
    /// <summary>The team game has started: its seats no longer move.</summary>
    GameStarted = 21,
    /// <summary>The game of this code has as many spectators as it may, or the server as many as it may.</summary>
    SpectatorsFull = 12,
}

/// <summary>Why the server refused a connection; sent as the single byte of the reject data.</summary>
public enum RejectReason : byte
{
    ProtocolMismatch = 1,
    InvalidAppId = 2,
    InvalidConnectionKey = 3,
    ServerFull = 4,
    /// <summary>Too many connections, or too many still unanswered ones, from the same address.</summary>
    TooManyConnections = 5,
    /// <summary>
    /// Not refused: the address must prove it receives there. The reject data is this byte and a cookie, which the
    /// client sends back at once in a new request from the same address and port.
    /// </summary>
    Retry = 6,
}

/// <summary>Why the server ended an established connection; sent as the single byte of the disconnect data.</summary>
public enum DropReason : byte
{
    /// <summary>More messages or bytes a second than a game ever sends.</summary>
    TooFast = 1,
    /// <summary>The peer took so long reading that its queue of unsent messages reached the cap.</summary>
    SendQueueFull = 2,
    /// <summary>Nothing came back from the peer's address after the connection was accepted.</summary>
    NoAnswer = 3,
    /// <summary>The server is shutting down: its rooms, held in its memory, end with it.</summary>
    ShuttingDown = 4,
    /// <summary>A spectator sent a game message: watching is read-only, and no game watched ever sends one.</summary>
    SpectatorSent = 5,
}

/// <summary>The server's answer to a leaderboard request.</summary>
public enum LeaderboardStatus : byte
{
    Ok = 1,
    ScoreTooLow = 2,
    ScoreTooHigh = 3,
    InvalidToken = 4,
    InvalidName = 5,
    NotRanked = 6,
    Unavailable = 7,
    /// <summary>The score rose again sooner after its last raise than a game can be played.</summary>
    TooSoon = 8,
    /// <summary>Too many new players came from the same address lately; this token was not added.</summary>
    TooManyNewPlayers = 9,
}
