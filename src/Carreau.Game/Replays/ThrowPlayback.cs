using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Replays;

/// <summary>
/// A recorded throw shown again in a scene: a stand-in for each ball and the jack, put where the take had it
/// (between two steps, where it was between them), the impact slowed down, and a low camera beside the head that
/// turns to follow the thrown ball. Nothing of the live match is touched; the stand-ins go with <see cref="Dispose"/>.
/// </summary>
public sealed class ThrowPlayback : IDisposable
{
    /// <summary>Speed of the slowed part, and how long (take seconds) it lasts from just before the impact.</summary>
    public const float SlowMotion = 0.25f, SlowBefore = 0.3f, SlowFor = 1.4f;

    /// <summary>
    /// Where the camera stands from the head: low over the ground, to its side and a little past it, so that it
    /// looks back up the pitch over the head at the ball coming in.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(2.5f, 1.0f, 7f);

    /// <summary>Degrees the camera may turn away from the head to follow the ball.</summary>
    public const float MaxTurnFromHead = 12f;

    /// <summary>
    /// A body counts as struck once it goes faster than this (units a step: 0.5 m/s); balls of the last throw still
    /// settling creep far slower.
    /// </summary>
    public const float StruckPace = 0.1f;

    /// <summary>Name prefix of the stand-ins, so that no search for a ball of the match finds one.</summary>
    public const string StandInPrefix = "replay-";

    private readonly GameObject[] _standIns;
    private readonly TakePoses _at, _next;
    private readonly int? _thrown;
    private Vector3 _lookAt;

    public ThrowPlayback(Scene scene, RecordedThrow shot)
    {
        Shot = shot;
        var take = shot.Take;
        _at = new TakePoses(take);
        _next = new TakePoses(take);
        _standIns = new GameObject[take.Bodies.Count];
        for (int i = 0; i < _standIns.Length; i++)
        {
            var body = take.Bodies[i];
            var look = shot.Looks[i];
            var source = body.Source?.GetComponent<MeshRenderer>();
            var standIn = scene.Create(StandInPrefix + body.Name);
            standIn.AddComponent(new MeshRenderer
            {
                Mesh = source?.Mesh ?? ReplayLooks.MeshOf(look),
                Material = source?.Material ?? ReplayLooks.MaterialOf(look),
                CastsContactShadow = true,
            });
            _standIns[i] = standIn;
        }
        _thrown = shot.ThrownBody();
        Head = HeadAt(take.StepCount);
        ImpactStep = FindImpact();
        _lookAt = Head;
        ShowAt(0);
    }

    public RecordedThrow Shot { get; }

    /// <summary>The step the thrown ball first struck another body, or where it landed when it struck none.</summary>
    public int ImpactStep { get; }

    /// <summary>Where the head lies at the end of the throw: the jack, or the thrown body when the take has no jack.</summary>
    public Vector3 Head { get; }

    /// <summary>The step shown, fractional between two physics steps.</summary>
    public double Step { get; private set; }

    public int StepCount => Shot.Take.StepCount;

    public IReadOnlyList<GameObject> StandIns => _standIns;

    /// <summary>How fast the take plays at <paramref name="step"/> at a normal pace: slowed around the impact.</summary>
    public float PaceAt(double step)
    {
        double seconds = (step - ImpactStep) * Shot.Take.StepSeconds;
        return seconds >= -SlowBefore && seconds < SlowFor ? SlowMotion : 1f;
    }

    /// <summary>Moves on by <paramref name="seconds"/> of watching at <paramref name="speed"/> times the pace; true while the take lasts.</summary>
    public bool Advance(float seconds, float speed = 1f)
    {
        double steps = seconds * speed * PaceAt(Step) / Shot.Take.StepSeconds;
        ShowAt(Math.Min(Step + steps, StepCount));
        return Step < StepCount;
    }

    /// <summary>Puts every stand-in where the take had it at <paramref name="step"/>.</summary>
    public void ShowAt(double step)
    {
        Step = Math.Clamp(step, 0, StepCount);
        int whole = (int)Math.Floor(Step);
        float between = (float)(Step - whole);
        _at.Seek(whole);
        _next.Seek(Math.Min(whole + 1, StepCount));
        for (int i = 0; i < _standIns.Length; i++)
        {
            var t = _standIns[i].Transform;
            bool shows = _at.Shows(i);
            _standIns[i].SetActive(shows);
            if (!shows)
                continue;
            t.Position = Vector3.Lerp(_at.Position(i), _next.Shows(i) ? _next.Position(i) : _at.Position(i), between);
            t.Rotation = Quaternion.Slerp(_at.Rotation(i), _next.Shows(i) ? _next.Rotation(i) : _at.Rotation(i), between);
        }
    }

    /// <summary>Puts <paramref name="camera"/> low beside the head, turned towards the thrown ball as it comes, eased by <paramref name="seconds"/>.</summary>
    public void Aim(Transform camera, float seconds)
    {
        var target = Head;
        if (_thrown is { } thrown && _standIns[thrown].ActiveSelf)
        {
            var ball = _standIns[thrown].Transform.Position;
            // Far off the ball pulls the view only partly its way, so the head stays in the picture; the view
            // never rises far over the ground.
            target = Head + (ball - Head) * Math.Clamp(8f / MathF.Max(Vector3.Distance(ball, Head), 1f), 0.15f, 0.5f);
            target.Y = MathF.Min(target.Y, Head.Y + 2f);
        }
        float ease = 1f - MathF.Exp(-6f * seconds);
        _lookAt = Vector3.Lerp(_lookAt, target, ease);
        var at = Head + CameraOffset;
        camera.Position = at;
        // The view turns no further than this from the head, so the jack stays in a portrait window's picture
        // (half of its width spans 18°) even when the ball runs far to a side.
        var toHead = EngineMath.LookRotation(Head - at, Vector3.UnitY);
        var toLook = EngineMath.LookRotation(_lookAt - at, Vector3.UnitY);
        float apart = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(toHead, toLook)), 0f, 1f)) / EngineMath.Deg2Rad;
        camera.Rotation = apart > MaxTurnFromHead ? Quaternion.Slerp(toHead, toLook, MaxTurnFromHead / apart) : toLook;
    }

    public void Dispose()
    {
        foreach (var standIn in _standIns)
            GameObject.Destroy(standIn);
    }

    private Vector3 HeadAt(int step)
    {
        var poses = new TakePoses(Shot.Take);
        poses.Seek(step);
        int jack = Shot.Looks.ToList().IndexOf(ReplayLook.Jack);
        if (jack >= 0)
            return poses.Position(jack);
        return _thrown is { } thrown ? poses.Position(thrown) : Vector3.Zero;
    }

    private int FindImpact()
    {
        var take = Shot.Take;
        if (_thrown is not { } thrown)
            return 0;
        // The first time another body went off fast: struck by the thrown one, or by one it struck.
        var last = new (int Step, Vector3 Position)?[take.Bodies.Count];
        foreach (var s in take.Samples)
        {
            if (s.Body == thrown)
                continue;
            if (last[s.Body] is { } before && Vector3.Distance(before.Position, s.Position) > StruckPace * Math.Max(1, s.Step - before.Step))
                return s.Step;
            last[s.Body] = (s.Step, s.Position);
        }
        // None struck: the landing, where the thrown body first comes down on the pitch.
        float ground = ReplayLooks.Radius(Shot.Looks[thrown]) + 0.05f;
        foreach (var s in take.Samples)
            if (s.Body == thrown && s.Position.Y <= ground)
                return s.Step;
        return take.StepCount;
    }
}
