/*
 * Implements each member of IPlatformBackend by handing it to the wrapped backend, so a subclass
 * overrides only what it changes. FixedFrameTime and Render are the virtual ones, and an override
 * of Render must call Inner itself for the frame to reach the wrapped window. A wrapper is a
 * backend too, so several can be stacked.
 */
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Rendering;

namespace Carreau.Bench;

/// <summary>A window that passes everything to <paramref name="inner"/>: the benches' windows change one thing of it.</summary>
public abstract class ForwardingBackend(IPlatformBackend inner) : IPlatformBackend
{
    protected IPlatformBackend Inner { get; } = inner;

    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    public float Dpi => Inner.Dpi;
    public virtual float? FixedFrameTime => Inner.FixedFrameTime;
    public double RealTime => Inner.RealTime;
    public IAudioBackend Audio => Inner.Audio;
    public bool DrawsScene => Inner.DrawsScene;
    public GraphicsQuality SuggestedQuality => Inner.SuggestedQuality;
    public SettingsStore? Settings => Inner.Settings;

    public bool Fullscreen
    {
        get => Inner.Fullscreen;
        set => Inner.Fullscreen = value;
    }

    public InputSnapshot PollInput() => Inner.PollInput();
    public void WaitUntil(double realTime) => Inner.WaitUntil(realTime);
    public virtual void Render(RenderFrame frame) => Inner.Render(frame);
    public void RequestScreenshot(string path) => Inner.RequestScreenshot(path);
    /// <summary>
    /// Disposes the wrapped backend as well, so disposing the outermost wrapper is enough for a
    /// whole stack.
    /// </summary>
    public void Dispose() => Inner.Dispose();
}
