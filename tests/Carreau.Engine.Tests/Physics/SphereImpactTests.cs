using System.Numerics;
using Carreau.Engine.Physics;

namespace Carreau.Engine.Tests.Physics;

/// <summary>Two spheres with continuous collision, one struck by the other as a shot strikes a ball: they part at their restitution.</summary>
public class SphereImpactTests
{
    private static Rigidbody Sphere(Scene s, string name, Vector3 at, float bounciness)
    {
        var o = s.Create(name);
        o.Transform.Position = at;
        var body = o.AddComponent(new Rigidbody { Mass = 1.9f, Drag = 0f, AngularDrag = 0f, ContinuousCollision = true });
        o.AddComponent(new SphereCollider { Radius = 0.375f, Bounciness = bounciness, Friction = 0.2f });
        return body;
    }

    [Theory]
    // restitution, speed of the striking sphere (units/s): the fast ones cross more than a diameter in a step
    [InlineData(0.3f, 10f)]
    [InlineData(0.6f, 40f)]
    [InlineData(0.9f, 10f)]
    [InlineData(0.9f, 45f)]
    [InlineData(0.9f, 80f)]
    [InlineData(1f, 60f)]
    public void AStruckSphere_PartsFromItsStriker_AtTheirRestitution(float e, float speed)
    {
        Rigidbody? striker = null, struck = null;
        using var t = new TestHost(s =>
        {
            striker = Sphere(s, "striker", new Vector3(0, 0, 0), e);
            struck = Sphere(s, "struck", new Vector3(0, 0, 5), e);
        }, new PhysicsSettings { Gravity = Vector3.Zero, Step = 0.02f }, frameTime: 0.02f);
        striker!.Velocity = new Vector3(0, 0, speed);
        t.Host.RunFor(1f);
        float parting = struck!.Velocity.Z - striker.Velocity.Z;
        Assert.True(MathF.Abs(parting - e * speed) < 0.03f * speed,
            $"parted at {parting:0.00} units/s, {parting / speed:0.00} of the approach, for a restitution of {e}");
        // Momentum is kept: the pair's speeds add up to the striker's.
        Assert.Equal(speed, struck.Velocity.Z + striker.Velocity.Z, 1);
    }

    [Fact]
    public void SpheresRestingTogether_AreNotPushedApart()
    {
        Rigidbody? a = null, b = null;
        using var t = new TestHost(s =>
        {
            a = Sphere(s, "a", new Vector3(0, 0, 0), 0.9f);
            b = Sphere(s, "b", new Vector3(0, 0, 0.75f), 0.9f);
        }, new PhysicsSettings { Gravity = Vector3.Zero, Step = 0.02f }, frameTime: 0.02f);
        a!.Velocity = new Vector3(0, 0, 0.2f);
        t.Host.RunFor(1f);
        Assert.True(b!.Velocity.Z < 0.5f && a.Velocity.Z > -0.2f, $"a {a.Velocity}, b {b.Velocity}");
    }
}
