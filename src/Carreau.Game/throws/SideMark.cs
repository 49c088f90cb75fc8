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
/// side's blue whatever its type, whoever created it.
/// </summary>
public sealed class SideMark : Behaviour
{
    /// <summary>Height of the ring over the pitch: clear of the gravel, flat under the ball.</summary>
    public const float RingHeight = 0.03f;

    /// <summary>Above this height the object is in flight and its ring stays hidden.</summary>
    public const float FlightHeight = 1.5f;

    public const string RingName = "side-ring";

    private static readonly Dictionary<Side, Material> Materials = [];

    private GameObject? _ring;

    /// <summary>The ring under this object (its child "side-ring").</summary>
    public GameObject? Ring => _ring;

    /// <summary>The side whose colour the ring shows now.</summary>
    public Side Shown { get; private set; }

    /// <summary>A ring of outer radius <paramref name="radius"/>, to hang under a ball or jack template.</summary>
    public static GameObject MakeRing(float radius)
    {
        var ring = new GameObject(RingName);
        ring.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(2f * radius, 2f * radius), Material = MaterialFor(Side.None) });
        return ring;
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
                    Texture = new Texture(name, SideRingPicture.Make(SideColours.Ring(side))),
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
            if (child.GameObject.Name == RingName)
                _ring = child.GameObject;
    }

    public override void Update()
    {
        if (_ring is not { } ring)
            return;
        var pos = Transform.Position;
        bool onGround = pos.Y < FlightHeight && GameObject.GetComponent<SlowScript>()?.cancel is null;
        if (ring.ActiveSelf != onGround)
            ring.SetActive(onGround);
        if (!onGround)
            return;
        var side = SideColours.Of(GameObject.Name);
        if (side != Shown && ring.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Material = MaterialFor(side);
            Shown = side;
        }
        ring.Transform.Position = new Vector3(pos.X, RingHeight, pos.Z);
        ring.Transform.Rotation = Quaternion.Identity;
    }
}
