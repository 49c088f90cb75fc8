using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Ui;

/// <summary>A picture that spins in the GUI while it is switched on (while a scene loads).</summary>
public sealed class LoadingIndicator : Behaviour
{
    public bool Spinning;
    public Quaternion Rotation = Quaternion.Identity;
    public Matrix4x4 Matrix = Matrix4x4.Identity;
    public float SpeedFactor = 200f;
    public Texture? Picture;
    public Rect TexRect = new(0, 0, 32, 32);
    public Vector2 Offset;

    public override void Start()
    {
        if (Picture is not { } designed)
            return;
        // The rectangle keeps the design picture's size; the picture drawn is its variant for the screen's density.
        TexRect = TexRect with { Width = designed.Width, Height = designed.Height };
        Picture = ScreenCtrl.Instance is { } screen ? Resources.Load<Texture>(screen.ResourcePath + designed.Name) : null;
        if (Picture is null)
            Log.Warn($"no spinner picture for {designed.Name} at this screen density");
    }

    /// <summary>Spins at the position given by the scene (in reference units, see <see cref="Offset"/>).</summary>
    public void Show() => Show(Vector2.Zero);

    public void Show(Vector2 pos)
    {
        Offset = pos;
        Spinning = true;
    }

    public void Hide() => Spinning = false;

    public override void OnGUI()
    {
        if (!Spinning || Picture is null || ScreenCtrl.Instance is not { } screen)
            return;
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.Now * SpeedFactor * MathF.PI / 180f);
        var t = screen.MatrixCenter - new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0) + new Vector3(Offset.X, Offset.Y, 0) * screen.ScaleFactor;
        Matrix = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(t);
        var previous = Gui.Matrix;
        Gui.Matrix = Matrix;
        Gui.DrawTexture(screen.ScaledRectCenter(TexRect), Picture);
        Gui.Matrix = previous;
    }
}
