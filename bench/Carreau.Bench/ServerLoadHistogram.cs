using System.Diagnostics;

namespace Carreau.Bench;

/// <summary>Latencies in 10 µs buckets up to 2 s; any thread may record.</summary>
internal sealed class ServerLoadHistogram
{
    private const double BucketMs = 0.01;
    private readonly long[] _counts = new long[200_000];
    private long _count;

    public long Count => Interlocked.Read(ref _count);

    public void RecordSince(long sentTimestamp)
    {
        double ms = Stopwatch.GetElapsedTime(sentTimestamp).TotalMilliseconds;
        Interlocked.Increment(ref _counts[Math.Clamp((int)(ms / BucketMs), 0, _counts.Length - 1)]);
        Interlocked.Increment(ref _count);
    }

    /// <summary>The latency in ms below which the fraction <paramref name="q"/> of samples lie (upper edge of the bucket).</summary>
    public double Percentile(double q)
    {
        long rank = (long)Math.Ceiling(q * Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank && seen > 0)
                return (i + 1) * BucketMs;
        }
        return double.NaN;
    }
}
