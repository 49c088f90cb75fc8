using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;

using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>The tests that end a throw: the thrown ball has landed and stopped, and every ball rests.</summary>
public static class BallsAtRest
{
    public const float RestSpeed = 0.5f;

    /// <summary>
    /// Whether a thrown ball has come to rest for good. One resting past z = 10 has; one that stops nearer, even
    /// just beyond the throwing circle, has too once it touched the pitch and lies on the ground, else a short
    /// ball would never end its throw and would hang the turn.
    /// </summary>
    public static bool HasLandedAndStopped(GameObject ball, Rigidbody body)
    {
        var p = ball.Transform.Position;
        return body.Velocity.Length() < RestSpeed && (p.Z > 10f || p.Y < 1.5f && ball.GetComponent<BallBehaviour>()?.DragSet == true);
    }

    /// <summary>
    /// Walks the round's balls (opponent's series first): false as soon as one is faster than 0.5; each slower
    /// one met before that is stopped dead.
    /// </summary>
    public static bool StopAll(MatchState match)
    {
        foreach (var name in BallNames.All(match))
        {
            var body = GameObject.Find(name)?.GetComponent<Rigidbody>();
            if (body is null)
                continue;
            if (body.Velocity.Length() > RestSpeed)
                return false;
            body.Velocity = Vector3.Zero;
        }
        return true;
    }
}
