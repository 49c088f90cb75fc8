using System.CommandLine;
using System.Numerics;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Raylib;
using Carreau.Engine.Rendering;

namespace Carreau.Bench;

/// <summary>
/// Opens the real window on a small scene built with the engine (gravel pitch, steel balls, wooden jack,
/// translucent arrow, floating rank labels, retained text and GUI buttons) to look at the renderer, and
/// prints the frame rate it reached.
/// </summary>
public sealed class WindowDemoCommand : BenchCommand
{
    private readonly HostCommandLine _host = new();
    private readonly Option<Vector3?> _camera = Point("--camera", "where the camera stands", "0,17,-11");
    private readonly Option<Vector3?> _look = Point("--look", "where the camera looks", "0,0,22");

    public WindowDemoCommand() : base("window-demo", "The real window on a small scene built with the engine, to look at the renderer; prints the frame rate.")
    {
        _host.AddTo(this);
        Add(_camera, _look);
    }

    protected override int Run(ParseResult args)
    {
        var options = _host.Read(args) with
        {
            Title = "Carreau window demo",
            SettingsDirectory = Path.Combine(Path.GetTempPath(), "carreau-window-demo"),
        };
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(options);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using var host = new EngineHost(options, backend);
        host.Skybox = DemoScene.Provence();
        var eye = args.GetValue(_camera) ?? new Vector3(0, 17, -11);
        var look = args.GetValue(_look) ?? new Vector3(0, 0, 22);
        host.Scenes.Register("demo", scene => DemoScene.Build(scene, eye, look));
        host.LoadScene("demo");

        var frameTimes = new List<double>();
        double last = backend.RealTime;
        var cpuStart = TimeSpan.Zero;
        while (host.RunFrame())
        {
            double now = backend.RealTime;
            frameTimes.Add(now - last);
            last = now;
            if (frameTimes.Count == 10)
                cpuStart = Environment.CpuUsage.TotalTime;
        }
        var (median, low) = PlainRaylibScene.Summarize(frameTimes);
        // Processor time per frame, over all threads (software GL renders on several): steadier than fps on a busy machine.
        double cpuPerFrame = (Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds / Math.Max(1, frameTimes.Count - 10);
        Console.WriteLine($"window-demo: {frameTimes.Count} frames at {backend.ScreenWidth}x{backend.ScreenHeight}, median {median:0.0} fps, 1% low {low:0.0} fps, {cpuPerFrame:0.0} ms processor time a frame");
        return 0;
    }

    private static Option<Vector3?> Point(string name, string description, string fallback) =>
        OptionKinds.Optional<Vector3>(name, "X,Y,Z", description, fallback, "X,Y,Z in metres, such as 0,17,-11", text =>
        {
            var parts = text.Split(',');
            var values = parts.Select(p => float.TryParse(p, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : float.NaN).ToArray();
            return values.Length == 3 && !values.Any(float.IsNaN) ? new Vector3(values[0], values[1], values[2]) : null;
        });
}

/// <summary>The demo's scene: what a match looks like mid-round, built from engine objects only.</summary>
internal static class DemoScene
{
    public static Skybox Provence() => new("provence")
    {
        Zenith = new(0.22f, 0.45f, 0.82f),
        Horizon = new(0.80f, 0.86f, 0.92f),
        Ground = new(0.62f, 0.55f, 0.44f),
        SunDirection = new(0.45f, 0.75f, -0.35f),
        SunColor = new(1f, 0.94f, 0.82f),
        SunIntensity = 1.05f,
        AmbientIntensity = 0.42f,
        FogDensity = 0.004f,
    };

    public static void Build(Scene scene, Vector3 eye, Vector3 look)
    {
        var camera = scene.Create("MainCamera");
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.Transform.Position = eye;
        camera.Transform.LookAt(look);

        var gravel = new Texture("gravel", GravelImage(256, 7)) { Repeat = true };
        var pitch = scene.Create("piste");
        pitch.Transform.Position = new Vector3(0.5f, -0.5f, 50f);
        pitch.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Box(new Vector3(35f, 1f, 125f)),
            Material = new Material("gravel") { Color = new(0.93f, 0.84f, 0.68f, 1f), Texture = gravel, Tiling = new(6f, 21f), Roughness = 0.95f },
        });
        var wood = new Material("border") { Color = new(0.52f, 0.36f, 0.22f, 1f), Roughness = 0.7f };
        foreach (float x in new[] { -17.5f, 18.5f })
        {
            var border = scene.Create("bord" + x);
            border.Transform.Position = new Vector3(x, 0.4f, 50f);
            border.AddComponent(new MeshRenderer { Mesh = Mesh.Box(new Vector3(0.8f, 1.2f, 125f)), Material = wood });
        }

        var ball = Mesh.Sphere(1f, 32, 48);
        var steel = new Material("steel") { Color = new(0.78f, 0.79f, 0.82f, 1f), Metallic = 1f, Roughness = 0.22f };
        var darkSteel = new Material("dark steel") { Color = new(0.5f, 0.52f, 0.56f, 1f), Metallic = 1f, Roughness = 0.35f };
        Vector3[] spots = [new(-3.5f, 1f, 20f), new(1.2f, 1f, 23.5f), new(4.5f, 1f, 18f), new(-0.8f, 1f, 28f), new(2.9f, 1f, 21.2f), new(0f, 1f, 12f)];
        for (int i = 0; i < spots.Length; i++)
        {
            var b = scene.Create("boule" + i);
            b.Transform.Position = spots[i];
            b.AddComponent(new MeshRenderer { Mesh = ball, Material = i % 2 == 0 ? steel : darkSteel, CastsContactShadow = true });
            var rank = scene.Create("rank" + i);
            rank.Transform.Position = spots[i] + new Vector3(0, 2.3f, 0);
            rank.AddComponent(new TextMesh { Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), CharacterSize = 1.3f, Color = new(1f, 0.86f, 0.3f, 1f) });
        }
        var jack = scene.Create("cochonet");
        jack.Transform.Position = new Vector3(0.6f, 0.42f, 21.5f);
        jack.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Sphere(0.42f),
            Material = new Material("jack") { Color = new(1f, 0.93f, 0.85f, 1f), Texture = new Texture("boxwood", WoodImage(128, 3)), Roughness = 0.45f },
            CastsContactShadow = true,
        });

        var arrow = scene.Create("arrow");
        arrow.Transform.Position = new Vector3(0, 0.05f, 2f);
        arrow.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Plane(1.6f, 9f),
            Material = new Material("arrow") { Color = new(1f, 0.55f, 0.15f, 0.6f), Lit = false },
        });

        var title = scene.Create("message");
        title.AddComponent(new UiText { Text = "Vous jouez", Anchor = UiAnchor.Top, Offset = new Vector2(0, 120), Size = new Vector2(500, 60), FontSize = 40 });
        scene.Create("buttons").AddComponent<DemoButtons>();
    }

    /// <summary>Boxwood: fine wavy grain in honey tones, running around the sphere.</summary>
    private static Image WoodImage(int size, int seed)
    {
        var random = new Random(seed);
        var phases = Enumerable.Range(0, 4).Select(_ => random.NextDouble() * Math.PI * 2).ToArray();
        var light = new Color32(232, 178, 112);
        var dark = new Color32(178, 112, 58);
        var image = new Image(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double u = (double)x / size * Math.PI * 2, v = (double)y / size * Math.PI * 2;
                double wave = v * 5 + Math.Sin(u * 2 + phases[0]) * 1.6 + Math.Sin(u * 5 + v * 2 + phases[1]) * 0.5;
                double grain = 0.5 + 0.5 * Math.Sin(wave * 2 + Math.Sin(u * 11 + phases[2]) * 0.3);
                image[x, y] = light.Lerp(dark, (float)(Math.Pow(grain, 4) * 0.6 + random.NextDouble() * 0.08));
            }
        return image;
    }

    /// <summary>Warm gravel: pebbles of several tones scattered over a sandy ground, tileable.</summary>
    private static Image GravelImage(int size, int seed)
    {
        var random = new Random(seed);
        var image = new Image(size, size, new Color32(200, 182, 150));
        for (int i = 0; i < size * size; i++)
        {
            int shade = random.Next(-18, 18);
            var p = image.Pixels[i];
            image.Pixels[i] = new Color32((byte)(p.R + shade), (byte)(p.G + shade), (byte)(p.B + shade));
        }
        for (int n = 0; n < size * 3; n++)
        {
            int cx = random.Next(size), cy = random.Next(size), r = random.Next(1, 4);
            var tone = new Color32(150, 135, 112).Lerp(new Color32(236, 226, 206), (float)random.NextDouble());
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (dx * dx + dy * dy > r * r)
                        continue;
                    int x = (cx + dx + size) % size, y = (cy + dy + size) % size;
                    image[x, y] = tone.Shade(1f - 0.12f * (dy + r) / (2f * r));
                }
        }
        return image;
    }
}

/// <summary>Immediate-mode buttons of the demo, as the match screens draw them.</summary>
internal sealed class DemoButtons : Behaviour
{
    private string _last = "";

    public override void OnGUI()
    {
        float w = Screen.Width, h = Screen.Height;
        Gui.DrawPanel(new Rect(w * 0.05f, h * 0.84f, w * 0.9f, h * 0.13f), new Vector4(0.12f, 0.1f, 0.08f, 0.55f), 14, shadow: 6);
        if (Gui.Button(new Rect(w * 0.08f, h * 0.86f, w * 0.4f, h * 0.09f), "Accroupi"))
            _last = "crouched";
        if (Gui.Button(new Rect(w * 0.52f, h * 0.86f, w * 0.4f, h * 0.09f), "Debout"))
            _last = "standing";
        Gui.Label(new Rect(w * 0.05f, h * 0.02f, w * 0.9f, 40), $"Score 7 – 5 {_last}", new GuiStyle { FontSize = 26, Bold = true, Alignment = TextAnchor.UpperCenter });
    }
}
