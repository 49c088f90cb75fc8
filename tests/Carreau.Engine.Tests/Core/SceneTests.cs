/*
 * Runs small scenes through a TestHost and checks when behaviours are called, when objects become
 * findable or vanish, and how transforms and coroutines act. The callback given to TestHost fills
 * the scene; RunFrame or RunFor then moves time on, and the asserts read what nested Behaviour
 * subclasses recorded. GameObject.Find and SceneManager.LoadScene are static and take no host, so
 * every test holds its host in a using declaration that ends with the test.
 */
using System.Collections;
using System.Numerics;

namespace Carreau.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = [];
        public override void Awake() => Calls.Add("awake");
        public override void OnEnable() => Calls.Add("enable");
        public override void Start() => Calls.Add("start");
        public override void Update() => Calls.Add("update");
        public override void OnDisable() => Calls.Add("disable");
    }

    [Fact]
    public void Behaviour_WakesStartsThenUpdates_AndSleepsWhileInactive()
    {
        Recorder? r = null;
        using var t = new TestHost(s => r = s.Create("a").AddComponent<Recorder>());
        t.Host.RunFrame();
        t.Host.RunFrame();
        // Two frames give two updates but one awake, enable and start, so start and the first
        // update both fall in the first frame.
        Assert.Equal(["awake", "enable", "start", "update", "update"], r!.Calls);
        r.GameObject.SetActive(false);
        t.Host.RunFrame();
        // Checking only the last entry is enough: a frame ran after the deactivation, so an update
        // in it would have followed "disable".
        Assert.Equal("disable", r.Calls[^1]);
    }

    private sealed class Counter : Behaviour
    {
        public int Awakes, Starts;
        public override void Awake() => Awakes++;
        public override void Start() => Starts++;
    }

    [Fact]
    public void Instantiate_NamesTheCopyAfterTheTemplate_AndWakesItsOwnBehaviours()
    {
        // The template is built with the constructor, outside any scene, which is why Find does
        // not see it and its Counter is never woken.
        var template = new GameObject("boule");
        template.AddComponent<Counter>();
        using var t = new TestHost(_ => { });
        var copy = GameObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("boule(Clone)", copy.Name);
        Assert.Same(copy, GameObject.Find("boule(Clone)"));
        Assert.Null(GameObject.Find("boule"));
        t.Host.RunFrame();
        var counter = copy.GetComponent<Counter>()!;
        Assert.NotSame(template.GetComponent<Counter>(), counter);
        Assert.Equal((1, 1), (counter.Awakes, counter.Starts));
        Assert.Equal(0, template.GetComponent<Counter>()!.Awakes);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Destroy_KeepsTheObjectFindableUntilTheEndOfTheFrame()
    {
        GameObject? seenDuringFrame = null;
        var remover = new Remover();
        using var t = new TestHost(s =>
        {
            s.Create("cochonet");
            s.Create("watcher").AddComponent(remover);
        });
        // Set after the host exists but before its first frame, so it is in place when Remover
        // first updates.
        remover.After = () => seenDuringFrame = GameObject.Find("cochonet");
        t.Host.RunFrame();
        // Remover does nothing in this second frame; it only gives the removal time to show.
        t.Host.RunFrame();
        Assert.NotNull(seenDuringFrame);
        Assert.Null(GameObject.Find("cochonet"));
    }

    private sealed class Remover : Behaviour
    {
        public Action? After;
        /// <summary>
        /// Limits the work to one update. A second run would call After again once the object is
        /// gone and overwrite the reference captured in the first frame with null.
        /// </summary>
        private bool _done;

        public override void Update()
        {
            if (_done)
                return;
            _done = true;
            GameObject.Destroy(GameObject.Find("cochonet"));
            // Runs straight after Destroy in the same Update, so the callback looks between the
            // request and the actual removal.
            After?.Invoke();
        }
    }

    [Fact]
    public void FindWithTag_AndFindIgnoreInactiveObjects()
    {
        using var t = new TestHost(s =>
        {
            s.Create("EmptyCamera").Tag = "EmptyCamera";
            s.Create("hidden").SetActive(false);
        });
        Assert.Equal("EmptyCamera", GameObject.FindWithTag("EmptyCamera")!.Name);
        Assert.Null(GameObject.Find("hidden"));
        // Shows that the null above comes from the object being inactive, not from it being
        // absent.
        Assert.NotNull(t.Scene.FindIncludingInactive("hidden"));
    }

    [Fact]
    public void LoadScene_ReplacesTheSceneAtTheEndOfTheFrame()
    {
        using var t = new TestHost(s => s.Create("first"));
        t.Host.Scenes.Register("other", s => s.Create("second"));
        SceneManager.LoadScene("other");
        // LoadScene has only queued the change here; the swap waits for the frame that follows.
        Assert.NotNull(GameObject.Find("first"));
        t.Host.RunFrame();
        Assert.Null(GameObject.Find("first"));
        Assert.NotNull(GameObject.Find("second"));
    }

    [Fact]
    public void Transform_EulerAnglesRoundTrip_AndLookAtFacesTheTarget()
    {
        using var t = new TestHost(_ => { });
        var o = t.Scene.Create("o");
        o.Transform.EulerAngles = new Vector3(18, 30, 10);
        var e = o.Transform.EulerAngles;
        Assert.Equal(18, e.X, 3);
        Assert.Equal(30, e.Y, 3);
        Assert.Equal(10, e.Z, 3);
        // A positive pitch about x looks down; a positive yaw about y turns to +x.
        Assert.True(EngineMath.FromEuler(18, 0, 0) is var down && Vector3.Transform(Vector3.UnitZ, down).Y < 0);
        Assert.True(Vector3.Transform(Vector3.UnitZ, EngineMath.FromEuler(0, 30, 0)).X > 0);
        o.Transform.Position = new Vector3(0, 17, -11);
        o.Transform.LookAt(new Vector3(5, 0, 80));
        var toTarget = Vector3.Normalize(new Vector3(5, 0, 80) - o.Transform.Position);
        // A dot product of unit vectors above 0.9999 keeps Forward within about 0.8 degrees of the
        // target direction.
        Assert.True(Vector3.Dot(o.Transform.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void Coroutine_WaitsSecondsFramesAndOtherCoroutines()
    {
        var log = new List<(string What, float At)>();
        var runner = new Runner(log);
        using var t = new TestHost(s => s.Create("r").AddComponent(runner));
        // The waits add up to 0.75 s, so 2 s leaves ample room for the extra frames.
        t.Host.RunFor(2f);
        Assert.Equal(["begin", "next frame", "after 0.5 s", "inner done", "outer done"], log.Select(l => l.What));
        // Times count from t0, which is taken one frame before the wait starts, so the 0.05 s of
        // headroom covers that frame as well as the overshoot. The small slack below 0.5 allows
        // for float rounding.
        Assert.True(log[2].At >= 0.5f - 1e-4f && log[2].At < 0.55f);
        Assert.True(log[4].At >= log[3].At);
    }

    private sealed class Runner(List<(string, float)> log) : Behaviour
    {
        public override void Start() => StartCoroutine(Outer());

        private IEnumerator Outer()
        {
            float t0 = Time.Now;
            log.Add(("begin", 0));
            yield return null;
            log.Add(("next frame", Time.Now - t0));
            yield return new WaitForSeconds(0.5f);
            log.Add(("after 0.5 s", Time.Now - t0));
            // Yielding the started coroutine holds Outer back until Inner has finished, which puts
            // "inner done" before "outer done". Passing t0 on lets both measure from the same
            // instant.
            yield return StartCoroutine(Inner(t0));
            log.Add(("outer done", Time.Now - t0));
        }

        private IEnumerator Inner(float t0)
        {
            yield return new WaitForSeconds(0.25f);
            log.Add(("inner done", Time.Now - t0));
        }
    }
}
