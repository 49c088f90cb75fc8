/*
 * Runs small scenes through the physics of a headless host and compares motion, contacts and ray
 * hits with values worked out by hand. The callback given to TestHost builds the scene with Sphere
 * and Ground and hands bodies out through captured variables, which are set once the constructor
 * returns. Tests then set velocities or forces and advance time with RunFrame or RunFor. Most pass
 * a frame time of 0.02 s, so that a count of frames can be turned into simulated time.
 */
using System.Numerics;
using Carreau.Engine.Physics;

namespace Carreau.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// The step equals the 0.02 s frame time the drag and force tests use, so one frame is one step
    /// and their formulas can count steps. Without gravity, only what the test applies moves the
    /// body.
    /// </summary>
    private static readonly PhysicsSettings Still = new() { Gravity = Vector3.Zero, Step = 0.02f };

    private static (GameObject Obj, Rigidbody Body) Sphere(Scene s, string name, Vector3 at, float mass = 1f)
    {
        var o = s.Create(name);
        o.Transform.Position = at;
        var body = o.AddComponent(new Rigidbody { Mass = mass });
        o.AddComponent(new SphereCollider { Radius = 0.375f, Bounciness = 0.6f, Friction = 0.2f });
        return (o, body);
    }

    /// <summary>
    /// The box is 1 high with its middle at y = -0.5, so its top lies at y = 0 and a ball of radius
    /// 0.375 rests with its middle at y = 0.375. It spans z from -20 to 120, long enough for the
    /// rolling balls here.
    /// </summary>
    private static GameObject Ground(Scene s, string name = "piste")
    {
        var g = s.Create(name);
        g.Transform.Position = new Vector3(0, -0.5f, 50);
        g.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 140), Friction = 0.5f, Bounciness = 0.05f });
        return g;
    }

    /// <summary>
    /// From 10 m/s, a drag of 0.5 leaves 10 / 1.01^50 = 6.08 and a drag of 3 leaves 10 / 1.06^50 =
    /// 0.54. Exponential decay would give 0.50 for the latter, which two decimals tell apart, so
    /// changing the drag formula or the step breaks this.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Sphere_DragSlowsItAsCommonEnginesDo(float drag)
    {
        Rigidbody? body = null;
        using var t = new TestHost(s => body = Sphere(s, "b", Vector3.Zero).Body, Still, frameTime: 0.02f);
        body!.Drag = drag;
        body.Velocity = new Vector3(0, 0, 10);
        t.Host.RunFor(1f);
        // Fifty steps of v ← v / (1 + step × drag).
        float expected = 10f * MathF.Pow(1f / (1f + 0.02f * drag), 50);
        Assert.Equal(expected, body.Velocity.Z, 2);
    }

    /// <summary>
    /// The force waits for the next step, so the velocity is still zero right after the call. With
    /// mass 2, X then becomes 100 × 0.02 / 2 = 1 and Z becomes 5000 × 0.02 / 2 = 50.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(6.5f)]
    public void AddForce_ChangesVelocityByForceTimesStepOverMass_OnTheNextStep(float mass)
    {
        Rigidbody? body = null;
        using var t = new TestHost(s => body = Sphere(s, "b", Vector3.Zero, mass).Body, Still, frameTime: 0.02f);
        t.Host.RunFrame();
        body!.AddForce(new Vector3(100, 0, 5000));
        Assert.Equal(Vector3.Zero, body.Velocity);
        t.Host.RunFrame();
        Assert.Equal(100 * 0.02f / mass, body.Velocity.X, 3);
        Assert.Equal(5000 * 0.02f / mass, body.Velocity.Z, 2);
    }

    /// <summary>
    /// The ball starts with its middle at its own radius above the ground, so it is in contact from
    /// the outset, and one second of rolling builds up the contact state that Stop has to overcome.
    /// </summary>
    [Fact]
    public void ARollingBallStoppedDead_StaysWhereItWasStopped()
    {
        Rigidbody? body = null;
        using var t = new TestHost(s =>
        {
            Ground(s);
            body = Sphere(s, "boule_joueur1", new Vector3(0, 0.375f, 10)).Body;
            body.Drag = 0.15f;
            body.Velocity = new Vector3(0.2f, 0, 4);
        }, new PhysicsSettings { Gravity = new Vector3(0, -9.81f, 0) }, frameTime: 0.02f);
        t.Host.RunFor(1f);
        Assert.True(body!.Velocity.Z > 1f, $"the ball rolls: {body.Velocity}");
        body.Stop();
        var stoppedAt = body.Position;
        t.Host.RunFor(3f);
        // Its contact with the ground must not hand it back the push it had while rolling.
        Assert.True(Vector3.Distance(stoppedAt, body.Position) < 1e-3f, $"stopped at {stoppedAt}, now at {body.Position}, moving at {body.Velocity}");
    }

    private sealed class ContactLog : Behaviour
    {
        public readonly List<(string Other, Vector3 Rel)> First = [];
        public int Stays;
        public override void OnCollisionEnter(Collision c) => First.Add((c.GameObject.Name, c.RelativeVelocity));
        public override void OnCollisionStay(Collision c) => Stays++;
    }

    /// <summary>
    /// Falling 2.625 m gives about √(2 × 9.81 × 2.625) = 7.2 m/s, so a Y below -5 can only be the
    /// speed before the contact was resolved; afterwards it would be near zero or upward. Z keeps
    /// the ball's 5 m/s, as the ground stands still.
    /// </summary>
    [Fact]
    public void FallingBall_ReportsFirstContactOnce_WithThePreImpactVelocity_ThenStayingContact()
    {
        ContactLog? log = null;
        using var t = new TestHost(s =>
        {
            Ground(s);
            var (o, body) = Sphere(s, "boule_joueur1", new Vector3(0, 3, 0));
            body.Velocity = new Vector3(0, 0, 5);
            log = o.AddComponent<ContactLog>();
        }, new PhysicsSettings { Gravity = new Vector3(0, -9.81f, 0) }, frameTime: 0.02f);
        t.Host.RunFor(2f);
        var ground = Assert.Single(log!.First);
        Assert.Equal("piste", ground.Other);
        Assert.True(ground.Rel.Y < -5f, $"impact speed {ground.Rel.Y}");
        Assert.True(ground.Rel.Z > 4f);
        Assert.True(log.Stays > 20);
    }

    /// <summary>
    /// The drop is 4.625 m. If the ball's own bounciness of 0.6 decided the rebound, it would rise
    /// 0.36 × 4.625 = 1.67 m; the limit of 0.5 m requires the ground's 0.05 to weigh in.
    /// </summary>
    [Fact]
    public void SteelOnGravel_BarelyBounces_WhileSteelOnSteelStaysLively()
    {
        Rigidbody? dropped = null, striker = null, target = null;
        using var t = new TestHost(s =>
        {
            Ground(s);
            dropped = Sphere(s, "dropped", new Vector3(-5, 5, 0)).Body;
            striker = Sphere(s, "striker", new Vector3(5, 0.375f, 0)).Body;
            target = Sphere(s, "target", new Vector3(5, 0.375f, 3)).Body;
        }, new PhysicsSettings { Gravity = new Vector3(0, -9.81f, 0) }, frameTime: 0.02f);
        striker!.Velocity = new Vector3(0, 0, 8);
        float top = 0;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            t.Host.RunFrame();
            // Heights count only once the ball has moved upward, otherwise the start of the fall
            // at y = 5 would be taken for the bounce. If it does not bounce at all, top stays 0
            // and the check holds.
            if (dropped!.Velocity.Y > 0.1f)
                landed = true;
            if (landed)
                top = MathF.Max(top, dropped.Transform.Position.Y);
        }
        Assert.True(top < 0.375f + 0.5f, $"bounced to {top}");
        // Speed or distance will do, because after three seconds the struck ball may have slowed
        // down but will then have covered ground.
        Assert.True(target!.Velocity.Z > 3f || target.Transform.Position.Z > 5f, "the struck ball moves off");
    }

    /// <summary>
    /// The ray starts in the middle of the caster, hence the ignore argument. At 120 m it crosses
    /// both other spheres and must return the nearer, whose surface is at 40 - 0.375 = 39.625; a 30
    /// m ray ends short of it.
    /// </summary>
    [Fact]
    public void Raycast_HitsTheFirstBodyAlongTheRay_WithinItsLength_IgnoringTheCaster()
    {
        GameObject? caster = null;
        using var t = new TestHost(s =>
        {
            caster = Sphere(s, "caster", new Vector3(0, 1.33f, 0)).Obj;
            Sphere(s, "boule_joueur1", new Vector3(0, 1.33f, 40));
            Sphere(s, "boule_joueur2", new Vector3(0, 1.33f, 80));
        }, Still);
        t.Host.RunFrame();
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 1.33f, 0), Vector3.UnitZ, out var hit, 120f, ignore: caster));
        Assert.Equal("boule_joueur1", hit.GameObject.Name);
        Assert.Equal(40 - 0.375f, hit.Point.Z, 2);
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 1.33f, 0), Vector3.UnitZ, out _, 30f, ignore: caster));
    }

    /// <summary>
    /// A position written to the transform has to reach the body, or the body's old position would
    /// overwrite it in the next step. The exact comparison after half a second also shows that no
    /// fall was added.
    /// </summary>
    [Fact]
    public void MovingTheTransform_MovesTheBody_AndKinematicBodiesIgnoreGravity()
    {
        Rigidbody? body = null;
        using var t = new TestHost(s => body = Sphere(s, "b", Vector3.Zero).Body, new PhysicsSettings(), frameTime: 0.02f);
        body!.IsKinematic = true;
        body.Transform.Position = new Vector3(3, 4, 5);
        t.Host.RunFor(0.5f);
        Assert.Equal(new Vector3(3, 4, 5), body.Transform.Position);
    }
}
