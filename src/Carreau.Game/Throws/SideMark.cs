using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content;
using Carreau.Game.Match;

namespace Carreau.Game.Throws;

/// <summary>
/// Keeps the side's ring flat on the ground around its ball or the jack while it lies on the pitch. The ring
/// is a child object; its colour follows the object's name, so a ball wears player 1's orange or the opponent
/// side's blue whatever its type, whoever created it. There are two: the main view's, which grows with the
/// distance where its band would show narrower than <see cref="MinBandPixels"/> (far down the pitch a ring of
/// true size is a few grey pixels), and the close-up's, at true size (grown there, the rings of touching balls
/// would cover each other). Each is drawn on its view's layer only.
/// </summary>
public sealed class SideMark : Behaviour
{
    /// <summary>Height of the ring over the pitch: clear of the gravel, flat under the ball.</summary>
    public const float RingHeight = 0.03f;

    /// <summary>Above this height the object is in flight and its ring stays hidden.</summary>
    public const float FlightHeight = 1.5f;

    public const string RingName = "side-ring", CloseRingName = "side-ring-close";

    /// <summary>The layers of the main view's rings and of the close-up's (see the cameras' culling masks).</summary>
    public const int MainViewLayer = 1, CloseUpLayer = 2;

    /// <summary>The narrowest the coloured band of a ring shows across in the main view, px on a 540 × 960 screen (more on a larger one).</summary>
    public const float MinBandPixels = 4f;

    private static readonly Dictionary<Side, Material> Materials = [];

    private GameObject? _ring, _closeRing;

    /// <summary>Outer radius of the rings at true size, world units (set with the template).</summary>
    public float RingRadius { get; init; } = 1f;

    /// <summary>The main view's ring under this object (its child "side-ring"), and the close-up's ("side-ring-close").</summary>
    public GameObject? Ring => _ring;
    public GameObject? CloseRing => _closeRing;

    /// <summary>The side whose colour the rings show now.</summary>
    public Side Shown { get; private set; }

    /// <summary>The side this object belongs to where its name does not tell it (a spectator's copy of a ball); none: its name's.</summary>
    public Side? Wears { get; set; }

    /// <summary>The rings of outer radius <paramref name="radius"/> to hang under a ball or jack template: the main view's, then the close-up's.</summary>
    public static GameObject[] MakeRings(float radius) => [MakeRing(RingName, radius, MainViewLayer), MakeRing(CloseRingName, radius, CloseUpLayer)];

    private static GameObject MakeRing(string name, float radius, int layer)
    {
        var ring = new GameObject(name);
        ring.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(2f * radius, 2f * radius), Material = MaterialFor(Side.None), Layer = layer });
        return ring;
    }

    /// <summary>
    /// How much a ring of outer radius <paramref name="radius"/> grows in a view <paramref name="screenHeight"/> px
    /// high when it lies <paramref name="depth"/> in front of the camera, so that its band shows at least
    /// <paramref name="minPixels"/> across: 1 where it shows wider already.
    /// </summary>
    public static float Growth(float radius, float depth, float fieldOfView, float screenHeight, float minPixels)
    {
        if (depth <= 0f)
            return 1f;
        float band = Camera.LabelPixelSize((SideRingPicture.BandOuter - SideRingPicture.BandInner) * radius, depth, fieldOfView, screenHeight);
        return band >= minPixels ? 1f : minPixels / band;
    }

    public static Material MaterialFor(Side side)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(side, out var m))
            {
                var name = "side-ring-" + side.ToString().ToLowerInvariant();
                m = new Material(name)
                {
                    // Seen edge-on far down the pitch, mipmaps would blur the band into its outline: grey.
                    Texture = new Texture(name, SideRingPicture.Make(SideColours.Ring(side))) { Mipmaps = false },
                    Color = new Vector4(1f, 1f, 1f, 0.98f),
                    Lit = false,
                };
                Materials[side] = m;
            }
            return m;
        }
    }

    public override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == RingName)
                _ring = child.GameObject;
            else if (child.GameObject.Name == CloseRingName)
                _closeRing = child.GameObject;
        }
    }

    public override void Update()
    {
        var pos = Transform.Position;
        bool onGround = pos.Y < FlightHeight && GameObject.GetComponent<BallBehaviour>()?.OutMarker is null;
        var side = Wears ?? SideColours.Of(GameObject.Name);
        bool recolour = side != Shown;
        Shown = side;
        var flat = new Vector3(pos.X, RingHeight, pos.Z);
        float growth = 1f;
        if (onGround && _ring is not null && Camera.Main is { } camera)
        {
            float s = MathF.Max(1f, MathF.Min(Screen.Width / 540f, Screen.Height / 960f));
            growth = Growth(RingRadius, camera.WorldToScreenPoint(flat).Z, camera.FieldOfView, Screen.Height, MinBandPixels * s);
        }
        Keep(_ring, onGround, recolour, side, flat, growth);
        Keep(_closeRing, onGround, recolour, side, flat, 1f);
    }

    private static void Keep(GameObject? ring, bool onGround, bool recolour, Side side, Vector3 at, float growth)
    {
        if (ring is null)
            return;
        if (ring.ActiveSelf != onGround)
            ring.SetActive(onGround);
        if (recolour && ring.GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = MaterialFor(side);
        if (!onGround)
            return;
        ring.Transform.Position = at;
        ring.Transform.Rotation = Quaternion.Identity;
        ring.Transform.LocalScale = new Vector3(growth, 1f, growth);
    }
}
