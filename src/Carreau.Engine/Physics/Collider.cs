using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Carreau.Engine.Physics;

/// <summary>
/// A collision shape. On an object with a <see cref="Rigidbody"/> it shapes that body; alone it makes the
/// object a static obstacle (the pitch, the boards).
/// </summary>
public abstract class Collider : Component
{
    private StaticBody? _static;

    /// <summary>Sliding friction, 0 and up; a touching pair uses the larger of its two values.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution 0…1; a touching pair uses the smaller of its two values.</summary>
    public float Bounciness { get; set; }

    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal override Component CloneFor(GameObject owner)
    {
        var copy = (Collider)base.CloneFor(owner);
        copy._static = null;
        return copy;
    }

    internal override void OnAddedToWorld()
    {
        var body = GameObject.GetComponent<Rigidbody>();
        if (body is not null)
        {
            if (!body.Shapes(this))
                body.RebuildBody();
        }
        else if (GameObject.ActiveInHierarchy)
        {
            _static = GameObject.Scene!.Physics.AddStatic(this);
        }
    }

    internal override void OnRemovedFromWorld() => RemoveStatic();

    internal override void OnActiveChanged(bool active)
    {
        if (GameObject.Scene is null || GameObject.GetComponent<Rigidbody>() is not null)
            return;
        if (active && _static is null)
            _static = GameObject.Scene.Physics.AddStatic(this);
        else if (!active)
            RemoveStatic();
    }

    private void RemoveStatic()
    {
        _static?.Remove();
        _static = null;
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Size * scale;
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
