using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Carreau.Server.Cluster;

/// <summary>
/// What another node needs to take a running two-player room over when its node dies: the seats (the hash of each
/// seat's token, never the token), the master, the referee's view of the game and the networked objects. Kept in
/// Redis as JSON, rewritten when it changes (the room filling, each count and game-over event, each object made
/// or removed), never for the objects' movement. The clients keep the match itself, and resume it where it stood.
/// A rated game stays rated on the node that takes it over.
/// </summary>
internal sealed record GameRecord(
    string Name, string GameVersion, int Size, int MasterActor, int NextActor, int NextObject,
    SeatRecord[] Seats, MatchReferee.Snapshot? Referee, ObjectRecord[] Objects, bool Rated = false)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    public static GameRecord? FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<GameRecord>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// How far the recorded next object number runs ahead of the room's own. A creation reaches the other seat
    /// before the record holding it reaches Redis, so a node dying in between leaves both clients with an object
    /// its record never had; the node taking over starts past every number that node may have handed out.
    /// </summary>
    public const int ObjectNumbersAhead = 1024;

    /// <summary>The room as it stands; under the room's lock.</summary>
    public static GameRecord Of(GameRoom room, TimeSpan now) => new(
        room.Name, room.GameVersion, room.MaxPlayers, room.MasterActor, room.NextActor, room.NextObjectId + ObjectNumbersAhead,
        [.. room.Players.Values.Select(p => new SeatRecord(p.ActorNumber, p.SeatTokenHash, p.NickName,
            p.Link is { } l ? Convert.ToHexString(l.Key) : null, p.Link?.Name, p.ResumeBase))],
        room.Referee?.Save(now),
        [.. room.Objects.Values.Select(o => new ObjectRecord(o.NetworkId, o.OwnerActor, o.ResourceName,
            [o.Position.X, o.Position.Y, o.Position.Z], [o.Rotation.X, o.Rotation.Y, o.Rotation.Z, o.Rotation.W]))],
        room.Rated);
}

/// <param name="Base">How many room messages the seat's client had sent before every seat was taken (they reached nobody).</param>
internal sealed record SeatRecord(int Actor, string TokenHash, string NickName, string? LinkKey, string? LinkName, long Base);

internal sealed record ObjectRecord(int NetworkId, int OwnerActor, string ResourceName, float[] Position, float[] Rotation)
{
    public NetworkedObjectRecord ToObject() => new(NetworkId, OwnerActor, ResourceName,
        Position is [var x, var y, var z] ? new Vector3(x, y, z) : Vector3.Zero,
        Rotation is [var a, var b, var c, var d] ? new Quaternion(a, b, c, d) : Quaternion.Identity);
}
