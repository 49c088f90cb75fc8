using System.Numerics;

namespace Carreau.Engine.Physics;

/// <summary>
/// Records the simulated bodies of a world, step by step, into takes: between <see cref="Begin"/> and
/// <see cref="End"/>, each step adds the pose of every body that moved, to buffers that only grow (no allocation
/// per step once they are large enough), and notes the bodies that joined or left the world.
/// </summary>
public sealed class BodyRecorder : IDisposable
{
    /// <summary>A body that moved less than this (units) and did not turn is not sampled again.</summary>
    public const float StillDistance = 1e-5f;

    private readonly PhysicsWorld _world;
    private readonly Func<GameObject, bool> _records;
    private readonly List<PoseSample> _samples = [];
    private readonly List<Track> _tracks = [];
    private readonly Dictionary<Rigidbody, int> _trackOf = [];
    private int _step;

    /// <summary>What is known of one body while recording.</summary>
    private sealed class Track(Rigidbody body, int firstStep)
    {
        public readonly Rigidbody Body = body;
        public readonly int FirstStep = firstStep;
        public int? GoneStep;
        public int SeenStep = firstStep;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    /// <param name="records">Which bodies' objects are recorded; all by default.</param>
    public BodyRecorder(PhysicsWorld world, Func<GameObject, bool>? records = null)
    {
        _world = world;
        _records = records ?? (_ => true);
        _world.Stepped += OnStepped;
    }

    public bool Recording { get; private set; }

    /// <summary>Steps recorded so far in the take under way.</summary>
    public int Steps => _step;

    /// <summary>Starts a take: every recorded body's pose now is its step 0.</summary>
    public void Begin()
    {
        _samples.Clear();
        _tracks.Clear();
        _trackOf.Clear();
        _step = 0;
        Recording = true;
        Sample();
    }

    /// <summary>Ends the take under way and gives it.</summary>
    public BodyTake End()
    {
        if (!Recording)
            throw new InvalidOperationException("no take is being recorded");
        Recording = false;
        var bodies = _tracks.Select(t => new TakeBody(t.Body.GameObject.Name, t.FirstStep, t.GoneStep) { Source = t.Body.GameObject }).ToArray();
        return new BodyTake(_world.Settings.Step, _step, bodies, _samples.ToArray());
    }

    public void Dispose() => _world.Stepped -= OnStepped;

    private void OnStepped()
    {
        if (!Recording)
            return;
        _step++;
        Sample();
    }

    private void Sample()
    {
        var bodies = _world.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var obj = body.GameObject;
            if (!_trackOf.TryGetValue(body, out int index))
            {
                if (!_records(obj))
                    continue;
                index = _tracks.Count;
                _tracks.Add(new Track(body, _step));
                _trackOf[body] = index;
                Add(index, _tracks[index], obj.Transform);
                continue;
            }
            var track = _tracks[index];
            if (track.GoneStep is not null)
                continue;
            track.SeenStep = _step;
            var t = obj.Transform;
            if (Vector3.DistanceSquared(t.Position, track.Position) > StillDistance * StillDistance || t.Rotation != track.Rotation)
                Add(index, track, t);
        }
        // A body no longer in the world left it at this step.
        foreach (var track in _tracks)
            if (track.GoneStep is null && track.SeenStep < _step)
                track.GoneStep = _step;
    }

    private void Add(int index, Track track, Transform t)
    {
        track.Position = t.Position;
        track.Rotation = t.Rotation;
        track.SeenStep = _step;
        _samples.Add(new PoseSample(_step, index, t.Position, t.Rotation));
    }
}
