using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Content;
using Carreau.Game.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Scenes;

/// <summary>The templates of the six ball types, the jack and the markers, built once per game scene.</summary>
public static class BallTemplates
{
    /// <summary>The names of the balls' and the jack's materials, by which a replay knows their looks.</summary>
    public static string SteelMaterialName(int type) => "steel-" + BallTypes.Looks[type].Name;

    public const string OutsideMaterialName = "steel-outside", JackMaterialName = "boxwood";

    public static Material SteelMaterial(int type)
    {
        var (_, tint, roughness) = BallTypes.Looks[type];
        return new Material(SteelMaterialName(type))
        {
            Texture = new Texture("steel" + type, SurfaceTextures.Steel(type, Color32.White)),
            Color = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, 1),
            Metallic = 1f,
            Roughness = roughness,
        };
    }

    /// <summary>The dark blued finish the computer's balls take when both sides chose the same type.</summary>
    public static Material OutsideMaterial() => new(OutsideMaterialName)
    {
        Texture = new Texture("steel-outside", SurfaceTextures.Steel(2, Color32.White)),
        Color = new Vector4(0.32f, 0.36f, 0.5f, 1),
        Metallic = 1f,
        Roughness = 0.25f,
    };

    public static Material JackMaterial() => new(JackMaterialName)
    {
        Texture = new Texture("boxwood", SurfaceTextures.Wood(new Color32(236, 186, 104), new Color32(176, 112, 48))),
        Roughness = 0.55f,
    };

    /// <summary>Outer radius of the side ring on the ground: about three ball radii, so it shows at the far end too.</summary>
    public const float BallRingRadius = 1.05f, JackRingRadius = 0.55f;

    private static void WearRing(GameObject obj, float radius)
    {
        foreach (var ring in SideMark.MakeRings(radius))
            ring.Transform.SetParent(obj.Transform, keepWorldPose: false);
        obj.AddComponent(new SideMark { RingRadius = radius });
    }

    public static GameObject Ball(string name, Material material, GameObject outMarker, BallPhysics? physics = null, MatchState? match = null)
    {
        var p = physics ?? BallPhysics.Default;
        var ball = new GameObject(name);
        AddBody(ball, p, p.BallMass, BallPhysics.BallRadius, p.SteelBounciness);
        ball.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere(BallPhysics.BallRadius), Material = material, CastsContactShadow = true });
        match ??= new MatchState();
        ball.AddComponent(new BallBehaviour { OutMarkerTemplate = outMarker, Match = match });
        ball.AddComponent(new LandingScript { Match = match });
        ball.AddComponent(new BallSound { Shared = match.Sounds });
        WearRing(ball, BallRingRadius);
        return ball;
    }

    public static GameObject Jack(GameObject outMarker, BallPhysics? physics = null, MatchState? match = null)
    {
        var p = physics ?? BallPhysics.Default;
        var jack = new GameObject("cochonet-template");
        AddBody(jack, p, p.JackMass, BallPhysics.JackRadius, p.WoodBounciness);
        jack.AddComponent(new MeshRenderer { Mesh = Mesh.Sphere(BallPhysics.JackRadius, 16, 24), Material = JackMaterial(), CastsContactShadow = true });
        match ??= new MatchState();
        jack.AddComponent(new BallBehaviour { OutMarkerTemplate = outMarker, Match = match });
        jack.AddComponent(new BallSound { Shared = match.Sounds });
        WearRing(jack, JackRingRadius);
        return jack;
    }

    /// <summary>The body of a ball or the jack: its flight drag, spin cap, continuous collision and its sphere.</summary>
    private static void AddBody(GameObject obj, BallPhysics p, float mass, float radius, float bounciness)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = p.FlightDrag;
        body.AngularDrag = p.FlightAngularDrag;
        body.MaxAngularVelocity = p.MaxAngularVelocity;
        body.ContinuousCollision = true;
        obj.AddComponent(new SphereCollider { Radius = radius, Friction = p.SteelFriction, Bounciness = bounciness });
    }

    /// <summary>The out-of-play marker: a red "OUT" floating over the object.</summary>
    public static GameObject OutMarker()
    {
        var marker = new GameObject("out");
        marker.AddComponent(new TextMesh { Text = "OUT", Color = new Vector4(0.95f, 0.2f, 0.15f, 1), CharacterSize = 0.9f });
        return marker;
    }

    /// <summary>Rank marker templates "Text001" … "Text005": the rank number floating over a ball.</summary>
    public static GameObject[] RankMarkers() =>
        Enumerable.Range(1, 5).Select(i =>
        {
            var marker = new GameObject("Text00" + i);
            marker.AddComponent(new TextMesh { Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture), CharacterSize = RankMarkerLayout.CharacterSize });
            return marker;
        }).ToArray();
}
