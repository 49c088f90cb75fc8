using System.Numerics;
using Carreau.Engine.Physics;

namespace Carreau.Engine;

/// <summary>
/// The running set of objects: it wakes and starts their behaviours, runs their frames and GUI passes,
/// owns the physics world and removes objects at the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = [];
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly List<Behaviour> _toStart = [];
    private readonly List<(GameObject Obj, float At)> _removals = [];
    private bool _building;

    /// <summary>Set when an object joins or is activated: its behaviours may need waking.</summary>
    internal bool WakeScanNeeded = true;

    public string Name { get; }

    /// <summary>
    /// Whether this frame is held: the scene stands still, its clock does not move, its physics does not step, and
    /// only the behaviours that run while held (<see cref="Behaviour.RunsWhileHeld"/>) get frames, coroutines and
    /// GUI passes; the retained UI is not drawn. Let go, it goes on exactly where it stood.
    /// </summary>
    public bool Held { get; private set; }

    /// <summary>Asks for the scene to be held or let go from the next frame on: a frame never runs half held.</summary>
    public bool HoldWanted { get; set; }

    /// <summary>Takes the hold asked for, as a frame begins.</summary>
    internal bool BeginFrameHold() => Held = HoldWanted;
    public PhysicsWorld Physics { get; }
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The scene the running engine shows, or none before the first load.</summary>
    public static Scene? Current => EngineHost.Current?.Scene;

    public Scene(string name, PhysicsSettings? physics = null)
    {
        Name = name;
        Physics = new PhysicsWorld(physics ?? new PhysicsSettings());
    }

    /// <summary>A new object in this scene, optionally under <paramref name="parent"/>.</summary>
    public GameObject Create(string name, GameObject? parent = null)
    {
        var obj = new GameObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Add(obj);
        return obj;
    }

    /// <summary>Puts an object built outside the scene (and its children) into it, waking its behaviours.</summary>
    public GameObject Add(GameObject obj)
    {
        WakeScanNeeded = true;
        foreach (var o in Flatten(obj))
        {
            _objects.Add(o);
            Index(o, o.Name);
        }
        obj.EnterScene(this);
        foreach (var o in Flatten(obj))
            foreach (var b in o.GetComponents<Behaviour>())
                Awaken(b);
        return obj;
    }

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation)
    {
        var copy = template.CloneTree(template.Name + "(Clone)");
        copy.Transform.SetParent(null, keepWorldPose: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return Add(copy);
    }

    public GameObject? Find(string name)
    {
        if (_byName.TryGetValue(name, out var named))
            foreach (var o in named)
                if (o.ActiveInHierarchy)
                    return o;
        return null;
    }

    /// <summary>Keeps the name index in step when an object of this scene is renamed.</summary>
    internal void Renamed(GameObject obj, string oldName)
    {
        Unindex(obj, oldName);
        // Objects keep their scene order within a name, as a plain search of the scene would meet them.
        var list = NamedList(obj.Name);
        int at = _objects.IndexOf(obj);
        int i = list.FindIndex(o => _objects.IndexOf(o) > at);
        list.Insert(i < 0 ? list.Count : i, obj);
    }

    private List<GameObject> NamedList(string name)
    {
        if (!_byName.TryGetValue(name, out var list))
            _byName[name] = list = [];
        return list;
    }

    private void Index(GameObject obj, string name) => NamedList(name).Add(obj);

    private void Unindex(GameObject obj, string name)
    {
        if (_byName.TryGetValue(name, out var list))
        {
            list.Remove(obj);
            if (list.Count == 0)
                _byName.Remove(name);
        }
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.Tag == tag)
                return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) => _objects.Where(o => o.ActiveInHierarchy && o.Tag == tag).ToArray();

    /// <summary>Finds an object by name whether it is active or not (scene set-up wiring).</summary>
    public GameObject? FindIncludingInactive(string name) => _byName.TryGetValue(name, out var named) ? named[0] : null;

    internal void Remove(GameObject obj, float delay)
    {
        float at = Time.Now + Math.Max(0f, delay);
        int i = _removals.FindIndex(r => r.Obj == obj);
        if (i >= 0)
            _removals[i] = (obj, Math.Min(_removals[i].At, at));
        else
            _removals.Add((obj, at));
    }

    /// <summary>While the builder runs, behaviours wait: they all wake once every object of the scene exists.</summary>
    internal void BeginBuild() => _building = true;

    internal void EndBuild()
    {
        _building = false;
        foreach (var o in _objects.ToArray())
            foreach (var b in o.GetComponents<Behaviour>())
                Awaken(b);
    }

    internal void Awaken(Behaviour b)
    {
        if (_building || b.Awoken || !b.GameObject.ActiveInHierarchy)
            return;
        b.Awoken = true;
        try
        {
            b.Awake();
            if (b.Enabled && b.GameObject.ActiveInHierarchy)
                b.OnEnable();
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.Awake on {b.Name} failed: {e}");
        }
        _toStart.Add(b);
    }

    /// <summary>Wakes behaviours whose objects were activated since, then starts those that are live.</summary>
    internal void StartPending()
    {
        if (WakeScanNeeded)
        {
            WakeScanNeeded = false;
            foreach (var o in _objects.ToArray())
                if (o.ActiveInHierarchy)
                    foreach (var b in o.GetComponents<Behaviour>())
                        if (!b.Awoken)
                            Awaken(b);
        }
        if (_toStart.Count == 0)
            return;
        for (int i = 0; i < _toStart.Count; i++)
        {
            var b = _toStart[i];
            if (b.Started || !b.IsLive)
                continue;
            b.Started = true;
            Guard(b, "Start", b.Start);
        }
        _toStart.RemoveAll(b => b.Started || b.GameObject.IsRemoved);
    }

    internal void UpdateBehaviours() => ForEachLive(b => Guard(b, "Update", b.Update));

    internal void StepCoroutines(float now) => ForEachLive(b => b.StepCoroutines(now));

    internal void GuiPass() => ForEachLive(b => Guard(b, "OnGUI", b.OnGUI));

    internal void Pause(bool paused) => ForEachLive(b => Guard(b, "OnApplicationPause", () => b.OnApplicationPause(paused)));

    /// <summary>Removes the objects whose time has come: gone from lookups, bodies and frames from now on.</summary>
    internal void EndOfFrame(float now)
    {
        if (_removals.Count == 0)
            return;
        var due = _removals.Where(r => r.At <= now).Select(r => r.Obj).ToList();
        _removals.RemoveAll(r => r.At <= now);
        foreach (var obj in due)
        {
            if (obj.IsRemoved)
                continue;
            obj.Transform.SetParent(null, keepWorldPose: true);
            obj.LeaveScene();
            var gone = Flatten(obj).ToHashSet();
            _objects.RemoveAll(gone.Contains);
            foreach (var o in gone)
                Unindex(o, o.Name);
        }
    }

    internal void Unload()
    {
        foreach (var o in _objects.Where(o => o.Transform.Parent is null).ToArray())
            o.LeaveScene();
        _objects.Clear();
        _byName.Clear();
        Physics.Dispose();
    }

    private void ForEachLive(Action<Behaviour> action)
    {
        // Objects created meanwhile join the end of the list and are skipped until they have started;
        // removals wait for the end of the frame, so indices stay valid.
        for (int n = 0; n < _objects.Count; n++)
        {
            var o = _objects[n];
            if (!o.ActiveInHierarchy || o.IsRemoved)
                continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { Started: true } b && b.IsLive && (!Held || b.RunsWhileHeld))
                    action(b);
        }
    }

    internal static void Guard(Behaviour b, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{what} on {b.Name} failed: {e}");
        }
    }

    private static IEnumerable<GameObject> Flatten(GameObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in Flatten(child.GameObject))
                yield return o;
    }
}
