using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Scenes;
using Carreau.Game.Throws;

namespace Carreau.Game.Testing;

/// <summary>
/// A bare pitch with its boards for measuring throws: balls pushed once with a force, run until they rest.
/// The calibration benchmark and the physics tests use it. On open ground the pitch's gravel runs on far
/// beyond its boards, which are left out: a throw stops where the gravel alone stops it.
/// </summary>
public sealed partial class ThrowLab : IDisposable
{
    public const string SceneName = "throw_lab";

    private readonly GameObject _ball;
    private readonly GameObject _jack;

    public EngineHost Host { get; }

    // Each lab keeps its settings apart: labs run side by side in one process.
    private readonly string _settings = Directory.CreateTempSubdirectory("carreau-lab-").FullName;

    /// <summary>The match the lab's balls and the computer play in.</summary>
    public MatchState Match { get; } = new();
    public BallPhysics Physics { get; }

    public ThrowLab(BallPhysics? physics = null, float frameTime = 1f / 60f, bool openGround = false, int seed = 1)
    {
        Physics = physics ?? BallPhysics.Default;
        var options = new HostOptions { Seed = seed, HeadlessFrameTime = frameTime, SettingsDirectory = _settings };
        Host = new EngineHost(options, new HeadlessBackend(options), Physics.Step);
        var marker = BallTemplates.OutMarker();
        _ball = BallTemplates.Ball("lab-ball", BallTemplates.SteelMaterial(0), marker, Physics, Match);
        _jack = BallTemplates.Jack(marker, Physics, Match);
        Host.Scenes.Register(SceneName, s =>
        {
            if (openGround)
                OpenGround(s, Physics);
            else
                GameScene.BuildPitch(s, GameScene.PitchMaterials()[2]!, Physics);
        }, Physics.World);
        Host.LoadScene(SceneName);
    }

    /// <summary>Throws a ball (or the jack) from <paramref name="from"/> with a one-step force and returns where it rests.</summary>
    public Vector3 Throw(Vector3 from, Vector3 force, float mass, bool jack = false, float maxSeconds = 40f)
    {
        var obj = GameObject.Instantiate(jack ? _jack : _ball, from, Quaternion.Identity);
        obj.Name = jack ? BallNames.Jack : BallNames.Opponent + 1;
        var body = obj.GetComponent<Rigidbody>()!;
        body.Mass = mass;
        body.AddForce(force);
        var slow = obj.GetComponent<BallBehaviour>()!;
        Host.RunUntil(() => slow.DragSet && body.Velocity.Length() < BallsAtRest.RestSpeed || obj.Transform.Position.Y < -5, maxSeconds);
        var rest = obj.Transform.Position;
        GameObject.Destroy(slow.OutMarker);
        GameObject.Destroy(obj);
        Host.RunFrame();
        return rest;
    }

    private static void OpenGround(Scene scene, BallPhysics physics)
    {
        var piste = scene.Create("piste");
        piste.Transform.Position = new Vector3(0, -0.5f, 300f);
        piste.AddComponent(new BoxCollider { Size = new Vector3(800f, 1f, 800f), Friction = physics.PitchFriction, Bounciness = physics.PitchBounciness });
    }

    /// <summary>Whether a point lies in the play area.</summary>
    public static bool InPlay(Vector3 p) => !BallBehaviour.IsOutside(p) && p.Y > -1;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_settings, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>The computer's pointing throw at (x, z) before any error, as a force.</summary>
    public static Vector3 PointingForce(float x, float z)
    {
        var (fx, fz) = Throws.ComputerThrow.BaseThrow(x, z);
        return new Vector3(fx, 0, fz);
    }

    /// <summary>
    /// The centre of a ball lying on the line along which the computer looks for balls in the way of its throw at
    /// <paramref name="jack"/>, with <paramref name="gap"/> units of clear space between it and the jack.
    /// </summary>
    public static Vector3 OnTheComputersAimLine(Vector3 jack, float gap)
    {
        var along = Vector3.Normalize(PointingForce(jack.X, jack.Z));
        float reach = jack.Z / along.Z - (BallPhysics.JackRadius + BallPhysics.BallRadius + gap);
        return along * reach + new Vector3(0, BallPhysics.BallRadius, 0);
    }
}
