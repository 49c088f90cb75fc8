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
        Iboule = startType;
    }

    public ThrowStep Step;
    public float MyTime;

    /// <summary>The balls of the side this record throws for.</summary>
    public BallSeries Series = new(Match.Side.Player, BallNames.Player);

    /// <summary>Balls of this record's side thrown in this round.</summary>
    public int N { get => Series.Thrown; set => Series.Thrown = value; }

    public bool Assis;

    /// <summary>Loft, 0.01 … 9; <see cref="Hauteur1"/> is restored at every new turn.</summary>
    public float Hauteur = 0.01f, Hauteur1 = 0.01f;
    public float Headz = ArrowRest.Aim, Headx, Heady, Fingscx, Difz = ArrowRest.Back, Rz, Dist, Minz = ArrowRest.Shortest;
    public bool On;
    public float W, H;
    public int Iboule;
    public Vector3 CamAssisPos = new(0, 12, -11), CamDebPos = new(0, 17, -11);
    public Quaternion CamAssisRot = EngineMath.FromEuler(12, 0, 0), CamDebRot = EngineMath.FromEuler(18, 0, 0);

    /// <summary>Resting camera pose.</summary>
    public Vector3 CamEndPos = new(0, 17, -11);
    public Quaternion CamEndRot = EngineMath.FromEuler(18, 0, 0);

    /// <summary>Crouched or standing: the stance and the resting camera pose that goes with it.</summary>
    public void SetStance(bool crouched)
    {
        Assis = crouched;
        CamEndPos = crouched ? CamAssisPos : CamDebPos;
        CamEndRot = crouched ? CamAssisRot : CamDebRot;
    }

    /// <summary>The loft and stance part of a key or gamepad change: the loft stepped within its bounds, the stance taken.</summary>
    public void Apply(AimChange change)
    {
        if (change.Loft != 0)
            Hauteur = Math.Clamp(AimControls.Stepped(Hauteur, change.Loft, AimControls.LoftStep), 0.01f, 9f);
        if (change.Crouch is { } crouch)
            SetStance(crouch);
    }
}
