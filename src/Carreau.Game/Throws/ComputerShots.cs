using System.Numerics;

namespace Carreau.Game.Throws;

/// <summary>
/// How the computer at the hard level shoots. Steel strikes steel nearly elastically, so a ball met dead centre
/// gives up almost all its speed and the thrower stays about where it struck: the hard computer aims its shot
/// through the centre of the ball to knock away (not along its line to the jack, which meets it a little off
/// centre and sends the thrower on at an angle) and throws it with the pointing force for the point
/// <see cref="HardShotBeyond"/> units past that ball. It then arrives fast enough to drive the struck ball well
/// away and slow enough that the thrower's last roll ends on the struck ball's place: about half its shots at a
/// ball 6 to 9 m out are carreaux (the shots bench's carreau table), where aiming twice as far gave almost none.
/// Its lob takes full backspin when the lob without it would roll on past the jack.
/// </summary>
public static class ComputerShots
{
    public const float HardShotBeyond = 45f;

    /// <summary>The hard computer's shot at the ball lying at <paramref name="ball"/>, as the force's sideways and forward parts.</summary>
    public static (float X, float Z) HardShot(Vector3 ball)
    {
        var at = new Vector2(ball.X, ball.Z);
        var way = Vector2.Normalize(at);
        var aim = at + way * HardShotBeyond;
        var (x, z) = ComputerThrow.PointingAt(aim.X, aim.Y);
        float size = new Vector2(x, z).Length();
        return (way.X * size, way.Y * size);
    }

    /// <summary>Backspin for the computer's lob of <paramref name="force"/>: full when that lob without it would stop beyond the jack at <paramref name="jack"/>.</summary>
    public static float LobBackspin(Vector3 force, float mass, Vector3 jack)
    {
        var from = new Vector3(0, ThrowReach.StandingHeight, 0);
        var rest = ThrowReach.RestPoint(from, force, mass, jack: false, crouched: false, Balls.BallPhysics.Default.Step);
        return Vector2.Dot(new Vector2(rest.X, rest.Z), Vector2.Normalize(new Vector2(jack.X, jack.Z))) > new Vector2(jack.X, jack.Z).Length() ? 1f : 0f;
    }
}
