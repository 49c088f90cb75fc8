using System.Numerics;

namespace Carreau.Engine.Physics;

/// <summary>A contact as one of the two objects sees it.</summary>
public sealed class Collision(GameObject other, Rigidbody? otherBody, Vector3 relativeVelocity)
{
    /// <summary>The other object of the contact.</summary>
    public GameObject GameObject { get; } = other;

    public Rigidbody? Rigidbody { get; } = otherBody;

    /// <summary>This object's velocity minus the other's, as they met (before the impact was resolved).</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(GameObject GameObject, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => GameObject.Transform;
}

/// <summary>Ray casts against the running scene's bodies.</summary>
public static class PhysicsQuery
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, GameObject? ignore = null)
    {
        hit = default;
        return Scene.Current?.Physics.Raycast(origin, direction, maxDistance, ignore, out hit) ?? false;
    }
}
