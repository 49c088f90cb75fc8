using System.Net.Sockets;
using System.Text;

namespace Carreau.Server.Service;

/// <summary>
/// Tells a service manager (systemd, with <c>Type=notify</c>) how the server stands, over the Unix datagram socket
/// it names in <c>$NOTIFY_SOCKET</c>: ready once the port is open, stopping while the rooms are told goodbye. A name
/// beginning with '@' is in the abstract namespace. Outside a service manager there is no socket and nothing is sent.
/// </summary>
public sealed class SystemdNotifier : IDisposable
{
    private readonly Socket _socket;
    private readonly UnixDomainSocketEndPoint _manager;

    private SystemdNotifier(string path)
    {
        _socket = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        _manager = new UnixDomainSocketEndPoint(path.StartsWith('@') ? "\0" + path[1..] : path);
    }

    /// <summary>The notifier for the socket the environment names; null when it names none.</summary>
    public static SystemdNotifier? FromEnvironment(Func<string, string?> environment) =>
        environment("NOTIFY_SOCKET") is { Length: > 1 } path && (path[0] is '/' or '@') ? new SystemdNotifier(path) : null;

    /// <summary>The server listens: the manager starts what waits for it and takes <paramref name="status"/> as its status line.</summary>
    public void Ready(string status) => Send($"READY=1\nSTATUS={status}\nMAINPID={Environment.ProcessId}");

    /// <summary>The server has begun to stop: its players are being told it is shutting down.</summary>
    public void Stopping(string status) => Send($"STOPPING=1\nSTATUS={status}");

    /// <summary>
    /// Sends one notification; a manager that went away is no reason to stop serving, so a failure is only logged.
    /// </summary>
    public void Send(string state)
    {
        try
        {
            _socket.SendTo(Encoding.UTF8.GetBytes(state), _manager);
        }
        catch (SocketException e)
        {
            Log.Warn($"service manager notification failed: {e.Message}");
        }
    }

    public void Dispose() => _socket.Dispose();
}
