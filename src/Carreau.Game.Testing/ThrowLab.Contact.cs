using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Balls;
using Carreau.Game.Throws;

namespace Carreau.Game.Testing;

/// <summary>What a ball rolling into a resting one did to both.</summary>
/// <param name="Restitution">Speed of parting along the line of centres ÷ speed of approach along it.</param>
/// <param name="Friction">Sideways speed the struck ball took ÷ the thrower's sideways speed at the contact (an off-centre hit's grip).</param>
/// <param name="ThrowerKept">The thrower's speed just after the contact ÷ its speed just before.</param>
/// <param name="ContactPoint">Where the two balls touched, on the ground.</param>
/// <param name="StruckFrom">Where the struck ball lay.</param>
/// <param name="ThrowerRest">Where the thrower came to rest.</param>
/// <param name="StruckRest">Where the struck ball came to rest.</param>
public sealed record BallContact(float Restitution, float Friction, float ThrowerKept, Vector3 ContactPoint, Vector3 StruckFrom, Vector3 ThrowerRest, Vector3 StruckRest)
{
    /// <summary>How far the thrower ended from the contact point, in ball diameters.</summary>
    public float ThrowerFromContact => Flat(ThrowerRest - ContactPoint) / (2 * BallPhysics.BallRadius);

    /// <summary>How far the thrower ended from the struck ball's place, in ball diameters.</summary>
    public float ThrowerFromPlace => Flat(ThrowerRest - StruckFrom) / (2 * BallPhysics.BallRadius);

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}

public sealed partial class ThrowLab
{
    /// <summary>
    /// A ball of <paramref name="throwerMass"/> rolling along the ground at <paramref name="speed"/> units/s into a
    /// resting ball of <paramref name="struckMass"/> <paramref name="offset"/> units off its line, as a shot that
    /// landed short runs into the ball it knocks away: both are measured at the contact and where they rest. The
    /// speeds after the contact are read a few frames on: a lab made with <c>frameTime</c> = the physics step reads
    /// them a few steps on.
    /// </summary>
    public BallContact RollInto(float speed, float offset = 0f, float throwerMass = 1.9f, float struckMass = 1.9f, float maxSeconds = 30f)
    {
        float r = BallPhysics.BallRadius;
        var struckAt = new Vector3(offset, r, 60f);
        var struck = PlaceStill(_ball, BallNames.Player + 1, struckAt);
        struck.GetComponent<Rigidbody>()!.Mass = struckMass;
        var thrower = PlaceStill(_ball, BallNames.Opponent + 1, new Vector3(0, r, 60f - 4f * r - 0.02f * speed));
        var body = thrower.GetComponent<Rigidbody>()!;
        body.Mass = throwerMass;
        float drag = BallBehaviour.FirstContactDrag(speed);
        body.Drag = body.AngularDrag = drag;
        var probe = thrower.AddComponent(new ContactProbe { Target = struck });
        // Set rolling at the speed it has as it arrives: the drag it runs with takes a little off before the contact.
        body.Velocity = new Vector3(0, 0, speed);
        body.AngularVelocity = new Vector3(MathF.Min(speed / r, Physics.MaxAngularVelocity), 0, 0);
        var struckBody = struck.GetComponent<Rigidbody>()!;
        Host.RunUntil(() => probe.Seen && body.Velocity.Length() < BallsAtRest.RestSpeed && struckBody.Velocity.Length() < BallsAtRest.RestSpeed, maxSeconds);

        var normal = probe.Normal;
        float approach = Vector3.Dot(probe.ThrowerBefore, normal);
        float parting = Vector3.Dot(probe.StruckAfter - probe.ThrowerAfter, normal);
        var side = probe.ThrowerBefore - approach * normal;
        var struckSide = probe.StruckAfter - Vector3.Dot(probe.StruckAfter, normal) * normal;
        var contact = (struckAt - normal * r) with { Y = 0 };
        var outcome = new BallContact(
            approach > 1e-3f ? parting / approach : float.NaN,
            side.Length() > 1e-3f ? struckSide.Length() / side.Length() : 0f,
            probe.ThrowerBefore.Length() > 1e-3f ? probe.ThrowerAfter.Length() / probe.ThrowerBefore.Length() : float.NaN,
            contact, struckAt with { Y = 0 }, thrower.Transform.Position with { Y = 0 }, struck.Transform.Position with { Y = 0 });
        foreach (var o in new[] { thrower, struck })
        {
            GameObject.Destroy(o.GetComponent<BallBehaviour>()!.OutMarker);
            GameObject.Destroy(o);
        }
        Host.RunFrame();
        return outcome;
    }

    /// <summary>
    /// On the thrower: its speed as it met the target, and both balls' speeds <see cref="StepsAfter"/> steps later,
    /// once the solver has pushed them apart (the step that reports a contact has only begun to resolve it).
    /// </summary>
    private sealed class ContactProbe : Behaviour
    {
        public const int StepsAfter = 3;
        public GameObject Target = null!;
        public bool Seen, Measured;
        public Vector3 ThrowerBefore, ThrowerAfter, StruckAfter, Normal;
        private int _steps = -1;

        public override void OnCollisionEnter(Collision collision)
        {
            if (Seen || collision.GameObject != Target)
                return;
            Seen = true;
            _steps = 0;
            // The struck ball lay still: the speed of approach is the thrower's own as the step began.
            ThrowerBefore = collision.RelativeVelocity;
            var line = Target.Transform.Position - Transform.Position;
            Normal = line.LengthSquared() > 1e-8f ? Vector3.Normalize(line with { Y = 0 }) : Vector3.UnitZ;
        }

        public override void Update()
        {
            if (!Seen || Measured || ++_steps < StepsAfter)
                return;
            Measured = true;
            ThrowerAfter = GameObject.GetComponent<Rigidbody>()!.Velocity;
            StruckAfter = Target.GetComponent<Rigidbody>()!.Velocity;
        }
    }
}
