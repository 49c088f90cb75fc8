using System.Numerics;

namespace Carreau.Net.Client;

/// <summary>An <see cref="INetworkedTransform"/> that is only data, for hosts without an engine: tools, tests, load tests.</summary>
public sealed class PlainTransform : INetworkedTransform
{
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Velocity { get; set; }
    public bool Kinematic { get; set; }
}
