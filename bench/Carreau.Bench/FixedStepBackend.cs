using Carreau.Engine;

namespace Carreau.Bench;

/// <summary>
/// A window whose frames each take <paramref name="step"/> seconds of game time however long they really take,
/// so that a run shows the same frames on any machine: pictures of two builds can be compared pixel by pixel.
/// </summary>
public sealed class FixedStepBackend(IPlatformBackend inner, float step) : ForwardingBackend(inner)
{
    public override float? FixedFrameTime => step;
}
