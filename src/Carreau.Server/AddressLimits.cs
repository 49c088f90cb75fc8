using System.Net;

namespace Carreau.Server;

/// <summary>
/// Connections per source address: how many are open, and how many of those have not yet answered the server.
/// A flood of connection requests from one address (replayed or forged) fills only that address's share.
/// </summary>
internal sealed class AddressLimits(int maxPerAddress, int maxUnansweredPerAddress)
{
    private readonly object _gate = new();
    private readonly Dictionary<IPAddress, (int Open, int Unanswered)> _counts = new();

    /// <summary>Counts a new, unanswered connection from <paramref name="address"/>; false (nothing counted) past either limit.</summary>
    public bool TryAdmit(IPAddress address)
    {
        lock (_gate)
        {
            var (open, unanswered) = _counts.GetValueOrDefault(address);
            if (open >= maxPerAddress || unanswered >= maxUnansweredPerAddress)
                return false;
            _counts[address] = (open + 1, unanswered + 1);
            return true;
        }
    }

    public void Answered(IPAddress address) => Change(address, 0, -1);

    public void Closed(IPAddress address, bool answered) => Change(address, -1, answered ? 0 : -1);

    private void Change(IPAddress address, int open, int unanswered)
    {
        lock (_gate)
        {
            var c = _counts.GetValueOrDefault(address);
            c = (c.Open + open, c.Unanswered + unanswered);
            if (c.Open <= 0)
                _counts.Remove(address);
            else
                _counts[address] = c;
        }
    }
}
