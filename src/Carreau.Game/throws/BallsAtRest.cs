using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;

namespace Carreau.Game.Throws;

/// <summary>The all-balls-stopped test that ends a throw.</summary>
public static class BallsAtRest
{
    public const float RestSpeed = 0.5f;

    /// <summary>
    /// Walks the round's balls (opponent's series first): false as soon as one is faster than 0.5; each slower
    /// one met before that is stopped dead.
    /// </summary>
    public static bool StopAll()
    {
        foreach (var name in BallNames.All())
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
