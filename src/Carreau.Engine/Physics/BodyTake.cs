using System.Numerics;

namespace Carreau.Engine.Physics;

/// <summary>Where one body of a take stood from a step on: until its next sample it stays there.</summary>
public readonly record struct PoseSample(int Step, int Body, Vector3 Position, Quaternion Rotation);

/// <summary>
/// One body of a take: its name, the step it first shows at and the step it left the world at (none: it stayed
/// to the end). <see cref="Source"/> is the object it was recorded from, none once read back from a file.
/// </summary>
public sealed record TakeBody(string Name, int FirstStep, int? GoneStep)
{
    public GameObject? Source { get; init; }

    /// <summary>Whether the body is in the world at <paramref name="step"/>.</summary>
    public bool ShowsAt(int step) => step >= FirstStep && (GoneStep is not { } gone || step < gone);
}

/// <summary>
/// A recording of the simulated bodies over some physics steps: a pose per body each time it moved, so that
/// playing it back never runs the physics again. Step 0 holds every body's pose as the take began.
/// </summary>
public sealed class BodyTake
{
    /// <param name="samples">Ordered by step; within a step each body at most once.</param>
    public BodyTake(float stepSeconds, int stepCount, IReadOnlyList<TakeBody> bodies, IReadOnlyList<PoseSample> samples)
    {
        if (stepSeconds <= 0 || !float.IsFinite(stepSeconds))
            throw new ArgumentOutOfRangeException(nameof(stepSeconds), "a take's step lasts a positive time");
        ArgumentOutOfRangeException.ThrowIfNegative(stepCount);
        int last = 0;
        foreach (var s in samples)
        {
            if (s.Step < last || s.Step > stepCount || s.Body < 0 || s.Body >= bodies.Count)
                throw new ArgumentException("samples out of order or naming no body of the take", nameof(samples));
            last = s.Step;
        }
        StepSeconds = stepSeconds;
        StepCount = stepCount;
        Bodies = bodies;
        Samples = samples;
    }

    /// <summary>Seconds of one step.</summary>
    public float StepSeconds { get; }

    /// <summary>Steps after the first pose: the take lasts <see cref="StepCount"/> × <see cref="StepSeconds"/>.</summary>
    public int StepCount { get; }

    public IReadOnlyList<TakeBody> Bodies { get; }
    public IReadOnlyList<PoseSample> Samples { get; }

    public float Duration => StepCount * StepSeconds;

    /// <summary>Each body's last pose: where the take left it (its last pose before it left the world, for one that did).</summary>
    public (Vector3 Position, Quaternion Rotation)[] FinalPoses()
    {
        var poses = new TakePoses(this);
        poses.Seek(StepCount);
        return Enumerable.Range(0, Bodies.Count).Select(i => (poses.Position(i), poses.Rotation(i))).ToArray();
    }
}

/// <summary>
/// Each body's pose at a step of a take, found by walking its samples: forward from where it stands, from the
/// start when asked for an earlier step.
/// </summary>
public sealed class TakePoses
{
    private readonly BodyTake _take;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private int _next;

    public TakePoses(BodyTake take)
    {
        _take = take;
        _positions = new Vector3[take.Bodies.Count];
        _rotations = new Quaternion[take.Bodies.Count];
        Restart();
    }

    /// <summary>The step the poses stand at.</summary>
    public int Step { get; private set; }

    public void Seek(int step)
    {
        step = Math.Clamp(step, 0, _take.StepCount);
        if (step < Step)
            Restart();
        var samples = _take.Samples;
        while (_next < samples.Count && samples[_next].Step <= step)
        {
            var s = samples[_next++];
            _positions[s.Body] = s.Position;
            _rotations[s.Body] = s.Rotation;
        }
        Step = step;
    }

    public Vector3 Position(int body) => _positions[body];
    public Quaternion Rotation(int body) => _rotations[body];
    public bool Shows(int body) => _take.Bodies[body].ShowsAt(Step);

    private void Restart()
    {
        Array.Fill(_positions, Vector3.Zero);
        Array.Fill(_rotations, Quaternion.Identity);
        _next = 0;
        Step = -1;
        Seek(0);
    }
}
