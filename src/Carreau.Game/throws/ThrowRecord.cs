using System.Numerics;
using Carreau.Engine;

namespace Carreau.Game.Throws;

/// <summary>
/// The class-wide state of a person's throw controller: the throw step, the ball count, the stance and loft,
/// the aiming arrow's state and the camera poses. Player 1's and player 2's controllers each own one for the
/// whole process.
/// </summary>
public sealed class ThrowRecord
{
    /// <summary>One of <see cref="ThrowStep"/>.</summary>
    public int Step;
    public float MyTime;

    /// <summary>Balls thrown in this round.</summary>
    public int N;
    public bool Assis;

    /// <summary>Loft, 0.01 … 9; <see cref="Hauteur1"/> is restored at every new turn.</summary>
    public float Hauteur = 0.01f, Hauteur1 = 0.01f;
    public float Headz = 3.6f, Headx, Heady, Fingscx, Difz = 2.5f, Rz, Dist, Minz = 4.8f;
    public bool On;
    public float W, H;
    public int Iboule = 2;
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

    /// <summary>Puts every value back to its start (a fresh process).</summary>
    public void Reset()
    {
        var fresh = new ThrowRecord();
        foreach (var f in typeof(ThrowRecord).GetFields())
            f.SetValue(this, f.GetValue(fresh));
    }
}
