using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Net.Client;

namespace Carreau.Game.Online;

/// <summary>
/// A spectator's copy of a ball or the jack: never simulated here, it goes where its owner's stream says, and where
/// a throw's report puts it. A reported place holds until the owner's stream shows the body moving again: the stream
/// of a body knocked on its owner's peer may have parted from the thrower's, whose report is the match's word.
/// </summary>
public sealed class WatchedBody : Behaviour, INetworkedTransform
{
    // Slower than this, a streamed body is settling, not thrown or knocked.
    private const float MovingSpeed = 0.5f;

    private Vector3 _velocity, _velocityAtPlace;
    private bool _placed;

    /// <summary>Puts the body where a throw's report says it came to rest.</summary>
    public void Place(Vector3 at)
    {
        Transform.Position = NetworkWorld.Clamp(at);
        _placed = true;
        _velocityAtPlace = _velocity;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!_placed)
                Transform.Position = NetworkWorld.Clamp(value);
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = NetworkWorld.Normalize(value);
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = NetworkWorld.ClampSpeed(value);
            if (_placed && _velocity != _velocityAtPlace && _velocity.Length() > MovingSpeed)
                _placed = false;
        }
    }

    public bool Kinematic
    {
        get => true;
        set
        {
            if (GameObject.GetComponent<Rigidbody>() is { } body)
                body.IsKinematic = true;
        }
    }
}
