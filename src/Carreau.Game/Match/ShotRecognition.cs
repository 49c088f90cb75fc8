using System.Numerics;
using Carreau.Game.Balls;

namespace Carreau.Game.Match;

/// <summary>The named shots a throw can end in, the finest first.</summary>
public enum ShotKind
{
    None,

    /// <summary>The thrown ball knocked an opponent's ball away and took its place.</summary>
    Carreau,

    /// <summary>The thrown ball knocked an opponent's ball away and stayed close to its place.</summary>
    Palet,

    /// <summary>The thrown ball lies touching the jack.</summary>
    Biberon,
}

/// <summary>
/// Tells what a throw came to from where the balls lay before it and after: a carreau when it knocked an
/// opponent's ball more than a diameter out of its place and rests within half a diameter of that place, a
/// palet when it rests within one diameter of it, a biberon when it lies touching the jack.
/// </summary>
public static class ShotRecognition
{
    public const float Diameter = 2 * BallPhysics.BallRadius;

    /// <summary>How far apart (units) a ball and the jack may lie and still count as touching: half a centimetre.</summary>
    public const float TouchGap = 0.05f;

    /// <param name="thrownRest">Where the thrown ball rests; none when it went out of play.</param>
    /// <param name="opponentBalls">The opponent's balls: where each lay before the throw and where it lies now (none once out of play).</param>
    /// <param name="jack">Where the jack lies now; none when it went out of play.</param>
    public static ShotKind Recognise(Vector3? thrownRest, IEnumerable<(Vector3 Before, Vector3? After)> opponentBalls, Vector3? jack)
    {
        if (thrownRest is not { } rest)
            return ShotKind.None;
        var kind = ShotKind.None;
        foreach (var (before, after) in opponentBalls)
        {
            bool knocked = after is not { } now || Flat(now - before) > Diameter;
            if (!knocked)
                continue;
            float fromPlace = Flat(rest - before);
            if (fromPlace <= Diameter / 2)
                return ShotKind.Carreau;
            if (fromPlace <= Diameter)
                kind = ShotKind.Palet;
        }
        if (kind == ShotKind.None && jack is { } j && Vector3.Distance(rest, j) <= BallPhysics.BallRadius + BallPhysics.JackRadius + TouchGap)
            kind = ShotKind.Biberon;
        return kind;
    }

    /// <summary>Distance along the ground, heights left out.</summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
