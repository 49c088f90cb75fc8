using System.Globalization;
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Throws;
using Carreau.Net.Client;

namespace Carreau.Game.Online;

// Objects created on both peers: the balls ("ble" + the ball type in four digits) and the jack ("cochonet").
public sealed partial class NetworkEngine
{

    /// <summary>
    /// Creates the resource here at once (the caller names and pushes it in the same frame) and on the peer
    /// through the server; without a room, nothing is created.
    /// </summary>
    public GameObject? NetworkInstantiate(string resource, Vector3 position, Quaternion rotation)
    {
        if (!InRoom || Template(resource) is not { } template)
            return null;
        if (!Session.Client!.Instantiate(resource, position, rotation))
            return null;
        var obj = GameObject.Instantiate(template, position, rotation);
        obj.AddComponent(new NetworkedBall { Match = Match, Remote = Remote });
        Session.Pending.Add((resource, obj));
        return obj;
    }

    /// <summary>The template a resource is made from: the jack, or the ball of the type its name carries.</summary>
    public GameObject? Template(string resource)
    {
        if (resource == NetworkResources.Jack)
            return Controller?.JackTemplate ?? Match.Controller?.JackTemplate;
        if (!resource.StartsWith(NetworkResources.BallPrefix, StringComparison.Ordinal)
            || !int.TryParse(resource.AsSpan(NetworkResources.BallPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int type))
            return null;
        var balls = GameObject.Find(ObjectNames.PlayerLauncher)?.GetComponent<PlayerThrow>()?.BallTemplates;
        return balls is not null && type >= 0 && type < balls.Length ? balls[type] : null;
    }

    private void OnObjectInstantiated(NetworkedObject net)
    {
        if (net.IsMine)
        {
            // This game made the object when it asked for it: tie the two together.
            int i = Session.Pending.FindIndex(p => p.Resource == net.ResourceName);
            if (i < 0 || Session.Pending[i].Object.IsRemoved)
            {
                if (i >= 0)
                    Session.Pending.RemoveAt(i);
                Session.Client?.Destroy(net);
                return;
            }
            var own = Session.Pending[i].Object;
            Session.Pending.RemoveAt(i);
            Track(net, own);
            return;
        }
        if (Scene.Current is null || Template(net.ResourceName) is not { } template)
        {
            Log.Warn($"online: the peer created an unknown object \"{net.ResourceName}\"; ignored");
            return;
        }
        // Only what the match waits for is made here: the peer's jack before a round's jack, its ball during its
        // turn, one of each, and no more than a match can hold; the rest is never made.
        Session.PeerCopies.RemoveAll(c => c.Object.IsRemoved);
        bool jack = net.ResourceName == NetworkResources.Jack;
        if (!(jack ? WaitsForPeerJack() : WaitsForPeerBall()) || Session.PeerCopies.Count >= NetworkWorld.MaxObjects)
        {
            Log.Info($"online: the peer's \"{net.ResourceName}\" is not expected in phase {Match.Phase} ({Session.PeerCopies.Count} kept); ignored");
            return;
        }
        var obj = GameObject.Instantiate(template, NetworkWorld.Clamp(net.Position), NetworkWorld.Normalize(net.Rotation));
        Session.PeerCopies.Add((obj, jack));
        var observable = obj.AddComponent(new NetworkedBall { Match = Match, Remote = Remote });
        Track(net, obj);
        observable.OnNetworkInstantiate(net.ResourceName);
    }

    /// <summary>
    /// The round's jack is the peer's to throw and there is none on the pitch yet: from the round's start (the
    /// peer may pass the ready handshake first) to the jack phase of the peer.
    /// </summary>
    private bool WaitsForPeerJack() =>
        Match.Phase is MatchPhase.RoundStart or MatchPhase.OnlineFirstTurn or MatchPhase.OnlineReady or MatchPhase.PeerJack
        && !ThrowsOwnJack && GameObject.Find(NetworkResources.Jack) is null && !Session.PeerCopies.Any(c => c.Jack);

    /// <summary>The peer's turn is on and its ball has not come yet: the remote throw takes one ball.</summary>
    private bool WaitsForPeerBall() =>
        Match.Phase == MatchPhase.PlayerThrow && Match.RemoteRecord.Step is ThrowStep.TurnGiven or ThrowStep.Aiming;

    private void Track(NetworkedObject net, GameObject obj)
    {
        var observable = obj.GetComponent<NetworkedBall>()!;
        observable.View = net;
        net.Bind(observable);
        Session.Live[net] = obj;
    }

    /// <summary>
    /// The owner removed its object or left with it: its copy goes too, with its markers, unless the match has
    /// already timed its removal (a ball the thrower reported out of play shows a second more, with its marker).
    /// </summary>
    private void OnObjectDestroyed(NetworkedObject net)
    {
        if (!Session.Live.Remove(net, out var obj) || net.IsMine)
            return;
        var observable = obj.GetComponent<NetworkedBall>();
        observable?.Release();
        if (observable is { RemovalTimed: true })
            return;
        if (obj.GetComponent<BallBehaviour>() is { } slow)
        {
            GameObject.Destroy(slow.RankMarker);
            GameObject.Destroy(slow.OutMarker);
        }
        GameObject.Destroy(obj);
    }

    /// <summary>Objects the match removed: the peer removes its copy of this game's ones; the others stop following.</summary>
    private void ForgetRemovedObjects()
    {
        Session.Pending.RemoveAll(p => p.Object.IsRemoved);
        if (Session.Live.Count == 0)
            return;
        foreach (var (net, obj) in Session.Live.ToArray())
        {
            if (!obj.IsRemoved)
                continue;
            Session.Live.Remove(net);
            net.Unbind();
            if (net.IsMine)
                Session.Client?.Destroy(net);
        }
    }

    /// <summary>
    /// The peer's objects follow its stream only while the peer throws them; once this game throws, every body
    /// on its pitch is simulated here, so its own ball can knock the peer's balls and the jack.
    /// </summary>
    private void FollowOnlyTheThrower()
    {
        bool localThrow = Match.Phase == MatchPhase.Jack || Match.Player1Record.Step is ThrowStep.Aiming or ThrowStep.Thrown or ThrowStep.TurnGiven
            || Session.Team is not null && Match.ComputerRecord.Step is ThrowStep.Aiming or ThrowStep.Thrown or ThrowStep.TurnGiven;
        if (!localThrow)
            return;
        foreach (var obj in Session.Live.Values)
            obj.GetComponent<NetworkedBall>()?.Release();
    }

}
