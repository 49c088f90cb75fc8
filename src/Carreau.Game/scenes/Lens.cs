using Carreau.Engine;
using Carreau.Engine.Rendering;

namespace Carreau.Game.Scenes;

/// <summary>
/// The main camera's field of view, chosen by the window's shape. From the throwing stance the far end of the
/// pitch lies about 10° above the view's centre and the resting arrow about 19° below it; a portrait window
/// keeps both in view at 50° (the far end well under the HUD, the arrow above the stance buttons), a landscape
/// window is already wide and narrows to 40° so that the jack and the balls are not lost in the scenery.
/// </summary>
public sealed class Lens : Behaviour
{
    public const float PortraitFieldOfView = 50f, LandscapeFieldOfView = 40f;

    /// <summary>Vertical field of view in degrees for a window of this width ÷ height.</summary>
    public static float FieldOfView(float aspect)
    {
        const float portrait = 0.75f, landscape = 1.3f;
        float t = Math.Clamp((aspect - portrait) / (landscape - portrait), 0f, 1f);
        return PortraitFieldOfView + (LandscapeFieldOfView - PortraitFieldOfView) * t;
    }

    public override void Update()
    {
        if (GameObject.GetComponent<Camera>() is { } camera && Screen.Height > 0)
            camera.FieldOfView = FieldOfView((float)Screen.Width / Screen.Height);
    }
}
