using System.Numerics;

namespace Carreau.Net.Client;

/// <summary>
/// An object created on every peer of the room from a resource name. The game creates its own object when
/// told of it and binds it here; from then on the client sends the owner's state and moves the others' copies.
/// </summary>
public sealed class NetworkedObject
{
    private readonly StateSmoother _smoother = new();

    internal NetworkedObject(int networkId, int ownerActor, string resourceName, Vector3 position, Quaternion rotation, bool isMine)
    {
        NetworkId = networkId;
        OwnerActorNumber = ownerActor;
        ResourceName = resourceName;
        Position = position;
        Rotation = rotation;
        IsMine = isMine;
        _smoother.Receive(position, rotation, Vector3.Zero, 0);
    }

    public int NetworkId { get; }
    public int OwnerActorNumber { get; }
    public string ResourceName { get; }

    /// <summary>True on the owner's peer, which simulates the object and sends its state.</summary>
    public bool IsMine { get; }

    /// <summary>Where the object was created, or, for a peer that joined later, where it last was.</summary>
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }

    public INetworkedTransform? Transform { get; private set; }

    /// <summary>Ties the game's object to this one. On another player's object the body becomes kinematic.</summary>
    public void Bind(INetworkedTransform transform)
    {
        Transform = transform;
        if (!IsMine)
        {
            transform.Kinematic = true;
            _smoother.Snap(transform);
        }
    }

    /// <summary>Stops syncing, for instance when the game removed its object locally.</summary>
    public void Unbind() => Transform = null;

    // Owner side: what was last sent, to skip repeats of an object at rest.
    internal Vector3 SentPosition;
    internal Quaternion SentRotation;
    internal Vector3 SentVelocity;
    internal double SentAt = double.NegativeInfinity;

    internal void ReceiveState(Vector3 position, Quaternion rotation, Vector3 velocity, double now) =>
        _smoother.Receive(position, rotation, velocity, now);

    internal void Smooth(double now, double dt)
    {
        if (Transform is { } t)
            _smoother.Apply(t, now, dt);
    }
}
