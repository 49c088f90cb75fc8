using System.Numerics;
using Carreau.Engine.Physics;

namespace Carreau.Engine.Tests.Core;

public class HeldSceneTests
{
    private sealed class FrameCounter(bool whileHeld) : Behaviour
    {
        public int Frames;
        public override bool RunsWhileHeld => whileHeld;
        public override void Update() => Frames++;
    }

    private static readonly PhysicsSettings Still = new() { Gravity = Vector3.Zero, Step = 0.02f };

    private static (TestHost Host, Rigidbody Body, FrameCounter Game, FrameCounter Overlay) Build()
    {
        Rigidbody? body = null;
        FrameCounter? game = null, overlay = null;
        var t = new TestHost(s =>
        {
            var o = s.Create("ball");
            body = o.AddComponent(new Rigidbody { Velocity = new Vector3(0, 0, 3), Drag = 0.5f });
            o.AddComponent(new SphereCollider { Radius = 0.375f });
            game = o.AddComponent(new FrameCounter(whileHeld: false));
            overlay = s.Create("overlay").AddComponent(new FrameCounter(whileHeld: true));
        }, Still, frameTime: 0.02f);
        return (t, body!, game!, overlay!);
    }

    [Fact]
    public void AHeldScene_StandsStillWhileWhatRunsWhileHeldGoesOn()
    {
        var (t, body, game, overlay) = Build();
        using var _ = t;
        t.Host.RunFor(0.5f);
        float now = Time.Now;
        var at = body.Position;
        int gameFrames = game.Frames, overlayFrames = overlay.Frames;

        t.Scene.HoldWanted = true;
        t.Host.RunFor(1f);

        Assert.Equal(now, Time.Now);
        Assert.Equal(at, body.Position);
        Assert.Equal(gameFrames, game.Frames);
        Assert.Equal(overlayFrames + 50, overlay.Frames);
        Assert.Equal(0.02f, Time.DeltaTime);
    }

    [Fact]
    public void AHoldLetGo_GoesOnAsIfThereHadBeenNone()
    {
        var (plain, plainBody, _, _) = Build();
        using (plain)
            plain.Host.RunFor(2f);
        var (held, heldBody, _, _) = Build();
        using var _ = held;
        held.Host.RunFor(1f);
        held.Scene.HoldWanted = true;
        held.Host.RunFor(0.7f);
        held.Scene.HoldWanted = false;
        held.Host.RunFor(1f);

        Assert.Equal(plainBody.Position, heldBody.Position);
        Assert.Equal(plainBody.Velocity, heldBody.Velocity);
        Assert.Equal(2f, Time.Now, 4);
    }
}
