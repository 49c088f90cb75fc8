using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Rendering;

namespace Carreau.Bench;

/// <summary>
/// A window whose frames each take <paramref name="step"/> seconds of game time however long they really take,
/// so that a run shows the same frames on any machine: pictures of two builds can be compared pixel by pixel.
/// </summary>
public sealed class FixedStepBackend(IPlatformBackend inner, float step) : IPlatformBackend
{
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public float Dpi => inner.Dpi;
    public float? FixedFrameTime => step;
    public double RealTime => inner.RealTime;
    public IAudioBackend Audio => inner.Audio;
    public bool DrawsScene => inner.DrawsScene;
    public GraphicsQuality SuggestedQuality => inner.SuggestedQuality;
    public SettingsStore? Settings => inner.Settings;

    public bool Fullscreen
    {
        get => inner.Fullscreen;
        set => inner.Fullscreen = value;
    }

    public InputSnapshot PollInput() => inner.PollInput();
    public void WaitUntil(double realTime) => inner.WaitUntil(realTime);
    public void Render(RenderFrame frame) => inner.Render(frame);
    public void RequestScreenshot(string path) => inner.RequestScreenshot(path);
    public void Dispose() => inner.Dispose();
}
