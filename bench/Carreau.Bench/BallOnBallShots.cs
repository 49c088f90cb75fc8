using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Bench;

/// <summary>
/// A ball dropping onto a resting one, as a lob lands on a ball of the head: thrown from the standing height to
/// come down on the resting ball's top, a little off its centre either way.
/// </summary>
public static class BallOnBallShots
{
    /// <summary>What the landing did: how far the struck ball was knocked and where the lobbed ball came to rest from the struck ball's place, in diameters.</summary>
    public sealed record Row(float Offset, double StruckMoved, double ThrowerFromPlace, ShotKind Kind);

    public static readonly float[] Offsets = [0f, 0.1f, 0.2f, 0.3f, 0.5f];

    public static Row[] Measure()
    {
        using var lab = new ThrowLab();
        return Offsets.Select(offset =>
        {
            var o = lab.LandOn(new Vector3(0, BallPhysics.BallRadius, 70f), offset);
            var kind = ShotRecognition.Recognise(o.ThrowerRest, [(o.StruckFrom, o.StruckRest)], null);
            return new Row(offset, Vector3.Distance(o.StruckRest, o.StruckFrom) / ShotRecognition.Diameter,
                Vector3.Distance(o.ThrowerRest with { Y = 0 }, o.StruckFrom with { Y = 0 }) / ShotRecognition.Diameter, kind);
        }).ToArray();
    }
}
