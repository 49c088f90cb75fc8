using System.Numerics;

namespace Carreau.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components. Objects are found by name;
/// a removed object stays findable until the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    private string _name;

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value)
                return;
            var old = _name;
            _name = value;
            if (!IsRemoved)
                Scene?.Renamed(this, old);
        }
    }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>The scene that runs this object, or none for a template.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene is null;
    public bool IsRemoved { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; } = true;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>A template: an object outside every scene, to be cloned with <see cref="Instantiate(GameObject, Vector3, Quaternion)"/>.</summary>
    public GameObject(string name)
    {
        _name = name;
        Transform = new Transform(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        if (Scene is not null)
        {
            component.OnAddedToWorld();
            if (component is Behaviour b)
                Scene.Awaken(b);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t)
                return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (now && Scene is not null)
                Scene.WakeScanNeeded = true;
            foreach (var c in _components.ToArray())
            {
                c.OnActiveChanged(now);
                if (c is Behaviour { Awoken: true, Enabled: true } b && Scene is not null)
                {
                    if (now)
                        b.OnEnable();
                    else
                        b.OnDisable();
                }
            }
        }
        foreach (var child in Transform.Children)
            child.GameObject.RefreshActiveInHierarchy();
    }

    internal void EnterScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in _components)
            c.OnAddedToWorld();
        foreach (var child in Transform.Children)
            child.GameObject.EnterScene(scene);
    }

    internal void LeaveScene()
    {
        IsRemoved = true;
        foreach (var child in Transform.Children)
            child.GameObject.LeaveScene();
        foreach (var c in _components)
            c.OnRemovedFromWorld();
    }

    /// <summary>A deep copy of this object and its children, outside every scene.</summary>
    internal GameObject CloneTree(string name)
    {
        var copy = new GameObject(name) { Tag = Tag, _activeSelf = _activeSelf };
        copy.ActiveInHierarchy = _activeSelf;
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        copy.Transform.LocalScale = Transform.LocalScale;
        foreach (var c in _components)
        {
            var cc = c.CloneFor(copy);
            copy._components.Add(cc);
        }
        foreach (var child in Transform.Children)
            child.GameObject.CloneTree(child.GameObject.Name).Transform.SetParent(copy.Transform, keepWorldPose: false);
        return copy;
    }

    // Scene-wide helpers in the shape game code expects.

    /// <summary>The first live object of the running scene with this name, or none.</summary>
    public static GameObject? Find(string name) => Scene.Current?.Find(name);

    public static GameObject? FindWithTag(string tag) => Scene.Current?.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Scene.Current?.FindAllWithTag(tag) ?? [];

    /// <summary>A copy of <paramref name="template"/> in the running scene, named after it with "(Clone)".</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        (Scene.Current ?? throw new InvalidOperationException("no scene is running")).Instantiate(template, position, rotation);

    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    /// <summary>Removes the object at the end of this frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj?.Scene is { } scene)
            scene.Remove(obj, delay);
    }

    public override string ToString() => Name;
}
