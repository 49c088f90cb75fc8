namespace Carreau.Engine;

/// <summary>A part of a <see cref="GameObject"/>: a body, a collider, a renderer, a behaviour…</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>
    /// A copy of this component for a clone of its object. The default is a field-by-field copy, so references
    /// to other objects, templates and assets are shared as a scene copy would share them.
    /// </summary>
    internal virtual Component CloneFor(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = owner;
        return copy;
    }

    /// <summary>Called when the object enters the running scene (after all components of a clone exist).</summary>
    internal virtual void OnAddedToWorld() { }

    /// <summary>Called when the object leaves the scene for good.</summary>
    internal virtual void OnRemovedFromWorld() { }

    /// <summary>Called when the object's active state in the hierarchy changes.</summary>
    internal virtual void OnActiveChanged(bool active) { }
}
