using System.Numerics;
using Carreau.Engine.Physics;

namespace Carreau.Engine.Tests.Physics;

public class BodyRecorderTests
{
    private static GameObject Sphere(Scene s, string name, Vector3 at, Vector3 velocity)
    {
        var o = s.Create(name);
        o.Transform.Position = at;
        o.AddComponent(new Rigidbody { Velocity = velocity, Drag = 0.3f });
        o.AddComponent(new SphereCollider { Radius = 0.375f, Bounciness = 0.6f, Friction = 0.2f });
        return o;
    }

    private static void Ground(Scene s)
    {
        var g = s.Create("piste");
        g.Transform.Position = new Vector3(0, -0.5f, 50);
        g.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 140), Friction = 0.5f, Bounciness = 0.05f });
    }

    [Fact]
    public void ATakeOfACollision_EndsEveryBodyWhereTheWorldLeftIt()
    {
        GameObject? shooter = null, target = null;
        using var t = new TestHost(s =>
        {
            Ground(s);
            shooter = Sphere(s, "shooter", new Vector3(0.1f, 0.4f, 0), new Vector3(0, 2, 9));
            target = Sphere(s, "target", new Vector3(0, 0.375f, 6), Vector3.Zero);
        }, frameTime: 0.02f);
        using var recorder = new BodyRecorder(t.Scene.Physics);
        recorder.Begin();
        t.Host.RunFor(3f);
        var take = recorder.End();

        Assert.InRange(take.StepCount, 149, 151);
        Assert.Equal(["shooter", "target"], take.Bodies.Select(b => b.Name));
        var end = take.FinalPoses();
        Assert.Equal(shooter!.Transform.Position, end[0].Position);
        Assert.Equal(target!.Transform.Position, end[1].Position);
        Assert.Equal(target.Transform.Rotation, end[1].Rotation);
        Assert.True(target.Transform.Position.Z > 6.5f, "the target was knocked on");
    }

    [Fact]
    public void ABodyAtRest_IsSampledOnceAndAMovingOneEveryStep()
    {
        using var t = new TestHost(s =>
        {
            Ground(s);
            Sphere(s, "rolling", new Vector3(0, 0.375f, 0), new Vector3(0, 0, 5));
            var still = Sphere(s, "still", new Vector3(5, 0.375f, 0), Vector3.Zero);
            still.GetComponent<Rigidbody>()!.IsKinematic = true;
        }, frameTime: 0.02f);
        using var recorder = new BodyRecorder(t.Scene.Physics);
        recorder.Begin();
        t.Host.RunFor(0.5f);
        var take = recorder.End();

        Assert.Single(take.Samples, s => s.Body == 1);
        Assert.Equal(take.StepCount + 1, take.Samples.Count(s => s.Body == 0));
    }

    [Fact]
    public void BodiesJoiningAndLeaving_ShowOnlyWhileTheyWereInTheWorld()
    {
        GameObject? leaving = null;
        using var t = new TestHost(s =>
        {
            Ground(s);
            leaving = Sphere(s, "leaving", new Vector3(0, 0.375f, 0), new Vector3(0, 0, 3));
        }, frameTime: 0.02f);
        using var recorder = new BodyRecorder(t.Scene.Physics, o => o.Name != "ignored");
        recorder.Begin();
        t.Host.RunFor(0.2f);
        Sphere(t.Scene, "joining", new Vector3(3, 0.375f, 0), new Vector3(0, 0, 1));
        Sphere(t.Scene, "ignored", new Vector3(-3, 0.375f, 0), new Vector3(0, 0, 1));
        t.Host.RunFor(0.2f);
        GameObject.Destroy(leaving);
        t.Host.RunFor(0.2f);
        var take = recorder.End();

        Assert.Equal(["leaving", "joining"], take.Bodies.Select(b => b.Name));
        var (left, joined) = (take.Bodies[0], take.Bodies[1]);
        Assert.Equal(0, left.FirstStep);
        Assert.InRange(left.GoneStep ?? -1, 20, 22);
        Assert.InRange(joined.FirstStep, 10, 11);
        Assert.Null(joined.GoneStep);
        Assert.False(left.ShowsAt(take.StepCount));
        Assert.False(joined.ShowsAt(0));
        Assert.True(joined.ShowsAt(take.StepCount));
    }

    [Fact]
    public void PosesSoughtBackwards_AreThoseSoughtForwards()
    {
        using var t = new TestHost(s =>
        {
            Ground(s);
            Sphere(s, "a", new Vector3(0, 1f, 0), new Vector3(1, 0, 6));
        }, frameTime: 0.02f);
        using var recorder = new BodyRecorder(t.Scene.Physics);
        recorder.Begin();
        t.Host.RunFor(1f);
        var take = recorder.End();
        var forward = new TakePoses(take);
        var expected = new List<Vector3>();
        for (int step = 0; step <= take.StepCount; step++)
        {
            forward.Seek(step);
            expected.Add(forward.Position(0));
        }
        var back = new TakePoses(take);
        for (int step = take.StepCount; step >= 0; step -= 7)
        {
            back.Seek(step);
            Assert.Equal(expected[step], back.Position(0));
        }
    }

    [Fact]
    public void RecordingATake_AllocatesNothingPerStep_OnceItsBufferHasGrown()
    {
        using var t = new TestHost(s =>
        {
            Ground(s);
            for (int i = 0; i < 6; i++)
                Sphere(s, "ball" + i, new Vector3(i * 2f, 0.375f, 0), new Vector3(0, 0, 4 + i));
        }, frameTime: 0.02f);
        using var recorder = new BodyRecorder(t.Scene.Physics);
        long Allocated(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
                t.Host.RunFrame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A first take grows the buffer past what the second needs; the frames themselves are measured bare.
        recorder.Begin();
        Allocated(200);
        recorder.End();
        Allocated(100);
        long bare = Allocated(100);
        recorder.Begin();
        long recording = Allocated(100);
        recorder.End();
        Assert.True(recording - bare < 2048, $"100 recorded frames allocated {recording} bytes, 100 bare ones {bare}");
    }

    [Fact]
    public void EndingWithoutATake_IsRefused()
    {
        using var t = new TestHost(Ground);
        using var recorder = new BodyRecorder(t.Scene.Physics);
        Assert.Throws<InvalidOperationException>(() => recorder.End());
    }
}
