using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Scenes;
using Carreau.Game.Throws;

namespace Carreau.Game.Testing;

/// <summary>Where a thrown ball first touched the pitch and where it came to rest.</summary>
public sealed record Landing(Vector3 LandedAt, Vector3 Rest)
{
    /// <summary>How far it rolled on after landing, in units along the ground.</summary>
    public float Roll => new Vector2(Rest.X - LandedAt.X, Rest.Z - LandedAt.Z).Length();
}

public sealed partial class ThrowLab
{
    /// <summary>
    /// Throws a ball from <paramref name="from"/> with a one-step force and <paramref name="backspin"/> (0 … 1) on
    /// <paramref name="venue"/>'s ground, and tells where it landed and where it rests.
    /// </summary>
    public Landing ThrowAndLand(Vector3 from, Vector3 force, float mass, float backspin = 0f, int venue = 0, float maxSeconds = 40f)
    {
        Match.venue = venue;
        var obj = GameObject.Instantiate(_ball, from, Quaternion.Identity);
        obj.Name = BallNames.Opponent + 1;
        obj.GetComponent<LandingScript>()!.Backspin = backspin;
        var probe = obj.AddComponent<PitchTouch>();
        var body = obj.GetComponent<Rigidbody>()!;
        body.Mass = mass;
        body.AddForce(force);
        var slow = obj.GetComponent<SlowScript>()!;
        Host.RunUntil(() => slow.velSet && body.Velocity.Length() < BallsAtRest.RestSpeed || obj.Transform.Position.Y < -5, maxSeconds);
        var outcome = new Landing(probe.At with { Y = 0 }, obj.Transform.Position with { Y = 0 });
        GameObject.Destroy(slow.cancel);
        GameObject.Destroy(obj);
        Host.RunFrame();
        return outcome;
    }

    /// <summary>On a thrown ball: where it was when it first touched the pitch.</summary>
    private sealed class PitchTouch : Behaviour
    {
        public Vector3 At;
        private bool _touched;

        public override void OnCollisionEnter(Collision collision)
        {
            if (_touched || !collision.GameObject.Name.StartsWith(ObjectNames.Pitch, StringComparison.Ordinal))
                return;
            _touched = true;
            At = Transform.Position;
        }
    }
}
