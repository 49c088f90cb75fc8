using System.Numerics;
using Carreau.Engine;

namespace Carreau.Game.Throws;

/// <summary>
/// The class-wide state of a throw controller: the throw step, the ball count, the ball type, the stance and
/// loft, the aiming arrow's state and the camera poses. Every controller (player 1, player 2, the computer and the
/// remote player) owns one for the whole process; the computer and the remote player use only its first part.
/// </summary>
public sealed class ThrowRecord
{
    /// <param name="startType">The ball type the record holds before any pick.</param>
    public ThrowRecord(int startType = 2)
    {
        BallType = startType;
    }

    public ThrowStep Step;
    public float WaitStart;

    /// <summary>The balls of the side this record throws for.</summary>
    public BallSeries Series = new(Match.Side.Player, BallNames.Player);

    /// <summary>Balls of this record's side thrown in this round.</summary>
    public int BallsThrown { get => Series.Thrown; set => Series.Thrown = value; }

    public bool Crouched;

    /// <summary>The next throw carries backspin: it bites as the ball lands and shortens its roll.</summary>
    public bool Backspin;

    /// <summary>Loft, 0.01 … 9; <see cref="RestLoft"/> is restored at every new turn.</summary>
    public float Loft = 0.01f, RestLoft = 0.01f;
    public float AimLength = ArrowRest.Aim, ArrowX, ArrowHeight, ArrowLength, ArrowBack = ArrowRest.Back, ArrowAngle, TouchDistance, ShortestAim = ArrowRest.Shortest;
    public bool Aiming;
    public float ScreenWidth, ScreenHeight;
    public int BallType;
    public Vector3 CrouchedCameraPosition = new(0, 12, -11), StandingCameraPosition = new(0, 17, -11);
    public Quaternion CrouchedCameraRotation = EngineMath.FromEuler(12, 0, 0), StandingCameraRotation = EngineMath.FromEuler(18, 0, 0);

    /// <summary>Resting camera pose.</summary>
    public Vector3 RestCameraPosition = new(0, 17, -11);
    public Quaternion RestCameraRotation = EngineMath.FromEuler(18, 0, 0);

    /// <summary>Crouched or standing: the stance and the resting camera pose that goes with it.</summary>
    public void SetStance(bool crouched)
    {
        Crouched = crouched;
        RestCameraPosition = crouched ? CrouchedCameraPosition : StandingCameraPosition;
        RestCameraRotation = crouched ? CrouchedCameraRotation : StandingCameraRotation;
    }

    /// <summary>The loft, stance and spin part of a key or gamepad change: the loft stepped within its bounds, the stance taken, the spin switched.</summary>
    public void Apply(AimChange change)
    {
        if (change.Loft != 0)
            Loft = Math.Clamp(AimControls.Stepped(Loft, change.Loft, AimControls.LoftStep), 0.01f, 9f);
        if (change.Crouch is { } crouch)
            SetStance(crouch);
        if (change.ToggleSpin)
            Backspin = !Backspin;
    }
}
