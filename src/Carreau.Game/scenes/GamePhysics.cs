using System.Numerics;
using Carreau.Engine.Physics;

namespace Carreau.Game;

/// <summary>The physics world of the pitch: gravity, the step and the solver.</summary>
public static class GamePhysics
{
    public static readonly PhysicsSettings Settings = new()
    {
        Gravity = new Vector3(0, -9.81f, 0),
        Step = 0.02f,
        SolverIterations = 8,
        RelaxationIterations = 4,
    };
}
