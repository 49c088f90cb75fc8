using System.Numerics;

namespace Carreau.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World axes: x right, y up, z forward
/// (away from the viewer), rotations in degrees follow the usual game-engine convention (roll about z, then
/// pitch about x, then yaw about y).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Raised after the world pose was set from game code (bodies follow it).</summary>
    internal event Action? PoseSet;

    internal Transform(GameObject owner) => GameObject = owner;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; NotifyPoseSet(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); NotifyPoseSet(); }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set { _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value); NotifyPoseSet(); }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = Parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
            NotifyPoseSet();
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EngineMath.ToEuler(Rotation);
        set => Rotation = EngineMath.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(LocalRotation);
        set => LocalRotation = EngineMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring rotation skew (parents are scaled uniformly in practice).</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition) * (Parent?.LocalToWorld ?? Matrix4x4.Identity);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world;

    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException("an object cannot be its own ancestor");
        var pos = Position;
        var rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
        }
        GameObject.RefreshActiveInHierarchy();
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * EngineMath.FromEuler(eulerDegrees);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = EngineMath.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public Transform? Find(string childName) => _children.FirstOrDefault(c => c.GameObject.Name == childName);

    internal void SetPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
    }

    private void NotifyPoseSet() => PoseSet?.Invoke();
}
