namespace Carreau.Engine;

/// <summary>
/// Holds the frame rate to a target: each frame is given a start time one period after the last one's, and the
/// loop waits for it. Frames are timed against that schedule rather than against when the last one really began,
/// so an oversleep or a slow frame is made up by the next ones and the rate stays on target on average. A
/// frame that falls a whole period behind drops the schedule rather than following it with a burst.
/// </summary>
public sealed class FramePacer
{
    private double _next = double.NaN;
    private int _targetFps;

    /// <param name="targetFps">Frames per second; 0 for no cap.</param>
    public FramePacer(int targetFps) => TargetFps = targetFps;

    public int TargetFps
    {
        get => _targetFps;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _targetFps = value;
            _next = double.NaN;
        }
    }

    /// <summary>Called when a frame is done at real time <paramref name="now"/>: when the next frame is due, or none to start it at once.</summary>
    public double? NextFrameAt(double now)
    {
        if (_targetFps == 0)
            return null;
        double period = 1.0 / _targetFps;
        // _next holds when the frame now ending was due to start.
        if (double.IsNaN(_next) || now - (_next + period) > period)
        {
            _next = now;
            return null;
        }
        _next += period;
        return _next > now ? _next : null;
    }
}
