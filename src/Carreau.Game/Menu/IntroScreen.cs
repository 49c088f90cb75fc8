using Carreau.Engine;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Menu;

/// <summary>The launch scene: the logo in the middle of the screen, then the menu 2.5 s after the app started.</summary>
public sealed class IntroScreen : Behaviour
{
    public const float Delay = 2.5f;

    public Texture? Logo;
    public float StartedAt;
    public bool Loaded;

    public override void Start() => Loaded = false;

    public override void OnGUI()
    {
        if (Loaded)
            return;
        if (Logo is not null)
            Gui.DrawTexture(LogoRect(Screen.Width, Screen.Height), Logo, ScaleMode.ScaleToFit, alphaBlend: false);
        if (Application.RunningTime > StartedAt + Delay)
        {
            SceneManager.LoadScene(SceneNames.Menu);
            Loaded = true;
        }
    }

    /// <summary>The logo's rectangle: 390 × 244 design px scaled by W ÷ 640, centred.</summary>
    public static Rect LogoRect(int width, int height)
    {
        float a = width / 640f;
        return new Rect(width / 2 - a * 390 * 0.5f, height / 2 - a * 244 * 0.5f, a * 390, a * 244);
    }
}
