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
    /// <summary>
    /// The body that was thrown: the one that went furthest over the take (the jack on a jack's throw), or none in
    /// an empty take.
    /// </summary>
    public int? ThrownBody()
    {
        if (Take.Bodies.Count == 0)
            return null;
        if (IsJack && Looks.ToList().IndexOf(ReplayLook.Jack) is >= 0 and var jack)
            return jack;
        var first = new TakePoses(Take);
        var start = Enumerable.Range(0, Take.Bodies.Count).Select(first.Position).ToArray();
        first.Seek(Take.StepCount);
        return Enumerable.Range(0, Take.Bodies.Count).MaxBy(i => System.Numerics.Vector3.Distance(start[i], first.Position(i)));
    }
}
