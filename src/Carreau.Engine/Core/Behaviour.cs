using System.Collections;
using Carreau.Engine.Physics;

namespace Carreau.Engine;

/// <summary>
/// Game code: the engine calls <see cref="Awake"/> when the object is created, <see cref="Start"/> before its
/// first frame, <see cref="Update"/> every frame, <see cref="OnGUI"/> every GUI pass and the contact handlers
/// after each physics step, all on the main loop's thread.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal List<Coroutine> Coroutines = [];

    /// <summary>A disabled behaviour gets no frames, GUI passes or contacts; its coroutines pause.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Awoken && GameObject.ActiveInHierarchy)
            {
                if (value)
                    OnEnable();
                else
                    OnDisable();
            }
        }
    }

    /// <summary>Whether the behaviour goes on while its scene is held (<see cref="Scene.Held"/>): what shows over a standing game.</summary>
    public virtual bool RunsWhileHeld => false;

    internal bool IsLive => _enabled && GameObject.ActiveInHierarchy && !GameObject.IsRemoved;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnGUI() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>Runs <paramref name="routine"/> as a coroutine: it resumes once a frame after the behaviours' updates.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(routine, this);
        Coroutines.Add(co);
        co.Step(Time.Now);
        return co;
    }

    public void StopCoroutine(Coroutine coroutine)
    {
        coroutine.Stop();
        Coroutines.Remove(coroutine);
    }

    public void StopAllCoroutines()
    {
        foreach (var co in Coroutines)
            co.Stop();
        Coroutines.Clear();
    }

    internal override Component CloneFor(GameObject owner)
    {
        var copy = (Behaviour)base.CloneFor(owner);
        copy.Awoken = false;
        copy.Started = false;
        copy.Coroutines = [];
        return copy;
    }

    internal void StepCoroutines(float now)
    {
        if (Coroutines.Count == 0)
            return;
        foreach (var co in Coroutines.ToArray())
        {
            co.Step(now);
            if (co.IsDone)
                Coroutines.Remove(co);
        }
    }
}
