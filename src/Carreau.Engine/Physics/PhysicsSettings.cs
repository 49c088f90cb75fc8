using System.Numerics;

namespace Carreau.Engine.Physics;

/// <summary>World-wide physics values; the game's calibration chooses them.</summary>
public sealed record PhysicsSettings
{
    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);

    /// <summary>Seconds per physics step; at most 1/50 s for stable contacts.</summary>
    public float Step { get; init; } = 0.02f;

    public int SolverIterations { get; init; } = 8;
    public int RelaxationIterations { get; init; } = 4;
    public int Substeps { get; init; } = 1;
}
