using System.Globalization;

namespace Carreau.Game;

/// <summary>Reads a server address written "host:port" (the port defaults to the service's).</summary>
public static class ServerAddress
{
    public static bool TryParse(string text, out string host, out int port)
    {
        host = "";
        port = Net.ConnectionDefaults.Port;
        var t = text.Trim();
        if (t.Length == 0)
            return false;
        int colon = t.LastIndexOf(':');
        if (colon < 0)
        {
            host = t;
            return true;
        }
        host = t[..colon];
        return host.Length > 0 && int.TryParse(t[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536;
    }
}
