namespace Carreau.Server;

/// <summary>
/// A token bucket: a burst of <c>burst</c> attempts, then one more each <c>refill</c>. It bounds how fast one
/// connection can guess room codes while leaving a friend who mistypes a few times unaffected.
/// </summary>
internal sealed class AttemptBudget(int burst, TimeSpan refill)
{
    private double _tokens = burst;
    private TimeSpan _last = TimeSpan.MinValue;

    /// <summary>Takes one attempt at <paramref name="now"/> (the server's clock); false when none is left.</summary>
    public bool TryTake(TimeSpan now)
    {
        if (_last != TimeSpan.MinValue)
            _tokens = Math.Min(burst, _tokens + (now - _last) / refill);
        _last = now;
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }
}
