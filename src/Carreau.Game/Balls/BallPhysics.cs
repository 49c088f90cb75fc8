using System.Numerics;
using Carreau.Engine.Physics;

namespace Carreau.Game.Balls;

/// <summary>
/// Physical values of the balls, the jack and the pitch (world unit = 10 cm). The throw formulas of the match
/// assume them; the calibration benchmark measures how well they fit and can try others.
/// </summary>
public sealed record BallPhysics
{
    public static BallPhysics Default { get; } = new();

    public const float BallRadius = 0.375f;
    public const float JackRadius = 0.15f;

    /// <summary>
    /// Gravity in units/s². With the computer's pointing throw fixed by its formula, 18 together with the
    /// flight drag, the gravel's grip and the spin cap makes that throw stop on the jack over the whole pitch
    /// (see the calibrate benchmark).
    /// </summary>
    public float Gravity { get; init; } = 18f;
    public float Step { get; init; } = 0.02f;

    /// <summary>Mass of the player's balls; the computer's are set to 2 when it throws.</summary>
    public float BallMass { get; init; } = 1.9f;
    /// <summary>The jack is light: the computer's random jack then lands 5 to 8 m out, and a ball's hit sends it flying.</summary>
    public float JackMass { get; init; } = 0.12f;

    /// <summary>Drag of a ball in flight, before its first pitch contact sets the rolling drag.</summary>
    public float FlightDrag { get; init; } = 0.8f;
    public float FlightAngularDrag { get; init; } = 0.8f;

    /// <summary>The gravel grips hard: a landing ball is slowed by it before it rolls.</summary>
    public float PitchFriction { get; init; } = 2f;
    public float PitchBounciness { get; init; } = 0.05f;
    public float SteelFriction { get; init; } = 0.2f;

    /// <summary>
    /// Steel on steel is nearly elastic: a ball met dead centre gives up almost all its speed to the struck one
    /// (the shots bench measures it). A pair bounces as its deader partner.
    /// </summary>
    public float SteelBounciness { get; init; } = 0.95f;
    public float WoodBounciness { get; init; } = 0.45f;
    public float BoardBounciness { get; init; } = 0.3f;

    /// <summary>Spin cap, radians per second, as common engines default to.</summary>
    public float MaxAngularVelocity { get; init; } = 5f;

    public PhysicsSettings World => new() { Gravity = new Vector3(0, -Gravity, 0), Step = Step, SolverIterations = 8, RelaxationIterations = 4 };
}
