using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Carreau.Engine.Physics;

/// <summary>
/// A simulated body. Drag and angular drag slow it each step as common engines do
/// (v ← v / (1 + step × drag)); <see cref="AddForce"/> pushes it once, for one step.
/// </summary>
public sealed class Rigidbody : Component
{
    private JBody? _body;
    private List<Collider> _bodyColliders = [];
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingVelocityChange;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _ccd;

    public float Mass
    {
        get => _mass;
        set { _mass = Math.Max(value, 1e-4f); if (_body is not null) _body.SetMassInertia(_mass); }
    }

    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); ApplyDamping(); }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; if (_body is not null) _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body is not null) _body.AffectedByGravity = value; }
    }

    /// <summary>Continuous collision detection, for fast bodies that would pass through thin ones.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (_body is not null) _body.EnableCcd = value; }
    }

    /// <summary>Spin is capped at this many radians per second after each step.</summary>
    public float MaxAngularVelocity { get; set; } = float.PositiveInfinity;

    public Vector3 Velocity
    {
        get => _body is null ? _velocity : _body.Velocity.ToV();
        set { _velocity = value; if (_body is not null) _body.Velocity = value.ToJ(); }
    }

    public Vector3 AngularVelocity
    {
        get => _body is null ? _angularVelocity : _body.AngularVelocity.ToV();
        set { _angularVelocity = value; if (_body is not null) _body.AngularVelocity = value.ToJ(); }
    }

    public Vector3 Position => Transform.Position;

    /// <summary>Pushes the body with <paramref name="force"/> during the next step: its velocity changes by force × step ÷ mass.</summary>
    public void AddForce(Vector3 force) => _pendingVelocityChange += force * Time.FixedDeltaTime / _mass;

    /// <summary>Changes the velocity at once by <paramref name="change"/>.</summary>
    public void AddVelocity(Vector3 change) => Velocity += change;

    /// <summary>
    /// Stops the body dead where it lies: no speed, no spin, no push pending, and none of the pushes its contacts
    /// remember from the last steps, which the next step would otherwise give back (a rolling ball merely
    /// slowed to zero creeps on).
    /// </summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        _pendingVelocityChange = Vector3.Zero;
        _body?.ClearContactCache();
    }

    internal JBody? Body => _body;

    /// <summary>The radius of the body's one sphere, scale included; none for a body of any other shape.</summary>
    internal float? SphereRadius { get; private set; }

    internal override Component CloneFor(GameObject owner)
    {
        var copy = (Rigidbody)base.CloneFor(owner);
        copy._body = null;
        copy._bodyColliders = [];
        copy._velocity = Velocity;
        copy._angularVelocity = AngularVelocity;
        copy._pendingVelocityChange = Vector3.Zero;
        return copy;
    }

    internal override void OnAddedToWorld()
    {
        Transform.PoseSet += OnPoseSet;
        if (GameObject.ActiveInHierarchy)
            CreateBody();
    }

    internal override void OnRemovedFromWorld()
    {
        Transform.PoseSet -= OnPoseSet;
        DestroyBody();
    }

    internal override void OnActiveChanged(bool active)
    {
        if (GameObject.Scene is null)
            return;
        if (active)
            CreateBody();
        else
            DestroyBody();
    }

    /// <summary>Rebuilds the body when the object's colliders change.</summary>
    internal void RebuildBody()
    {
        if (_body is null && !GameObject.ActiveInHierarchy)
            return;
        DestroyBody();
        CreateBody();
    }

    internal bool Shapes(Collider collider) => _bodyColliders.Contains(collider);

    internal void BeforeStep()
    {
        if (_body is null || _pendingVelocityChange == Vector3.Zero)
            return;
        if (!_isKinematic)
            _body.Velocity += _pendingVelocityChange.ToJ();
        _pendingVelocityChange = Vector3.Zero;
    }

    internal void AfterStep()
    {
        if (_body is null)
            return;
        if (float.IsFinite(MaxAngularVelocity))
        {
            var w = _body.AngularVelocity.ToV();
            float len = w.Length();
            if (len > MaxAngularVelocity)
                _body.AngularVelocity = (w * (MaxAngularVelocity / len)).ToJ();
        }
        var pos = _body.Position.ToV();
        var rot = _body.Orientation.ToQ();
        var parent = Transform.Parent;
        if (parent is null)
            Transform.SetPoseFromPhysics(pos, rot);
        else
            Transform.SetPoseFromPhysics(parent.InverseTransformPoint(pos), Quaternion.Inverse(parent.Rotation) * rot);
    }

    private void CreateBody()
    {
        if (_body is not null || GameObject.Scene is null)
            return;
        var colliders = GameObject.GetComponents<Collider>().ToList();
        if (colliders.Count == 0)
            return;
        _bodyColliders = colliders;
        var scale = Transform.LossyScale;
        SphereRadius = colliders is [SphereCollider sphere] ? sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) : null;
        _body = GameObject.Scene.Physics.AddDynamic(this, colliders);
        _body.SetMassInertia(_mass);
        _body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        _body.AffectedByGravity = _useGravity;
        _body.EnableCcd = _ccd;
        _body.Velocity = _velocity.ToJ();
        _body.AngularVelocity = _angularVelocity.ToJ();
        ApplyDamping();
    }

    private void DestroyBody()
    {
        if (_body is null)
            return;
        _velocity = _body.Velocity.ToV();
        _angularVelocity = _body.AngularVelocity.ToV();
        GameObject.Scene?.Physics.RemoveBody(_body);
        _body = null;
        _bodyColliders = [];
    }

    private void ApplyDamping()
    {
        if (_body is null)
            return;
        float dt = GameObject.Scene!.Physics.Settings.Step;
        _body.Damping = (dt * _drag / (1f + dt * _drag), dt * _angularDrag / (1f + dt * _angularDrag));
    }

    private void OnPoseSet()
    {
        if (_body is null)
            return;
        _body.Position = Transform.Position.ToJ();
        _body.Orientation = Transform.Rotation.ToJ();
    }
}
