namespace Carreau.Server;

/// <summary>What the server did with what it received. Written by the server's loop, readable from any thread.</summary>
public sealed class ServerStats
{
    private long _messages, _relayedEvents, _relayedStates, _oversized, _unknown, _malformed, _notInRoom, _notOwner, _rejected, _refusedCodes;
    private long _perAddress, _tooFast, _queueFull, _noAnswer, _settledWins, _creditedWins, _takenOver, _cookies, _fromSpectators;

    /// <summary>
    /// Interlocked.Read returns the 64-bit value whole even in a 32-bit process, where a plain read
    /// could take half of an old value and half of a new one.
    /// </summary>
    public long Messages => Interlocked.Read(ref _messages);
    public long RelayedEvents => Interlocked.Read(ref _relayedEvents);
    public long RelayedStates => Interlocked.Read(ref _relayedStates);
    public long DroppedOversized => Interlocked.Read(ref _oversized);
    public long DroppedUnknown => Interlocked.Read(ref _unknown);
    public long DroppedMalformed => Interlocked.Read(ref _malformed);
    public long DroppedNotInRoom => Interlocked.Read(ref _notInRoom);
    public long DroppedNotOwner => Interlocked.Read(ref _notOwner);
    public long RejectedConnections => Interlocked.Read(ref _rejected);

    /// <summary>Room codes that found no room or came too fast: a rising count is someone guessing.</summary>
    public long RefusedCodes => Interlocked.Read(ref _refusedCodes);
    public long RefusedPerAddress => Interlocked.Read(ref _perAddress);

    /// <summary>Connection requests answered only with a cookie to echo: every game's first try, and each forged one.</summary>
    public long CookiesSent => Interlocked.Read(ref _cookies);
    public long DroppedTooFast => Interlocked.Read(ref _tooFast);
    public long DroppedSlowReceivers => Interlocked.Read(ref _queueFull);
    public long DroppedUnanswered => Interlocked.Read(ref _noAnswer);
    /// <summary>Online wins the rooms' events settled, queued for the leaderboard.</summary>
    public long SettledWins => Interlocked.Read(ref _settledWins);

    /// <summary>Online wins the leaderboard really took (a win that waits for the board counts once written).</summary>
    public long CreditedWins => Interlocked.Read(ref _creditedWins);
    public long Dropped => DroppedOversized + DroppedUnknown + DroppedMalformed + DroppedNotInRoom + DroppedNotOwner;

    internal void CountMessage() => Interlocked.Increment(ref _messages);
    internal void CountRelayedEvent() => Interlocked.Increment(ref _relayedEvents);
    internal void CountRelayedState() => Interlocked.Increment(ref _relayedStates);
    internal void CountOversized() => Interlocked.Increment(ref _oversized);
    internal void CountUnknown() => Interlocked.Increment(ref _unknown);
    internal void CountMalformed() => Interlocked.Increment(ref _malformed);
    internal void CountNotInRoom() => Interlocked.Increment(ref _notInRoom);
    internal void CountNotOwner() => Interlocked.Increment(ref _notOwner);
    internal void CountRejected() => Interlocked.Increment(ref _rejected);
    internal void CountRefusedCode() => Interlocked.Increment(ref _refusedCodes);
    internal void CountRefusedPerAddress() => Interlocked.Increment(ref _perAddress);
    /// <summary>Rooms of nodes that died, taken over here.</summary>
    public long RoomsTakenOver => Interlocked.Read(ref _takenOver);

    /// <summary>Game messages spectators sent (each spectator is dropped at its first): a rising count is someone trying to play from a read-only seat.</summary>
    public long RefusedFromSpectators => Interlocked.Read(ref _fromSpectators);

    internal void CountRefusedFromSpectator() => Interlocked.Increment(ref _fromSpectators);
    internal void CountTakenOver() => Interlocked.Increment(ref _takenOver);
    internal void CountSettledWin() => Interlocked.Increment(ref _settledWins);
    internal void CountCookieSent() => Interlocked.Increment(ref _cookies);
    internal void CountCreditedWin() => Interlocked.Increment(ref _creditedWins);

    /// <summary>
    /// Counts a dropped connection by its reason, not a dropped message, so it leaves Dropped
    /// unchanged.
    /// </summary>
    internal void CountDropped(Net.Protocol.DropReason reason)
    {
        switch (reason)
        {
            case Net.Protocol.DropReason.TooFast:
                Interlocked.Increment(ref _tooFast);
                break;
            case Net.Protocol.DropReason.SendQueueFull:
                Interlocked.Increment(ref _queueFull);
                break;
            // Any reason without a case above is counted as never answered. A new DropReason needs
            // its own case and counter to be told apart here.
            default:
                Interlocked.Increment(ref _noAnswer);
                break;
        }
    }

    public override string ToString() =>
        $"messages {Messages}, events relayed {RelayedEvents}, states relayed {RelayedStates}, dropped: oversized {DroppedOversized}, " +
        $"unknown {DroppedUnknown}, malformed {DroppedMalformed}, not in a room {DroppedNotInRoom}, not the owner {DroppedNotOwner}; " +
        $"connection requests asked to prove their address {CookiesSent}, refused {RejectedConnections} (per address {RefusedPerAddress}), room codes refused {RefusedCodes}, online wins settled {SettledWins}, credited {CreditedWins}, rooms taken over {RoomsTakenOver}, spectators' game messages refused {RefusedFromSpectators}; peers dropped: too fast {DroppedTooFast}, " +
        $"reading too slowly {DroppedSlowReceivers}, never answered {DroppedUnanswered}";
}
