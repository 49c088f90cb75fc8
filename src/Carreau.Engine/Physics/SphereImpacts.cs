using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Carreau.Engine.Physics;

/// <summary>
/// Gives two spheres that strike each other the bounce of their restitution. Continuous collision works by
/// predicted contacts: the solver lets a fast pair close exactly the gap between them in the step before they
/// touch, and the contact it then holds has nothing left to bounce, so every such impact came out dead (two
/// steel balls moved off together). Here the approach speed is taken as the pair closes in, and once the
/// spheres touch they part as an impact of that speed and their restitution makes them.
/// </summary>
internal sealed class SphereImpacts
{
    /// <summary>A pair closing slower than this (units/s) is resting or rolling together, not striking.</summary>
    public const float StrikeSpeed = 0.5f;

    /// <summary>Spheres this far apart (a share of their radii) count as touching.</summary>
    public const float TouchTolerance = 0.02f;

    /// <summary>
    /// The solver's predicted contact stops a fast pair a little short (up to a tenth of their radii in a step):
    /// spheres within this share of their radii whose closing speed the solver has mostly taken have struck.
    /// </summary>
    public const float StrikeGap = 0.25f;

    /// <summary>
    /// For each pair in contact: the two bodies' velocities before the step its contact began in and the line of
    /// centres (from the first to the second) at the moment they touch, until it has struck (then none).
    /// </summary>
    private readonly Dictionary<(ulong, ulong), (Vector3 A, Vector3 B, Vector3 Line)?> _approach = [];
    private readonly HashSet<(ulong, ulong)> _seen = [];

    /// <summary>
    /// After a step: for each pair of sphere bodies holding a contact, remembers how fast it was closing in
    /// before its first contact and bounces it once the spheres touch.
    /// </summary>
    public void Resolve(IReadOnlyList<Rigidbody> bodies, Func<JBody, (Vector3 Position, Vector3 Velocity)> before, Func<JBody, JBody, float> restitution)
    {
        _seen.Clear();
        foreach (var owner in bodies)
        {
            if (owner.Body is not { } a || owner.SphereRadius is not { } ra || a.MotionType != MotionType.Dynamic)
                continue;
            foreach (var arbiter in a.Contacts)
            {
                var b = arbiter.Body1 == a ? arbiter.Body2 : arbiter.Body1;
                if (b.MotionType != MotionType.Dynamic || b.RigidBodyId < a.RigidBodyId || b.Tag is not GameObject other ||
                    other.GetComponent<Rigidbody>()?.SphereRadius is not { } rb)
                    continue;
                var key = (a.RigidBodyId, b.RigidBodyId);
                _seen.Add(key);
                Strike(key, a, b, ra + rb, before, restitution(a, b));
            }
        }
        foreach (var key in _approach.Keys.Where(k => !_seen.Contains(k)).ToList())
            _approach.Remove(key);
    }

    /// <summary>
    /// Once the pair has struck, their speeds along the line of centres become those of an impact of restitution
    /// <paramref name="e"/> between the speeds they met with (momentum kept, parting at e × the closing speed),
    /// and across it the speeds they met with: polished spheres slide on each other as they strike. The solver's
    /// own grip in that contact, a large impulse on a fast pair, threw the struck ball into the ground and the
    /// thrower up off it.
    /// </summary>
    private void Strike((ulong, ulong) key, JBody a, JBody b, float reach, Func<JBody, (Vector3 Position, Vector3 Velocity)> before, float e)
    {
        var line = b.Position.ToV() - a.Position.ToV();
        float distance = line.Length();
        if (distance < 1e-6f)
            return;
        if (!_approach.TryGetValue(key, out var met))
        {
            met = Meeting(before(a), before(b), reach);
            _approach[key] = met;
        }
        if (met is not var (a0, b0, n))
            return;
        float closing = Vector3.Dot(a0 - b0, n);
        float now = Vector3.Dot(a.Velocity.ToV() - b.Velocity.ToV(), n);
        bool struck = distance <= reach * (1f + TouchTolerance) || distance <= reach * (1f + StrikeGap) && now < closing / 2;
        if (!struck)
            return;
        // Struck: whatever happens while they stay in contact is the solver's.
        _approach[key] = null;
        if (closing <= 0f)
            return;
        // Along the line of centres both take what the impact gives; across it each keeps the speed it met with.
        float ma = a.Mass, mb = b.Mass, an = Vector3.Dot(a0, n), bn = Vector3.Dot(b0, n);
        float momentum = ma * an + mb * bn;
        float afterA = (momentum - mb * e * closing) / (ma + mb);
        float afterB = (momentum + ma * e * closing) / (ma + mb);
        a.Velocity = (a0 + n * (afterA - an)).ToJ();
        b.Velocity = (b0 + n * (afterB - bn)).ToJ();
    }

    /// <summary>
    /// Where two spheres met, from their places and speeds as the step began: their relative motion is a straight
    /// line whatever the gravity, so they touch where it first comes within <paramref name="reach"/>. The line of
    /// centres is taken there, not from where the solver's predicted contact has since moved them. None when they
    /// pass each other by, or were not closing in on each other at more than <see cref="StrikeSpeed"/>.
    /// </summary>
    private static (Vector3, Vector3, Vector3)? Meeting((Vector3 Position, Vector3 Velocity) a, (Vector3 Position, Vector3 Velocity) b, float reach)
    {
        var gap = b.Position - a.Position;
        var closing = a.Velocity - b.Velocity;
        float speed2 = closing.LengthSquared();
        if (speed2 < 1e-8f)
            return null;
        // |gap − closing × t| = reach, the first such t (zero when they already touch).
        float along = Vector3.Dot(gap, closing);
        float disc = along * along - speed2 * (gap.LengthSquared() - reach * reach);
        if (disc < 0f)
            return null;
        float t = MathF.Max(0f, (along - MathF.Sqrt(disc)) / speed2);
        var touch = gap - closing * t;
        if (touch.LengthSquared() < 1e-12f)
            return null;
        var n = Vector3.Normalize(touch);
        return Vector3.Dot(closing, n) >= StrikeSpeed ? (a.Velocity, b.Velocity, n) : null;
    }
}
