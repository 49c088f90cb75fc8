namespace Carreau.Net.Protocol;

/// <summary>
/// The data of a connection request. The server checks the application identifier and the connection key
/// before it accepts the peer; the game version keeps players of different builds apart in matchmaking.
/// </summary>
public sealed record ConnectRequest(string AppId, string ConnectionKey, string GameVersion, string NickName)
{
    private static ReadOnlySpan<byte> Magic => "CRRU"u8;

    public byte[] Encode()
    {
        var w = new PacketWriter();
        w.Write(Magic).Write(ProtocolLimits.Version)
            .Write(AppId).Write(ConnectionKey).Write(GameVersion).Write(NickName);
        return w.ToArray();
    }

    /// <summary>Decodes a request; <paramref name="versionMatches"/> tells a peer of another protocol from garbage.</summary>
    public static ConnectRequest? TryDecode(ReadOnlySpan<byte> data, out bool versionMatches)
    {
        versionMatches = false;
        if (data.Length < Magic.Length + 1 || !data[..Magic.Length].SequenceEqual(Magic))
            return null;
        versionMatches = data[Magic.Length] == ProtocolLimits.Version;
        if (!versionMatches)
            return null;
        var r = new PacketReader(data[(Magic.Length + 1)..]);
        var request = new ConnectRequest(
            r.ReadString(ProtocolLimits.MaxSettingBytes),
            r.ReadString(ProtocolLimits.MaxSettingBytes),
            r.ReadString(ProtocolLimits.MaxSettingBytes),
            r.ReadString(ProtocolLimits.MaxNameBytes));
        return r.IsValid ? request : null;
    }

    // The key is a secret: keep it out of any log line built from this record.
    public override string ToString() => $"ConnectRequest {{ GameVersion = {GameVersion}, NickName = {NickName} }}";
}
