using System.Diagnostics;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// The read-only seats of private games: a code lets anyone watch its game, a few seconds behind, up to
/// <see cref="ServerSettings.SpectatorsPerRoom"/> in a room and <see cref="ServerSettings.MaxSpectators"/> on the server.
/// Every private room's messages are held back in its <see cref="RoomFeed"/> from its first message, so a spectator
/// arriving mid-game gets the room as it stood a delay ago, never as it stands. A spectator sends nothing to the
/// room: any game message from one is counted and the spectator dropped. Feeding and watching take the room's lock
/// (the callers hold it); <see cref="Release"/>, on a timer, takes each room's in turn.
/// </summary>
internal sealed class Spectators(ServerSettings settings, ServerStats stats)
{
    [ThreadStatic]
    private static PacketWriter? _threadWriter;

    private readonly object _gate = new();
    private readonly HashSet<RoomFeed> _feeds = [];
    private int _watching;

    private static PacketWriter Writer => _threadWriter ??= new PacketWriter();

    private int DelayMs => (int)settings.SpectatorDelay.TotalMilliseconds;

    // Held back on the fine clock: a coarse one (the millisecond tick) could let a message go a few milliseconds early.
    private long DelayTicks => (long)(settings.SpectatorDelay.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Spectators on this server now.</summary>
    public int Watching => Volatile.Read(ref _watching);

    /// <summary>A room message of a private room, held back for its spectators; under the room's lock.</summary>
    public void Feed(GameRoom room, ReadOnlySpan<byte> message, DeliveryMethod method)
    {
        if (room.IsPrivate)
            FeedOf(room).Hold(message, method, Stopwatch.GetTimestamp() + DelayTicks);
    }

    private RoomFeed FeedOf(GameRoom room)
    {
        if (room.Feed is { } feed)
            return feed;
        room.Feed = feed = new RoomFeed(room).Seeded();
        lock (_gate)
            _feeds.Add(feed);
        return feed;
    }

    /// <summary>
    /// The spectator watches the room from now, or the reason it may not; under the room's lock. Only a private room of the
    /// spectator's game version is watched.
    /// </summary>
    public FailureReason? Watch(ConnectedPlayer spectator, GameRoom room)
    {
        if (!room.IsPrivate || room.GameVersion != spectator.GameVersion || room.Players.Count == 0)
            return FailureReason.UnknownCode;
        var feed = FeedOf(room);
        if (feed.Watchers.Count >= settings.SpectatorsPerRoom)
            return FailureReason.SpectatorsFull;
        if (Interlocked.Increment(ref _watching) > settings.MaxSpectators)
        {
            Interlocked.Decrement(ref _watching);
            return FailureReason.SpectatorsFull;
        }
        feed.Watchers.Add(spectator);
        spectator.Watching = room;
        feed.Welcome(spectator, DelayMs, Writer);
        feed.Told[spectator] = feed.Watchers.Count;
        return null;
    }

    /// <summary>The spectator stops watching (it left, or its connection ended); under the room's lock.</summary>
    public void Leave(ConnectedPlayer spectator)
    {
        if (spectator.Watching?.Feed is not { } feed || !feed.Watchers.Remove(spectator))
            return;
        feed.Told.Remove(spectator);
        spectator.Watching = null;
        Interlocked.Decrement(ref _watching);
    }

    /// <summary>A game message from a spectator: refused, counted, and the spectator dropped.</summary>
    public void Refuse(ConnectedPlayer spectator)
    {
        stats.CountRefusedFromSpectator();
        spectator.Drop(DropReason.SpectatorSent);
    }

    /// <summary>The room's last player left; under the room's lock. Its spectators see the rest, then are told it closed.</summary>
    public void Closed(GameRoom room)
    {
        if (room.Feed is { } feed)
            feed.ClosedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// A few times a second: each feed's messages whose delay is over go to its spectators, every player and spectator
    /// whose count of spectators changed is told, and closed rooms let their spectators go.
    /// </summary>
    public void Release()
    {
        RoomFeed[] feeds;
        lock (_gate)
            feeds = [.. _feeds];
        long now = Stopwatch.GetTimestamp();
        foreach (var feed in feeds)
        {
            lock (feed.Room)
            {
                feed.Release(now);
                TellCount(feed);
                if (feed.ClosedAt is { } closed && now - closed >= DelayTicks)
                {
                    foreach (var w in feed.Watchers.ToList())
                    {
                        Leave(w);
                        RoomFeed.Send(w, new RoomLeftMessage(), Writer);
                    }
                    lock (_gate)
                        _feeds.Remove(feed);
                }
            }
        }
    }

    private static void TellCount(RoomFeed feed)
    {
        int count = feed.Watchers.Count;
        foreach (var p in feed.Room.Players.Values.Where(p => !p.Away).Concat(feed.Watchers))
        {
            if (feed.Told.GetValueOrDefault(p) == count)
                continue;
            feed.Told[p] = count;
            RoomFeed.Send(p, new SpectatorCountMessage(count), Writer);
        }
    }
}
