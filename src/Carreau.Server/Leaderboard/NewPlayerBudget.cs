using System.Diagnostics;
using System.Net;

namespace Carreau.Server.Leaderboard;

/// <summary>
/// New leaderboard players per source address: each address holds up to an hour's allowance and earns it back
/// over the hour, so fresh tokens by the thousand from one machine cannot fill the top of the board. Not thread-safe.
/// </summary>
internal sealed class NewPlayerBudget(int perHour)
{
    private const int MaxAddresses = 100_000;
    private readonly double _ticksPerPlayer = Stopwatch.Frequency * 3600.0 / Math.Max(1, perHour);

    private readonly Dictionary<IPAddress, (double Left, long At)> _addresses = new();

    public bool HasRoom(IPAddress address) => Left(address, Stopwatch.GetTimestamp()) >= 1;

    public void Take(IPAddress address)
    {
        long now = Stopwatch.GetTimestamp();
        if (_addresses.Count >= MaxAddresses)
            Forget(now);
        _addresses[address] = (Left(address, now) - 1, now);
    }

    private double Left(IPAddress address, long now) =>
        _addresses.TryGetValue(address, out var a) ? Math.Min(perHour, a.Left + (now - a.At) / _ticksPerPlayer) : perHour;

    // Addresses whose allowance is whole again are the same as never seen.
    private void Forget(long now)
    {
        foreach (var address in _addresses.Keys.ToList())
        {
            if (Left(address, now) >= perHour)
                _addresses.Remove(address);
        }
    }
}
