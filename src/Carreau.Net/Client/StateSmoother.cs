using System.Numerics;

namespace Carreau.Net.Client;

/// <summary>
/// Moves a copy toward the owner's last reported state, extrapolated along its velocity for a short while,
/// so a 20 Hz stream looks continuous at the game's frame rate. A jump too large to glide is taken at once.
/// </summary>
internal sealed class StateSmoother
{
    private const double MaxExtrapolationSeconds = 0.25;
    private const double ConvergenceRate = 12; // per second: about 90 % of the gap closed in 0.2 s
    private const float SnapDistance = 4f;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _velocity;
    private double _receivedAt;

    public void Receive(Vector3 position, Quaternion rotation, Vector3 velocity, double now)
    {
        _position = position;
        _rotation = rotation;
        _velocity = velocity;
        _receivedAt = now;
    }

    private Vector3 Predicted(double now) =>
        _position + _velocity * (float)Math.Clamp(now - _receivedAt, 0, MaxExtrapolationSeconds);

    public void Snap(INetworkedTransform t)
    {
        t.Position = _position;
        t.Rotation = _rotation;
        t.Velocity = _velocity;
    }

    public void Apply(INetworkedTransform t, double now, double dt)
    {
        var target = Predicted(now);
        var current = t.Position;
        if (Vector3.Distance(current, target) > SnapDistance)
        {
            t.Position = target;
            t.Rotation = _rotation;
        }
        else
        {
            float k = (float)(1 - Math.Exp(-ConvergenceRate * dt));
            t.Position = Vector3.Lerp(current, target, k);
            t.Rotation = Quaternion.Slerp(t.Rotation, _rotation, k);
        }
        t.Velocity = _velocity;
    }
}
