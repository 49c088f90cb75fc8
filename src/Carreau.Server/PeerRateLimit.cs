using System.Diagnostics;

namespace Carreau.Server;

/// <summary>
/// Two token buckets over one connection's incoming traffic, messages and bytes: each refills at its rate a
/// second and holds two seconds' worth, so a burst passes and a sustained flood does not. Counted before any
/// decoding, so garbage costs the sender as much as real messages. Safe to call from any thread.
/// </summary>
internal sealed class PeerRateLimit
{
    private const double BurstSeconds = 2;

    private readonly object _gate = new();
    private readonly double _messagesPerSecond;
    private readonly double _bytesPerSecond;
    private double _messages;
    private double _bytes;
    private long _refilledAt = Stopwatch.GetTimestamp();

    public PeerRateLimit(int messagesPerSecond, int bytesPerSecond)
    {
        _messagesPerSecond = messagesPerSecond;
        _bytesPerSecond = bytesPerSecond;
        _messages = messagesPerSecond * BurstSeconds;
        _bytes = bytesPerSecond * BurstSeconds;
    }

    /// <summary>Counts one message of <paramref name="bytes"/>; false once the peer has gone past either rate.</summary>
    public bool TryTake(int bytes)
    {
        lock (_gate)
        {
            long now = Stopwatch.GetTimestamp();
            double seconds = (now - _refilledAt) / (double)Stopwatch.Frequency;
            _refilledAt = now;
            _messages = Math.Min(_messagesPerSecond * BurstSeconds, _messages + seconds * _messagesPerSecond) - 1;
            _bytes = Math.Min(_bytesPerSecond * BurstSeconds, _bytes + seconds * _bytesPerSecond) - bytes;
            return _messages >= 0 && _bytes >= 0;
        }
    }
}
