using System.Numerics;

namespace Carreau.Net.Client;

/// <summary>
/// The game's side of a networked object: the client reads it on the owner's peer and writes it on the others.
/// The game implements it over its rigid body. On a non-owning peer the client sets <see cref="Kinematic"/>,
/// so the body follows the owner's state instead of simulating on its own.
/// </summary>
public interface INetworkedTransform
{
    Vector3 Position { get; set; }
    Quaternion Rotation { get; set; }
    Vector3 Velocity { get; set; }
    bool Kinematic { get; set; }
}
