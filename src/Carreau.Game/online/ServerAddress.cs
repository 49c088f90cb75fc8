using System.Globalization;
using Carreau.Engine;

namespace Carreau.Game.Online;

/// <summary>The room server's address as the player writes it: "host:port".</summary>
public static class ServerAddress
{
    /// <summary>Host and port of <paramref name="address"/>; the local server when it does not read as one.</summary>
    public static (string Host, int Port) Parse(string address)
    {
        int colon = address.LastIndexOf(':');
        if (colon > 0 && int.TryParse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            && port is >= 1 and <= 65535)
            return (address[..colon].Trim(), port);
        Log.Warn($"online: the server address \"{address}\" is not host:port; using {NetworkEngine.DefaultServer}");
        return ("127.0.0.1", Net.ConnectionDefaults.Port);
    }
}
