using System.Numerics;
using Carreau.Engine;

namespace Carreau.Game.Online;

// The match events sent to the peer. Without a room to send to, each send does nothing.
public sealed partial class NetworkEngine
{
    /// <summary>Whether this device is the room's master client.</summary>
    public bool IsMasterClient => false;

    /// <summary>Whether there is a room with a peer to send to.</summary>
    public bool InRoom => false;

    public void Disconnect() { }

    public void LeaveRoom() { }

    public void SendMStepUpdate(int m) { }

    public void SendPturnUpdate() { }

    public void SendCochonetDoneUpdate(int m) { }

    public void SendScoreUpdate() { }

    public void SendIBUpdate() { }

    public void SendTimgUpdate(int timg) { }

    public void sendFinishUpdate(int next) { }

    /// <summary>Creates the resource on every peer of the room; without a room, nothing is created.</summary>
    public GameObject? NetworkInstantiate(string resource, Vector3 position, Quaternion rotation) => null;
}
