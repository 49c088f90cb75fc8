using System.Numerics;
using Carreau.Engine.Rendering;

namespace Carreau.Engine.Tests.Rendering;

public class DrawPlanTests
{
    private static readonly Material Opaque = new("opaque");
    private static readonly Material Glass = new("glass") { Color = new(1f, 1f, 1f, 0.5f) };

    /// <summary>
    /// A pitch the camera stands over, scenery at several distances, two balls and the jack on the pitch, and
    /// translucent rings, listed in the worst order for drawing (farthest opaque first, nearest glass first).
    /// </summary>
    private static RenderFrame Frame(Action<Scene>? more = null, bool balls = true)
    {
        using var t = new TestHost(s =>
        {
            var camera = s.Create("MainCamera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 17, -11);
            camera.Transform.LookAt(new Vector3(0, 0, 22));
            Add(s, "far house", Mesh.Box(new Vector3(10, 8, 4)), Opaque, new Vector3(0, 4, 90));
            Add(s, "near wall", Mesh.Box(new Vector3(10, 2, 1)), Opaque, new Vector3(0, 1, 30));
            Add(s, "pitch", Mesh.Box(new Vector3(15, 1, 60)), Opaque, new Vector3(0, -0.5f, 25));
            Add(s, "near ring", Mesh.Plane(2, 2), Glass, new Vector3(0, 0.01f, 5));
            Add(s, "far ring", Mesh.Plane(2, 2), Glass, new Vector3(0, 0.01f, 40));
            if (balls)
            {
                Add(s, "ball a", Mesh.Sphere(0.375f), Opaque, new Vector3(1, 0.375f, 20), shadow: true);
                Add(s, "ball b", Mesh.Sphere(0.375f), Opaque, new Vector3(-1, 0.375f, 21), shadow: true);
                Add(s, "jack", Mesh.Sphere(0.15f), Opaque, new Vector3(0, 0.15f, 22), shadow: true);
            }
            more?.Invoke(s);
        });
        t.Backend.DrawsScene = true;
        t.Host.RunFrame();
        return t.Backend.LastFrame!;
    }

    private static void Add(Scene scene, string name, Mesh mesh, Material material, Vector3 at, bool shadow = false)
    {
        var o = scene.Create(name);
        o.Transform.Position = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastsContactShadow = shadow });
    }

    [Fact]
    public void OpaqueMeshesAreDrawnNearestFirstAndTranslucentOnesFarthestFirst()
    {
        var frame = Frame();
        var plan = new DrawPlan();
        plan.Build(frame.Items, frame.CameraPosition);

        var opaque = plan.Opaque.Select(i => i.World.Translation.Z).ToList();
        // The pitch first (the camera stands over it), the balls by distance, then the wall and the house.
        Assert.True(opaque.SequenceEqual([25f, 20f, 21f, 22f, 30f, 90f]), $"opaque order by z: {string.Join(", ", opaque)}");
        var translucent = plan.Translucent.Select(i => i.World.Translation.Z).ToList();
        Assert.True(translucent.SequenceEqual([40f, 5f]), $"translucent order by z: {string.Join(", ", translucent)}");
    }

    [Fact]
    public void MeshesAtTheSameDistanceKeepTheScenesOrder()
    {
        var frame = Frame(s =>
        {
            Add(s, "left post", Mesh.Box(Vector3.One), Opaque, new Vector3(-4, 0.5f, 60));
            Add(s, "right post", Mesh.Box(Vector3.One), Opaque, new Vector3(4, 0.5f, 60));
        });
        var plan = new DrawPlan();
        plan.Build(frame.Items, frame.CameraPosition);

        var posts = plan.Opaque.Where(i => i.World.Translation.Z == 60f).Select(i => i.World.Translation.X).ToList();
        Assert.True(posts.SequenceEqual([-4f, 4f]), $"posts drawn in the order {string.Join(", ", posts)}");
    }

    [Fact]
    public void EachMeshIsShadedOnlyByTheBallsWithinReach()
    {
        var frame = Frame();
        var plan = new DrawPlan();
        plan.Build(frame.Items, frame.CameraPosition);
        Assert.Equal(3, plan.Casters.Count);
        List<int> Of(float z) => [.. plan.CastersOf(frame.Items.Single(i => i.World.Translation.Z == z))];

        // A ball reaches 12 of its radii beyond itself: 4.5 m for a ball, 1.8 m for the jack.
        string Shading(float z) => $"[{string.Join(", ", Of(z))}]";
        Assert.True(Of(25f).SequenceEqual([0, 1, 2]), $"the pitch is shaded by the balls {Shading(25f)}");
        Assert.True(Of(21f).SequenceEqual([0, 1, 2]), $"ball b, 1.4 m from the jack, is shaded by {Shading(21f)}");
        Assert.True(Of(20f).SequenceEqual([0, 1]), $"ball a, 1.9 m from the jack's middle, is shaded by {Shading(20f)}");
        // The wall's bounds (5.1 m about its middle) come within 4.5 m of ball b only.
        Assert.True(Of(30f).SequenceEqual([1]), $"the wall is shaded by {Shading(30f)}");
        Assert.True(Of(90f).Count == 0, $"the house 70 m away is shaded by {Shading(90f)}");
    }

    [Fact]
    public void MeshesLeftOutOfTheViewAreNotDrawnButTheirBallsStillShade()
    {
        var frame = Frame();
        var plan = new DrawPlan();
        plan.Build(frame.Items, frame.CameraPosition, item => !item.Material.IsTransparent && !item.ContactShadow && item.World.Translation.Z < 50f);

        var drawn = plan.Opaque.Concat(plan.Translucent).Select(i => i.World.Translation.Z).ToList();
        Assert.True(drawn.SequenceEqual([25f, 30f]), $"drawn: {string.Join(", ", drawn)}");
        Assert.True(plan.CastersOf(plan.Opaque[0]).Count == 3, "the balls out of the view no longer shade the pitch");
    }

    [Theory]
    [InlineData(-1, "5 40")]
    [InlineData(~(1 << 2), "5")]
    [InlineData(~(1 << 1), "40")]
    [InlineData(1, "")]
    public void AViewDrawsOnlyTheLayersOfItsCullingMask(int mask, string rings)
    {
        // The near ring on layer 1, the far one on layer 2; everything else on layer 0.
        var frame = Frame(s =>
        {
            s.Find("near ring")!.GetComponent<MeshRenderer>()!.Layer = 1;
            s.Find("far ring")!.GetComponent<MeshRenderer>()!.Layer = 2;
        });
        var plan = new DrawPlan();
        plan.Build(frame.Items, frame.CameraPosition, cullingMask: mask);

        Assert.Equal(rings, string.Join(" ", plan.Translucent.Select(i => i.World.Translation.Z).Order()));
        Assert.Equal((mask & 1) != 0 ? 6 : 0, plan.Opaque.Count);
        Assert.Equal(3, plan.Casters.Count);
    }

    [Fact]
    public void NoMoreBallsThanTheShaderTakesAreGiven()
    {
        var frame = Frame(s =>
        {
            for (int i = 0; i < DrawPlan.MaxCasters + 5; i++)
                Add(s, $"ball {i}", Mesh.Sphere(0.375f), Opaque, new Vector3(i % 8 - 4, 0.375f, 10 + i / 8), shadow: true);
        });
        var plan = new DrawPlan();
        plan.Build(frame.Items, frame.CameraPosition);

        Assert.Equal(DrawPlan.MaxCasters, plan.Casters.Count);
        Assert.Equal(DrawPlan.MaxCasters, plan.CastersOf(frame.Items.Single(i => i.Mesh.Name.StartsWith("box<15"))).Count);
    }

    public static TheoryData<string, Vector3, float> Balls => new()
    {
        { "a jack far down the pitch", new Vector3(0, 0.15f, 40), 0.15f },
        { "a ball near the camera", new Vector3(2, 0.375f, 5), 0.375f },
        { "a ball off to the side", new Vector3(9, 0.375f, 20), 0.375f },
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void TheShadedAreaHoldsEveryPointABallReaches(string name, Vector3 at, float radius)
    {
        var frame = Frame(s => Add(s, "ball", Mesh.Sphere(radius), Opaque, at, shadow: true), balls: false);
        var plan = new DrawPlan();
        plan.Build(frame.Items, frame.CameraPosition);
        var pitch = frame.Items.Single(i => i.World.Translation.Z == 25f);
        const float W = 540, H = 960;
        var area = plan.ShadedArea(plan.CastersOf(pitch), frame.MainView, W, H);
        Assert.True(area is not null, $"{name}: no shaded area");
        var camera = new GameObject("view").AddComponent<Camera>();
        camera.FieldOfView = frame.FieldOfView;
        camera.Transform.Position = frame.CameraPosition;
        camera.Transform.Rotation = frame.CameraRotation;

        // Points of the pitch's top around the ball out to its reach, and the ball's top: all inside the area.
        float reach = radius * DrawPlan.ShadowReach;
        for (int k = 0; k < 64; k++)
        {
            float angle = k * MathF.Tau / 64, d = reach * (k % 4 + 1) / 4f;
            foreach (var point in new[] { new Vector3(at.X + d * MathF.Cos(angle), 0, at.Z + d * MathF.Sin(angle)), at + new Vector3(0, radius, 0) })
            {
                var p = camera.WorldToScreenPoint(point, W, H);
                if (p.Z <= 0 || p.X < 0 || p.X > W || p.Y < 0 || p.Y > H)
                    continue;
                Assert.True(area!.Value.Contains(new Vector2(p.X, p.Y)) || p.X == area.Value.XMax || p.Y == area.Value.YMax,
                    $"{name}: {point} shows at {p}, outside the shaded area {area}");
            }
        }
        // And it is not the whole view: that is what spares the rest of the pitch.
        Assert.True(area!.Value.Width * area.Value.Height < W * H / 2, $"{name}: the shaded area {area} covers half the view or more");
    }

    [Fact]
    public void NoAreaIsShadedWithoutBallsAndTheWholeViewWhenOneReachesBehindTheCamera()
    {
        var frame = Frame(s => Add(s, "ball by the camera", Mesh.Sphere(0.375f), Opaque, new Vector3(0, 14, -10), shadow: true));
        var plan = new DrawPlan();
        plan.Build(frame.Items, frame.CameraPosition);

        Assert.Null(plan.ShadedArea([], frame.MainView, 540, 960));
        Assert.Equal(new Rect(0, 0, 540, 960), plan.ShadedArea([3], frame.MainView, 540, 960));
    }
}
