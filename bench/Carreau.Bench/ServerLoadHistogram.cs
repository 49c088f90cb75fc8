using System.Diagnostics;
using System.Globalization;
using System.Text;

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

    /// <summary>The counts as "bucket:count" pairs, the empty buckets left out, for another process to <see cref="Add"/>.</summary>
    public string Serialize()
    {
        var text = new StringBuilder();
        for (int i = 0; i < _counts.Length; i++)
        {
            if (_counts[i] > 0)
                text.Append(CultureInfo.InvariantCulture, $"{(text.Length > 0 ? "," : "")}{i}:{_counts[i]}");
        }
        return text.ToString();
    }

    /// <summary>Adds the counts of another histogram, as <see cref="Serialize"/> wrote them.</summary>
    public void Add(ReadOnlySpan<char> serialized)
    {
        foreach (var range in serialized.Split(','))
        {
            var pair = serialized[range];
            int colon = pair.IndexOf(':');
            if (colon < 0)
                continue;
            int bucket = int.Parse(pair[..colon], CultureInfo.InvariantCulture);
            long count = long.Parse(pair[(colon + 1)..], CultureInfo.InvariantCulture);
            Interlocked.Add(ref _counts[bucket], count);
            Interlocked.Add(ref _count, count);
        }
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
