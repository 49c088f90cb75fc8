using System.Globalization;
using System.Numerics;
using Carreau.Engine;

namespace Carreau.Game.Ui;

/// <summary>
/// Makes immediate-mode GUI drawing independent of the screen's density: picks a resolution level by dots per
/// inch (a scale factor and a folder of density-specific images), keeps a GUI matrix whose origin is the
/// screen's centre, and turns rectangles in reference units anchored to a corner or the centre into rectangles
/// under that matrix. The scene holds exactly one.
/// </summary>
public sealed class ScreenCtrl : Behaviour
{
    private const float SameVectorEpsilon = 9.99999944e-11f;

    public float[] DpiThresholds = [0f, 210f];
    public int[] ScreenWidths = [480, 960];
    public string[] ResourcePaths = ["200percent/", "200percent/"];
    public float[] ScaleFactors = [1f, 2f];
    public int CurrentLevel;
    public bool CenterMatrixOnScreen = true;
    public Matrix4x4 Matrix = Matrix4x4.Identity;
    public float MatrixAngle;
    public float PrevMatrixAngle = -1f;
    public Vector3 MatrixCenter;
    public Vector3 PrevMatrixCenter;
    public Vector3 MatrixCenterOffset;
    public Vector3 PrevMatrixCenterOffset;
    public Vector3 MatrixScale = Vector3.One;
    public Vector3 PrevMatrixScale;
    public Vector3 MatrixPosition;
    public Quaternion MatrixRotation = Quaternion.Identity;
    public int SavedScreenWidth;
    public int SavedScreenHeight;
    public bool ShowDebugInfo;

    /// <summary>The running scene's screen-scaling component; none (and a log line) when the scene has none.</summary>
    public static ScreenCtrl? Instance
    {
        get
        {
            var found = Find();
            if (found is null)
                Log.Warn("Could not locate an ScreenCtrl object. You have to have exactly one ScreenCtrl in the scene.");
            return found;
        }
    }

    public float ScaleFactor => ScaleFactors[CurrentLevel];

    /// <summary>Prefix of the density-specific resources ("200percent/").</summary>
    public string ResourcePath => ResourcePaths[CurrentLevel];

    public override void Awake()
    {
        CurrentLevel = SelectLevel(DpiThresholds, Screen.Dpi, CurrentLevel);
        UpdateMatrix();
    }

    public override void Update() => UpdateMatrix();

    public override void OnGUI()
    {
        if (!ShowDebugInfo)
            return;
        var previous = Gui.Matrix;
        Gui.Matrix = Matrix;
        Gui.Label(ScaledRectBottomRight(5, 5, 200, 40),
            string.Create(CultureInfo.InvariantCulture, $"{Screen.Width}x{Screen.Height}px @ {Screen.Dpi:0.00} dpi"));
        Gui.Matrix = previous;
    }

    /// <summary>
    /// The level for a screen of <paramref name="screenDpi"/>: the last whose threshold lies below it. A screen that
    /// reports 1 dpi or less does not know its density and keeps <paramref name="current"/>.
    /// </summary>
    public static int SelectLevel(IReadOnlyList<float> thresholds, float screenDpi, int current)
    {
        if (screenDpi <= 1f)
            return current;
        for (int i = 0; i < thresholds.Count; i++)
            if (thresholds[i] < screenDpi)
                current = i;
        return current;
    }

    /// <summary>Re-centres the matrix origin when the screen size or the centre offset changed.</summary>
    public void CheckScreenDimensions()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w == SavedScreenWidth && h == SavedScreenHeight && Same(MatrixCenterOffset, PrevMatrixCenterOffset))
            return;
        if (CenterMatrixOnScreen)
        {
            MatrixCenter.X = Nearest(w * 0.5f) + MatrixCenterOffset.X;
            MatrixCenter.Y = Nearest(h * 0.5f) + MatrixCenterOffset.Y;
        }
        SavedScreenWidth = w;
        SavedScreenHeight = h;
        PrevMatrixCenterOffset = MatrixCenterOffset;
    }

    private void UpdateMatrix()
    {
        CheckScreenDimensions();
        bool angleChanged = MatrixAngle != PrevMatrixAngle;
        if (angleChanged)
            MatrixRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MatrixAngle * MathF.PI / 180f);
        if (angleChanged || !Same(MatrixCenter, PrevMatrixCenter) || !Same(MatrixScale, PrevMatrixScale))
        {
            // Scale first, then turn, then move to the centre (row vectors: the first factor applies first).
            Matrix = Matrix4x4.CreateScale(MatrixScale) * Matrix4x4.CreateFromQuaternion(MatrixRotation) * Matrix4x4.CreateTranslation(MatrixCenter);
            PrevMatrixAngle = MatrixAngle;
            PrevMatrixCenter = MatrixCenter;
            PrevMatrixScale = MatrixScale;
        }
    }

    public Rect ScaledRect(Rect r)
    {
        float s = ScaleFactor;
        return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    public Rect ScaledRect(float x, float y, float width, float height) => ScaledRect(new Rect(x, y, width, height));

    public Rect ScaledRectTopLeft(Rect r)
    {
        float s = ScaleFactor;
        return new Rect(r.X * s - MatrixCenter.X, r.Y * s - MatrixCenter.Y, r.Width * s, r.Height * s);
    }

    public Rect ScaledRectTopLeft(float x, float y, float width, float height) => ScaledRectTopLeft(new Rect(x, y, width, height));

    public Rect ScaledRectTopRight(Rect r)
    {
        float s = ScaleFactor;
        return new Rect(FromRight(r), r.Y * s - MatrixCenter.Y, r.Width * s, r.Height * s);
    }

    public Rect ScaledRectTopRight(float x, float y, float width, float height) => ScaledRectTopRight(new Rect(x, y, width, height));

    public Rect ScaledRectBottomLeft(Rect r)
    {
        float s = ScaleFactor;
        return new Rect(r.X * s - MatrixCenter.X, FromBottom(r), r.Width * s, r.Height * s);
    }

    public Rect ScaledRectBottomLeft(float x, float y, float width, float height) => ScaledRectBottomLeft(new Rect(x, y, width, height));

    public Rect ScaledRectBottomRight(Rect r)
    {
        float s = ScaleFactor;
        return new Rect(FromRight(r), FromBottom(r), r.Width * s, r.Height * s);
    }

    public Rect ScaledRectBottomRight(float x, float y, float width, float height) => ScaledRectBottomRight(new Rect(x, y, width, height));

    public Rect ScaledRectCenter(Rect r)
    {
        float s = ScaleFactor;
        float x = Nearest(Screen.Width * 0.5f) - MatrixCenter.X + (r.X - Nearest(r.Width * 0.5f)) * s;
        float y = Nearest(Screen.Height * 0.5f) - MatrixCenter.Y + (r.Y - Nearest(r.Height * 0.5f)) * s;
        return new Rect(x, y, r.Width * s, r.Height * s);
    }

    public Rect ScaledRectCenter(float x, float y, float width, float height) => ScaledRectCenter(new Rect(x, y, width, height));

    public Rect FullScreenRect() => new(-MatrixCenter.X, -MatrixCenter.Y, Screen.Width, Screen.Height);

    public Vector2 ScaledVector2(Vector2 v) => v * ScaleFactor;

    public Vector2 ScaledVector2(float x, float y) => ScaledVector2(new Vector2(x, y));

    /// <summary>A touch position (px from the bottom-left) in the coordinates of <see cref="Matrix"/>.</summary>
    public Vector2 AlignInput(Vector2 input)
    {
        var p = new Vector3(input.X, Screen.Height - input.Y, 0f);
        if (!Matrix4x4.Invert(Matrix, out var inverse))
            return new Vector2(p.X, p.Y);
        var q = Vector3.Transform(p, inverse);
        return new Vector2(q.X, q.Y);
    }

    /// <summary>The nearest whole number, halves to the even neighbour.</summary>
    public static float Nearest(float v) => MathF.Round(v, MidpointRounding.ToEven);

    private float FromRight(Rect r) => Screen.Width - MatrixCenter.X - (r.X + r.Width) * ScaleFactor;

    private float FromBottom(Rect r) => Screen.Height - MatrixCenter.Y - (r.Y + r.Height) * ScaleFactor;

    private static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < SameVectorEpsilon;

    private static ScreenCtrl? Find()
    {
        if (Scene.Current is not { } scene)
            return null;
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy && !o.IsRemoved && o.GetComponent<ScreenCtrl>() is { } found)
                return found;
        return null;
    }
}
