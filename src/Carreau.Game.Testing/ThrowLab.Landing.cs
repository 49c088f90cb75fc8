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
        Match.Venue = venue;
        var obj = GameObject.Instantiate(_ball, from, Quaternion.Identity);
        obj.Name = BallNames.Opponent + 1;
        obj.GetComponent<LandingScript>()!.Backspin = backspin;
        var probe = obj.AddComponent<PitchTouch>();
        var body = obj.GetComponent<Rigidbody>()!;
        body.Mass = mass;
        body.AddForce(force);
        var slow = obj.GetComponent<BallBehaviour>()!;
        Host.RunUntil(() => slow.DragSet && body.Velocity.Length() < BallsAtRest.RestSpeed || obj.Transform.Position.Y < -5, maxSeconds);
        var outcome = new Landing(probe.At with { Y = 0 }, obj.Transform.Position with { Y = 0 });
        GameObject.Destroy(slow.OutMarker);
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

/// <summary>A ball lobbed onto a resting one: where the struck ball lay and where both came to rest.</summary>
public sealed record BallOnBall(Vector3 StruckFrom, Vector3 StruckRest, Vector3 ThrowerRest);

public sealed partial class ThrowLab
{
    /// <summary>
    /// Drops a ball steeply from the standing height onto the resting ball at <paramref name="struckAt"/>, coming
    /// down <paramref name="offset"/> units to its side of the struck ball's centre (on the thrower's side, so that
    /// it lands on the ball's near half), and runs until both rest.
    /// </summary>
    public BallOnBall LandOn(Vector3 struckAt, float offset, float maxSeconds = 30f)
    {
        var struck = PlaceStill(_ball, BallNames.Player + 1, struckAt);
        // Straight down from 12 units up, with a little forward speed: it meets the ball's top at offset from its axis.
        float drop = ThrowReach.StandingHeight - 2 * Balls.BallPhysics.BallRadius;
        float fall = MathF.Sqrt(2 * drop / Physics.Gravity);
        const float Forward = 3f;
        var from = new Vector3(0, ThrowReach.StandingHeight, struckAt.Z - offset - Forward * fall) with { X = struckAt.X };
        var thrower = GameObject.Instantiate(_ball, from, Quaternion.Identity);
        thrower.Name = BallNames.Opponent + 1;
        var body = thrower.GetComponent<Rigidbody>()!;
        body.Drag = body.AngularDrag = 0f;
        body.Velocity = new Vector3(0, 0, Forward);
        var struckBody = struck.GetComponent<Rigidbody>()!;
        bool Resting(GameObject o, Rigidbody b) => b.Velocity.Length() < BallsAtRest.RestSpeed && o.GetComponent<BallBehaviour>()!.DragSet || o.Transform.Position.Y < -5;
        Host.RunFrame();
        Host.RunUntil(() => Resting(thrower, body) && Resting(struck, struckBody), maxSeconds);
        var outcome = new BallOnBall(struckAt, struck.Transform.Position, thrower.Transform.Position);
        foreach (var o in new[] { thrower, struck })
        {
            GameObject.Destroy(o.GetComponent<BallBehaviour>()!.OutMarker);
            GameObject.Destroy(o);
        }
        Host.RunFrame();
        return outcome;
    }
}
