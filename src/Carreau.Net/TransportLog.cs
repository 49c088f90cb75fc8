using System.Globalization;
using LiteNetLib;

namespace Carreau.Net;

/// <summary>
/// Sends the transport's own diagnostics to the host's log: its errors (mostly a remote peer's bad datagrams)
/// as problems, everything else as detail, so a stream of garbage never floods the log at its normal level.
/// </summary>
public sealed class TransportLog(Action<string> problem, Action<string> detail) : INetLogger
{
    /// <summary>Routes the transport's diagnostics of this process; the last call wins.</summary>
    public static void Install(Action<string> problem, Action<string> detail) => NetDebug.Logger = new TransportLog(problem, detail);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string line = "transport: " + (args.Length > 0 ? string.Format(CultureInfo.InvariantCulture, str, args) : str);
        (level == NetLogLevel.Error ? problem : detail)(line);
    }
}
