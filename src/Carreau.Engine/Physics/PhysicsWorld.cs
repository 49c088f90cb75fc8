using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Carreau.Engine.Physics;

/// <summary>A static obstacle made from a lone collider.</summary>
internal sealed class StaticBody(PhysicsWorld world, JBody body)
{
    public void Remove() => world.RemoveBody(body);
}

/// <summary>
/// The scene's rigid-body world on Jitter2. Stepped single-threaded (repeatable run to run); contacts are
/// reported to the objects' behaviours after each step: first contact once, then staying contact each step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<(JBody A, JBody B, Vector3 RelativeVelocity)> _begun = [];
    private readonly Dictionary<JBody, Vector3> _velocityBeforeStep = [];
    private readonly Dictionary<JBody, Vector3> _positionBeforeStep = [];
    private readonly Dictionary<(ulong, ulong), long> _lastTouch = [];
    private long _stepCount;

    /// <summary>
    /// A pair that parts and touches again within this many steps (a ball skipping on the gravel, or a
    /// predicted contact replaced by the real one) is still one contact: it is not reported as a new first contact.
    /// </summary>
    public const int ContactMemorySteps = 6;
    private readonly HashSet<(ulong, ulong)> _begunKeys = [];
    private readonly List<(GameObject Self, Collision Contact, bool First)> _reports = [];
    private readonly SphereImpacts _impacts = new();

    public PhysicsSettings Settings { get; }

    /// <summary>Raised after each step, once every body's pose is back on its transform and the contacts are reported.</summary>
    public event Action? Stepped;

    /// <summary>The simulated (non-static) bodies, in the order they joined.</summary>
    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal PhysicsWorld(PhysicsSettings settings)
    {
        Settings = settings;
        _world = new World
        {
            Gravity = settings.Gravity.ToJ(),
            AllowDeactivation = false,
            SolverIterations = (settings.SolverIterations, settings.RelaxationIterations),
            SubstepCount = settings.Substeps,
        };
        _world.NarrowPhaseFilter = new PairRestitution(_restitution);
    }

    /// <summary>The bounciness each body's colliders declare, by body.</summary>
    private readonly Dictionary<JBody, float> _restitution = [];

    /// <summary>
    /// A touching pair bounces as little as its deader partner (gravel deadens steel, two steel balls stay
    /// lively); friction is the larger of the two. The solver takes a pair's restitution from its bodies when
    /// the contact is made, so each body is given the pair's value just before.
    /// </summary>
    private sealed class PairRestitution(Dictionary<JBody, float> restitution) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA.RigidBody is { } a && shapeB.RigidBody is { } b &&
                restitution.TryGetValue(a, out var ra) && restitution.TryGetValue(b, out var rb))
            {
                float pair = MathF.Min(ra, rb);
                a.Restitution = pair;
                b.Restitution = pair;
            }
            return true;
        }
    }

    internal StaticBody AddStatic(Collider collider)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(collider.CreateShape(collider.Transform.LossyScale));
        body.Position = collider.Transform.Position.ToJ();
        body.Orientation = collider.Transform.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        body.Friction = collider.Friction;
        body.Restitution = collider.Bounciness;
        _restitution[body] = collider.Bounciness;
        body.Tag = collider.GameObject;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
        return new StaticBody(this, body);
    }

    internal JBody AddDynamic(Rigidbody owner, IReadOnlyList<Collider> colliders)
    {
        var body = _world.CreateRigidBody();
        var scale = owner.Transform.LossyScale;
        foreach (var c in colliders)
            body.AddShape(c.CreateShape(scale));
        body.Position = owner.Transform.Position.ToJ();
        body.Orientation = owner.Transform.Rotation.ToJ();
        body.Friction = colliders.Max(c => c.Friction);
        body.Restitution = colliders.Max(c => c.Bounciness);
        _restitution[body] = body.Restitution;
        body.Tag = owner.GameObject;
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
        _bodies.Add(owner);
        return body;
    }

    internal void RemoveBody(JBody body)
    {
        if (!body.IsValid)
            return;
        body.BeginCollide -= OnBeginCollide;
        body.EndCollide -= OnEndCollide;
        _restitution.Remove(body);
        _velocityBeforeStep.Remove(body);
        _positionBeforeStep.Remove(body);
        _bodies.RemoveAll(b => b.Body == body);
        _world.Remove(body);
    }

    /// <summary>One physics step: pending pushes, the solver, poses back to the transforms, then the contact reports.</summary>
    internal void Step()
    {
        _stepCount++;
        if (_stepCount % 512 == 0)
            foreach (var key in _lastTouch.Where(kv => _stepCount - kv.Value > ContactMemorySteps).Select(kv => kv.Key).ToList())
                _lastTouch.Remove(key);
        foreach (var b in _bodies)
        {
            b.BeforeStep();
            if (b.Body is { } jb)
            {
                _velocityBeforeStep[jb] = jb.Velocity.ToV();
                _positionBeforeStep[jb] = jb.Position.ToV();
            }
        }
        _world.Step(Settings.Step, multiThread: false);
        _impacts.Resolve(_bodies, b => (_positionBeforeStep.TryGetValue(b, out var p) ? p : b.Position.ToV(), VelocityBeforeStep(b)), (a, b) => MathF.Min(_restitution.GetValueOrDefault(a), _restitution.GetValueOrDefault(b)));
        foreach (var b in _bodies.ToArray())
            b.AfterStep();
        CollectReports();
        foreach (var (self, contact, first) in _reports)
        {
            if (self.IsRemoved || !self.ActiveInHierarchy)
                continue;
            var components = self.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour { Started: true } behaviour || !behaviour.IsLive)
                    continue;
                if (first)
                    Scene.Guard(behaviour, "OnCollisionEnter", () => behaviour.OnCollisionEnter(contact));
                else
                    Scene.Guard(behaviour, "OnCollisionStay", () => behaviour.OnCollisionStay(contact));
            }
        }
        _reports.Clear();
        Stepped?.Invoke();
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, GameObject? ignore, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f)
            return false;
        var dir = Vector3.Normalize(direction);
        bool Pre(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape { RigidBody: { } body } && body.Tag is GameObject go && go != ignore && !go.IsRemoved;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, Pre, null,
            out var proxy, out JVector normal, out float lambda);
        if (!found || proxy is not RigidBodyShape { RigidBody.Tag: GameObject obj })
            return false;
        hit = new RaycastHit(obj, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    public void Dispose()
    {
        _bodies.Clear();
        _world.Dispose();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var a = arbiter.Body1;
        var b = arbiter.Body2;
        var key = PairKey(a, b);
        bool recent = _lastTouch.TryGetValue(key, out long seen) && _stepCount - seen <= ContactMemorySteps;
        _lastTouch[key] = _stepCount;
        if (recent)
            return;
        // Velocities as the bodies met: those they had when this step began.
        if (_begunKeys.Add(key))
            _begun.Add((a, b, VelocityBeforeStep(a) - VelocityBeforeStep(b)));
    }

    private void OnEndCollide(Arbiter arbiter) => _lastTouch[PairKey(arbiter.Body1, arbiter.Body2)] = _stepCount;

    private static (ulong, ulong) PairKey(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private Vector3 VelocityBeforeStep(JBody body) =>
        _velocityBeforeStep.TryGetValue(body, out var v) ? v : body.Velocity.ToV();

    private void CollectReports()
    {
        foreach (var (a, b, rel) in _begun)
            AddPair(a, b, rel, first: true);
        foreach (var owner in _bodies)
        {
            var body = owner.Body;
            if (body is null)
                continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0)
                    continue;
                var a = arbiter.Body1;
                var other = arbiter.Body2;
                var key = a.RigidBodyId < other.RigidBodyId ? (a.RigidBodyId, other.RigidBodyId) : (other.RigidBodyId, a.RigidBodyId);
                if (_begunKeys.Contains(key))
                    continue;
                // Report a dynamic pair once, from the body with the lower id; static partners only have this side.
                var partner = a == body ? other : a;
                if (partner.MotionType != MotionType.Static && partner.RigidBodyId < body.RigidBodyId && partner.Tag is GameObject { IsRemoved: false })
                    continue;
                _lastTouch[key] = _stepCount;
                AddPair(body, partner, (body.Velocity - partner.Velocity).ToV(), first: false);
            }
        }
        _begun.Clear();
        _begunKeys.Clear();
    }

    private void AddPair(JBody a, JBody b, Vector3 relativeVelocity, bool first)
    {
        if (a.Tag is not GameObject ga || b.Tag is not GameObject gb)
            return;
        _reports.Add((ga, new Collision(gb, gb.GetComponent<Rigidbody>(), relativeVelocity), first));
        _reports.Add((gb, new Collision(ga, ga.GetComponent<Rigidbody>(), -relativeVelocity), first));
    }
}
