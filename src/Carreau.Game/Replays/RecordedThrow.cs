using Carreau.Engine.Physics;

namespace Carreau.Game.Replays;

/// <summary>The side a throw was made by.</summary>
public enum ThrowSide : byte
{
    Player1 = 0,
    Opponent = 1,
}

/// <summary>
/// One throw as it was seen: who threw, whether it was the jack, the score as it stood, and the take of every
/// ball and the jack from the moment it went until all rested, with each body's look.
/// </summary>
public sealed record RecordedThrow(ThrowSide Side, bool IsJack, int Player1Score, int OpponentScore, BodyTake Take, IReadOnlyList<ReplayLook> Looks)
{
    /// <summary>Steps over which the thrown body is told from the others: it is the one flying off.</summary>
    public const int LaunchSteps = 5;

    /// <summary>
    /// The body that was thrown: the jack on a jack's throw, else the one that went furthest in its first steps in
    /// the take (the others lay still until it came; a shot's ball may then stop dead while the one it struck
    /// runs far), or none in an empty take.
    /// </summary>
    public int? ThrownBody()
    {
        if (Take.Bodies.Count == 0)
            return null;
        if (IsJack && Looks.ToList().IndexOf(ReplayLook.Jack) is >= 0 and var jack)
            return jack;
        var poses = new TakePoses(Take);
        var launch = new float[Take.Bodies.Count];
        for (int i = 0; i < launch.Length; i++)
        {
            int first = Take.Bodies[i].FirstStep;
            poses.Seek(first);
            var from = poses.Position(i);
            poses.Seek(first + LaunchSteps);
            launch[i] = System.Numerics.Vector3.Distance(from, poses.Position(i));
        }
        return Enumerable.Range(0, launch.Length).MaxBy(i => launch[i]);
    }
}
