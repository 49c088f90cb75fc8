using Carreau.Engine.Rendering;

namespace Carreau.Engine;

/// <summary>
/// The main loop. Each frame: input, behaviours started, physics stepped at its fixed rate (with contact
/// reports), frames, coroutines, the GUI pass and the retained UI, drawing, then removals and scene loads.
/// One thread runs it all. Several hosts may live in one process (two peers of a test, tests side by side): the
/// static facades (<see cref="Scene.Current"/>, <see cref="Time"/>, <see cref="Input"/>, the settings) reach the
/// host that is current in this flow of execution, the one last made, run or made current in it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    /// <summary>Physics steps a single frame may run; a longer stall slows the game down rather than freezing it.</summary>
    private const int MaxStepsPerFrame = 8;

    private readonly RenderFrame _frame = new();
    private readonly RetainedUi _retained = new();
    private readonly FrameComparer _lastFrame = new();
    private string? _pendingScene;
    private double _physicsDebt;
    private bool _quit;
    private bool _screenshotTaken;

    private static readonly AsyncLocal<EngineHost?> CurrentHost = new();

    /// <summary>The host current in this flow of execution (it flows into the tasks started from it).</summary>
    public static EngineHost? Current => CurrentHost.Value;

    public HostOptions Options { get; }
    public IPlatformBackend Backend { get; }
    public EngineClock Clock { get; }
    public Random Random { get; }
    public ResourceRegistry Resources { get; } = new();
    public SettingsStore Settings { get; }

    /// <summary>Graphics quality and the frame-rate cap, which the preferences may change.</summary>
    public GraphicsSettings Graphics { get; }
    public SceneRegistry Scenes { get; } = new();
    public LocationService Location { get; }
    public Skybox Skybox { get; set; } = new("default");

    /// <summary>Sign-in and leaderboard; none by default (sign-in fails).</summary>
    public IGameServices GameServices { get; set; } = new NoGameServices();
    public Scene? Scene { get; private set; }
    public bool QuitRequested => _quit;

    private readonly Dictionary<Type, object> _services = [];

    /// <summary>
    /// The one <typeparamref name="T"/> of this host, made on first use: what the game keeps for the whole run
    /// across its scenes (a scene's own state lives in the scene).
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var service))
            _services[typeof(T)] = service = new T();
        return (T)service;
    }

    internal InputState Input { get; } = new();
    internal GuiContext Gui { get; } = new();

    public EngineHost(HostOptions options, IPlatformBackend backend, float physicsStep = 0.02f)
    {
        Options = options;
        Backend = backend;
        Clock = new EngineClock(physicsStep);
        Random = new Random(options.Seed);
        string settingsDirectory = options.SettingsDirectory ?? SettingsStore.DefaultDirectory();
        Settings = backend.Settings is { } read && read.Directory == settingsDirectory ? read : new SettingsStore(settingsDirectory);
        Graphics = new GraphicsSettings(options, Settings, backend.SuggestedQuality);
        Location = new LocationService(options.Location);
        if (backend is HeadlessBackend headless)
            headless.AttachClock(Clock);
        CurrentHost.Value = this;
    }

    /// <summary>Makes this host the one the static facades reach in this flow of execution.</summary>
    public void MakeCurrent() => CurrentHost.Value = this;

    /// <summary>Asks for <paramref name="name"/> to replace the running scene at the end of the frame (the first scene loads at once).</summary>
    public void LoadScene(string name)
    {
        MakeCurrent();
        if (Scene is null)
            SwitchScene(name);
        else
            _pendingScene = name;
    }

    public void RequestQuit() => _quit = true;

    /// <summary>Runs frames until the app quits.</summary>
    public void Run()
    {
        while (!_quit)
            RunFrame();
    }

    /// <summary>Runs one frame; false once the app has quit.</summary>
    public bool RunFrame()
    {
        if (_quit)
            return false;
        MakeCurrent();
        double started = Backend.RealTime;
        var snapshot = Backend.PollInput();
        Input.Update(snapshot, Backend.ScreenHeight);
        // Nothing under a cover of the retained UI takes the keys or pads (its buttons read them in the GUI pass).
        if (Scene is { } shown && RetainedUi.TopCover(shown) is not null)
            Input.HoldForCover();
        float dt = Backend.FixedFrameTime ?? (float)Math.Clamp(started - _lastFrameStart, 0.0001, 0.1);
        if (Backend.FixedFrameTime is null && _lastFrameStart > 0)
            Graphics.FrameTook(started - _lastFrameStart);
        _lastFrameStart = started;
        var scene = Scene;
        bool held = scene?.BeginFrameHold() == true;
        Clock.Advance(dt, held);

        GameServices.Update();
        if (scene is not null)
        {
            scene.StartPending();
            if (!held)
                _physicsDebt += dt;
            int steps = 0;
            while (_physicsDebt >= Clock.FixedDeltaTime - 1e-9 && steps < MaxStepsPerFrame)
            {
                scene.Physics.Step();
                _physicsDebt -= Clock.FixedDeltaTime;
                steps++;
            }
            if (steps == MaxStepsPerFrame)
                _physicsDebt = 0;
            scene.UpdateBehaviours();
            scene.StepCoroutines(Time.Now);
            Draw(scene);
            scene.EndOfFrame(Time.Now);
        }
        Settings.Save();

        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            SwitchScene(next);
        }
        if (Backend.FixedFrameTime is null && Graphics.Pacer.NextFrameAt(Backend.RealTime) is { } nextFrame)
            Backend.WaitUntil(nextFrame);
        if (Options.QuitAfterSeconds is { } limit && Clock.RunTime >= limit)
        {
            if (Options.ScreenshotPath is not null && !_screenshotTaken)
            {
                // The screenshot is written while the next frame is drawn; quit right after it.
                _screenshotTaken = true;
                Backend.RequestScreenshot(Options.ScreenshotPath);
            }
            else
            {
                _quit = true;
            }
        }
        return !_quit;
    }

    private double _lastFrameStart;

    /// <summary>Runs frames for <paramref name="seconds"/> of frame time, held frames too (tests, benchmarks).</summary>
    public void RunFor(float seconds)
    {
        double end = Clock.RunTime + seconds;
        while (Clock.RunTime < end - 1e-6 && RunFrame())
        {
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of engine time pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Clock.RunTime + maxSeconds;
        while (!condition())
        {
            if (Clock.RunTime >= end || !RunFrame())
                return condition();
        }
        return true;
    }

    public void Dispose()
    {
        MakeCurrent();
        Settings.Save();
        Scene?.Unload();
        Scene = null;
        (GameServices as IDisposable)?.Dispose();
        Backend.Dispose();
        if (Current == this)
            CurrentHost.Value = null;
    }

    private void SwitchScene(string name)
    {
        var old = Scene;
        old?.Unload();
        Scene = null;
        Resources.BeginScene();
        var scene = Scenes.Build(name);
        if (scene is null)
        {
            Scene = old is null ? null : Scenes.Build(old.Name);
            Scene?.EndBuild();
            return;
        }
        Scene = scene;
        _physicsDebt = 0;
        scene.EndBuild();
        // The pictures of the scene left behind (the logo, the menu's backgrounds) are not shown in this one, and
        // what that scene held goes back to the system while the switch is a pause anyway.
        Resources.ReleasePicturesOfOtherScenes();
        Application.GiveBackMemory();
        Log.Info($"scene {name} loaded");
    }

    private void Draw(Scene scene)
    {
        _frame.Clear();
        _frame.Sky = Skybox;
        _frame.Quality = Graphics.Quality;
        if (Camera.Main is { } cam)
        {
            _frame.HasCamera = true;
            _frame.CameraPosition = cam.Transform.Position;
            _frame.CameraRotation = cam.Transform.Rotation;
            _frame.FieldOfView = cam.FieldOfView;
            _frame.Near = cam.Near;
            _frame.Far = cam.Far;
            _frame.CullingMask = cam.CullingMask;
        }
        foreach (var o in scene.Objects)
        {
            if (o.ActiveInHierarchy && !o.IsRemoved && o.GetComponent<Camera>() is { Inset: { Width: > 0, Height: > 0 } screen } inset)
                _frame.Insets.Add(new RenderView(inset.Transform.Position, inset.Transform.Rotation, inset.FieldOfView, inset.Near, inset.Far, screen, inset.CullingMask, inset.DrawsLabels));
        }
        foreach (var o in Backend.DrawsScene ? scene.Objects : [])
        {
            if (!o.ActiveInHierarchy || o.IsRemoved)
                continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case MeshRenderer { Enabled: true, Mesh: { } mesh, Material: { } material } r:
                        _frame.Items.Add(new RenderItem(mesh, material, o.Transform.LocalToWorld, r.CastsContactShadow, r.Layer));
                        break;
                    case TextMesh { Enabled: true } t when t.Text.Length > 0:
                        _frame.Labels.Add(new RenderLabel(t.Text, o.Transform.Position, t.CharacterSize, t.Color));
                        break;
                }
            }
        }

        // A cover that showed during the frame's behaviours takes the keys from the GUI pass already.
        if (!Input.HeldByCover && RetainedUi.TopCover(scene) is not null)
            Input.HoldForCover();
        Gui.BeginPass(Input);
        scene.GuiPass();
        if (!scene.Held)
            _retained.Draw(scene, Gui, Input, Backend.ScreenWidth, Backend.ScreenHeight);
        Gui.EndPass();
        _frame.Gui.AddRange(Gui.Commands);
        _frame.SameAsLast = _lastFrame.SameAsLast(_frame, Backend.ScreenWidth, Backend.ScreenHeight);
        Backend.Render(_frame);
    }
}
