using System.Collections.Concurrent;
using Carreau.Engine;
using Carreau.Net.Protocol;
using LiteNetLib;

namespace Carreau.Server;

/// <summary>
/// Connections to end, with the reason the client is told. Asked for wherever a limit is passed (possibly in the
/// middle of a broadcast over a room) and carried out by <see cref="Apply"/> once that work is done, since
/// ending a connection reenters the server with the player's departure.
/// </summary>
internal sealed class PeerDrops(ServerStats stats)
{
    private readonly ConcurrentQueue<(ConnectedPlayer Player, DropReason Reason)> _queue = new();

    public void Request(ConnectedPlayer player, DropReason reason)
    {
        if (player.TryMarkDropped())
            _queue.Enqueue((player, reason));
    }

    public void Apply()
    {
        while (_queue.TryDequeue(out var d))
        {
            stats.CountDropped(d.Reason);
            Log.Info($"room server: dropped a peer of {d.Player.Peer.Address}: {d.Reason}");
            d.Player.Peer.Disconnect([(byte)d.Reason]);
        }
    }
}
