namespace Carreau.Game.Scenes;

/// <summary>
/// Physical values of the balls, the jack and the pitch (world unit = 10 cm). The throw formulas of the
/// match assume them; the calibration benchmark measures how well they fit.
/// </summary>
public static class BallPhysics
{
    public const float BallRadius = 0.375f;
    public const float JackRadius = 0.15f;

    /// <summary>Mass of the player's balls; the computer's are 2.</summary>
    public const float BallMass = 1.9f;
    public const float ComputerBallMass = 2f;
    public const float JackMass = 0.25f;

    /// <summary>Drag of a ball in flight, before its first pitch contact sets the rolling drag.</summary>
    public const float FlightDrag = 0.6f;
    public const float FlightAngularDrag = 0.6f;

    public const float PitchFriction = 0.5f;
    public const float PitchBounciness = 0.05f;
    public const float SteelFriction = 0.2f;

    /// <summary>Steel on steel is lively.</summary>
    public const float SteelBounciness = 0.6f;
    public const float WoodBounciness = 0.45f;
    public const float BoardBounciness = 0.3f;

    /// <summary>Spin cap, radians per second, as common engines default to.</summary>
    public const float MaxAngularVelocity = 7f;
}
