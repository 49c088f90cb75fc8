using System.Globalization;
using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Match;
using Carreau.Game.Throws;
using Carreau.Net.Client;

namespace Carreau.Game.Online;

/// <summary>
/// On every networked ball and jack: the client reads the owner's body through it and, on the other peer,
/// moves the copy through it while the owner throws. It also hands a copy made here to the remote-throw
/// controller (a ball) or the match controller (the jack).
/// </summary>
public sealed class NetworkedBall : Behaviour, INetworkedTransform
{
    /// <summary>The match this plays in (set by the scene, or by whoever makes the object).</summary>
    public MatchState Match = null!;

    /// <summary>The remote player's stand-in, which adopts the peer's ball (set by the network engine).</summary>
    public RemoteThrow? Remote;

    public NetworkedObject? View;

    /// <summary>The copy follows the owner's stream (its body is kinematic); otherwise it is simulated here.</summary>
    public bool Following;

    /// <summary>The match has timed this copy's removal (a ball reported out of play goes a second later, with its marker).</summary>
    public bool RemovalTimed;

    private Vector3 _streamVelocity;

    private Rigidbody? Body => GameObject.GetComponent<Rigidbody>();

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (Following)
                Transform.Position = NetworkWorld.Clamp(value);
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (Following)
                Transform.Rotation = NetworkWorld.Normalize(value);
        }
    }

    /// <summary>The body's velocity; on a following copy the owner's, which the body does not integrate.</summary>
    public Vector3 Velocity
    {
        get => Following ? _streamVelocity : Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (Following)
                _streamVelocity = NetworkWorld.ClampSpeed(value);
        }
    }

    public bool Kinematic
    {
        get => Following;
        set
        {
            Following = value;
            if (Body is { } body)
                body.IsKinematic = value;
        }
    }

    /// <summary>Stops following the owner: from now on the body lies still and is simulated on this game.</summary>
    public void Release()
    {
        if (!Following)
            return;
        Kinematic = false;
        if (Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// A copy of the peer's object was made here, one the match waits for (the network engine makes no other): a
    /// ball during the peer's throw, or the peer's jack.
    /// </summary>
    public void OnNetworkInstantiate(string name)
    {
        if (name.StartsWith(NetworkResources.BallPrefix, StringComparison.Ordinal))
        {
            if (int.TryParse(name.AsSpan(NetworkResources.BallPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int type)
                && type is >= 0 and < 6)
                Match.RemoteRecord.BallType = type;
            Remote?.TakeRemoteBall(GameObject);
        }
        if (name.StartsWith(NetworkResources.Jack, StringComparison.Ordinal))
            Match.Controller?.TakeRemoteJack(GameObject);
    }
}
