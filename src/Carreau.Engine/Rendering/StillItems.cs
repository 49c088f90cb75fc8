using System.Numerics;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Rendering;

/// <summary>What of a mesh's material shows on the screen this frame.</summary>
internal readonly record struct SurfaceLook(Vector4 Color, Texture? Texture, int TextureVersion, Vector2 Tiling, float Metallic, float Roughness, bool Lit)
{
    public static SurfaceLook Of(Material m) => new(m.Color, m.Texture, m.Texture?.Version ?? 0, m.Tiling, m.Metallic, m.Roughness, m.Lit);
}

/// <summary>
/// Where a mesh is drawn, to the half millimetre (0.005 units) and the thousandth of its axes: a ball's last
/// settling on the ground, a few hundredths of a millimetre a frame, moves nothing one can see, and a view kept
/// while it creeps is never off by more than that.
/// </summary>
internal readonly record struct Pose(int X, int Y, int Z, int M11, int M12, int M13, int M21, int M22, int M23, int M31, int M32, int M33)
{
    private const float Place = 200f, Axis = 1000f;

    public static Pose Of(Matrix4x4 m)
    {
        static int Q(float v, float steps) => (int)MathF.Round(v * steps);
        return new(Q(m.M41, Place), Q(m.M42, Place), Q(m.M43, Place), Q(m.M11, Axis), Q(m.M12, Axis), Q(m.M13, Axis),
            Q(m.M21, Axis), Q(m.M22, Axis), Q(m.M23, Axis), Q(m.M31, Axis), Q(m.M32, Axis), Q(m.M33, Axis));
    }
}

/// <summary>A mesh as it shows on the screen: what is drawn, where, and how it looks.</summary>
internal readonly record struct Shown(Mesh Mesh, Material Material, bool ContactShadow, int Layer, Pose Pose, SurfaceLook Look)
{
    public static Shown Of(RenderItem item) => new(item.Mesh, item.Material, item.ContactShadow, item.Layer, Pose.Of(item.World), SurfaceLook.Of(item.Material));
}

/// <summary>What of a sky shows on the screen this frame.</summary>
internal readonly record struct SkyLook(Skybox Box, Vector3 Zenith, Vector3 Horizon, Vector3 Ground, Vector3 SunDirection, Vector3 SunColor,
    float SunIntensity, float AmbientIntensity, float FogDensity)
{
    public static SkyLook Of(Skybox s) => new(s, s.Zenith, s.Horizon, s.Ground, s.SunDirection, s.SunColor, s.SunIntensity, s.AmbientIntensity, s.FogDensity);
}

/// <summary>
/// Which opaque meshes of a frame stood still since the last one: the same mesh where it was (see <see cref="Pose"/>), looking the same.
/// A view whose camera holds keeps those in a picture drawn once (with its depth) and draws only the rest over it
/// each frame. Translucent meshes blend over whatever lies behind them, so they are never counted still.
/// A mesh that moved twice within <see cref="RestlessFrames"/> frames must rest that long before it counts as
/// still: a rolling ball stands where it was on a frame without a physics step (about one in six at 60 fps),
/// and a boat rocking by less than a pose step a frame holds for a few frames at a time; counted still at once,
/// either would have the kept picture drawn again twice for each such pause.
/// </summary>
public sealed class StillItems
{
    internal const int RestlessFrames = 30;
    private static readonly (int Last, int BeforeLast) NeverMoved = (int.MinValue / 2, int.MinValue / 2);

    // Frames each mesh as shown has been on the screen unchanged, this frame and the last.
    private Dictionary<Shown, int> _held = [];
    private Dictionary<Shown, int> _heldBefore = [];
    // The frames at which a mesh with that material last took a new pose, and the time before; and the meshes
    // with their materials on the screen this frame and the last (showing up is not moving).
    private readonly Dictionary<(Mesh, Material), (int Last, int BeforeLast)> _moves = [];
    private HashSet<(Mesh, Material)> _shown = [];
    private HashSet<(Mesh, Material)> _shownBefore = [];
    private HashSet<Shown> _still = [];
    private HashSet<Shown> _stillBefore = [];
    private readonly HashSet<RenderItem> _stillItems = [];
    private int _frame;

    /// <summary>Changes whenever the still meshes differ from the last frame's: a picture of them drawn at the same generation still holds.</summary>
    public int Generation { get; private set; }

    /// <summary>Whether <paramref name="item"/> of the frame last given stood still.</summary>
    public bool IsStill(RenderItem item) => _stillItems.Contains(item);

    /// <summary>Takes the next frame's meshes.</summary>
    public void Next(IReadOnlyList<RenderItem> items)
    {
        _frame++;
        (_heldBefore, _held) = (_held, _heldBefore);
        (_stillBefore, _still) = (_still, _stillBefore);
        (_shownBefore, _shown) = (_shown, _shownBefore);
        _shown.Clear();
        _held.Clear();
        _still.Clear();
        _stillItems.Clear();
        foreach (var item in items)
        {
            var entry = Shown.Of(item);
            int held = _heldBefore.GetValueOrDefault(entry) + 1;
            _held[entry] = held;
            var key = (item.Mesh, item.Material);
            _shown.Add(key);
            var moves = _moves.TryGetValue(key, out var known) ? known : NeverMoved;
            if (held == 1 && moves.Last != _frame && _shownBefore.Contains(key))
                _moves[key] = moves = (_frame, moves.Last);
            bool restless = moves.BeforeLast > _frame - RestlessFrames;
            if (!item.Material.IsTransparent && held >= (restless ? RestlessFrames : 2))
            {
                _still.Add(entry);
                _stillItems.Add(item);
            }
        }
        if (!_still.SetEquals(_stillBefore))
            Generation++;
        if (_frame % RestlessFrames == 0)
            ForgetOldMoves();
    }

    /// <summary>Lets go of meshes that have not moved for a while (gone ones among them).</summary>
    private void ForgetOldMoves()
    {
        foreach (var (key, moves) in _moves)
        {
            if (moves.Last <= _frame - RestlessFrames)
                _moves.Remove(key);
        }
    }
}
