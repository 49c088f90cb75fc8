using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Carreau.Server.Metrics;

/// <summary>
/// The server's HTTP port for its operators: <c>GET /metrics</c> in the Prometheus text format and <c>GET /healthz</c>
/// for load balancers (200 while the server takes players, 503 once it drains or cannot hear them). It answers one
/// request per connection and closes it, as scrapers and health checks expect of a small exporter; it reads no body,
/// and a client that keeps its request back, or sends a long one, is cut off.
/// </summary>
internal sealed class MetricsEndpoint : IDisposable
{
    private const int MaxRequestBytes = 8 * 1024;
    private const int MaxConcurrentRequests = 16;
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener;
    private readonly Func<Stream, CancellationToken, Task> _writeMetrics;
    private readonly Func<string?> _unhealthy;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _slots = new(MaxConcurrentRequests);
    private readonly Task _accepting;

    /// <param name="writeMetrics">Writes the current metrics as Prometheus text.</param>
    /// <param name="unhealthy">Why the server should get no players now, or null while it takes them.</param>
    private MetricsEndpoint(TcpListener listener, Func<Stream, CancellationToken, Task> writeMetrics, Func<string?> unhealthy)
    {
        _listener = listener;
        _writeMetrics = writeMetrics;
        _unhealthy = unhealthy;
        _accepting = Task.Run(AcceptAsync);
    }

    /// <summary>The TCP port listened on (the one given, or the free one picked for port 0).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Listens on <paramref name="endpoint"/>; throws a <see cref="SocketException"/> when it cannot be bound.</summary>
    public static MetricsEndpoint Start(IPEndPoint endpoint, Func<Stream, CancellationToken, Task> writeMetrics, Func<string?> unhealthy)
    {
        var listener = new TcpListener(endpoint);
        listener.Start();
        return new MetricsEndpoint(listener, writeMetrics, unhealthy);
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (_stop.IsCancellationRequested)
                    return;
                continue;
            }
            // More requests at once than any scraper makes: the extra ones are closed unanswered.
            if (!_slots.Wait(0))
            {
                client.Dispose();
                continue;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            using (client)
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                timeout.CancelAfter(RequestTimeout);
                var stream = client.GetStream();
                if (await ReadRequestLineAsync(stream, timeout.Token).ConfigureAwait(false) is not { } requestLine)
                    return;
                await AnswerAsync(stream, requestLine, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went, was too slow, or the server stops: nothing to answer.
        }
        finally
        {
            _slots.Release();
        }
    }

    /// <summary>The request's first line, once the whole head has come; null for a head too long or a closed connection.</summary>
    private static async Task<string?> ReadRequestLineAsync(NetworkStream stream, CancellationToken cancel)
    {
        var head = new byte[MaxRequestBytes];
        int length = 0;
        while (length < head.Length)
        {
            int read = await stream.ReadAsync(head.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0)
                return null;
            length += read;
            int end = head.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                int firstLine = head.AsSpan(0, end).IndexOf("\r\n"u8);
                return Encoding.ASCII.GetString(head, 0, firstLine < 0 ? end : firstLine);
            }
        }
        return null;
    }

    private async Task AnswerAsync(NetworkStream stream, string requestLine, CancellationToken cancel)
    {
        var parts = requestLine.Split(' ');
        string method = parts[0];
        string path = parts.Length > 1 ? parts[1].Split('?')[0] : "";
        if (method is not ("GET" or "HEAD"))
        {
            await WriteAsync(stream, 405, "Method Not Allowed", "text/plain; charset=utf-8", "GET or HEAD only\n"u8.ToArray(), head: false, cancel).ConfigureAwait(false);
            return;
        }
        bool head = method == "HEAD";
        switch (path)
        {
            case "/metrics":
                using (var body = new MemoryStream())
                {
                    await _writeMetrics(body, cancel).ConfigureAwait(false);
                    await WriteAsync(stream, 200, "OK", "text/plain; version=0.0.4; charset=utf-8", body.ToArray(), head, cancel).ConfigureAwait(false);
                }
                break;
            case "/healthz":
                if (_unhealthy() is { } reason)
                    await WriteAsync(stream, 503, "Service Unavailable", "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(reason + "\n"), head, cancel).ConfigureAwait(false);
                else
                    await WriteAsync(stream, 200, "OK", "text/plain; charset=utf-8", "ok\n"u8.ToArray(), head, cancel).ConfigureAwait(false);
                break;
            default:
                await WriteAsync(stream, 404, "Not Found", "text/plain; charset=utf-8", "/metrics or /healthz\n"u8.ToArray(), head, cancel).ConfigureAwait(false);
                break;
        }
    }

    private static async Task WriteAsync(NetworkStream stream, int status, string statusText, string contentType, byte[] body, bool head, CancellationToken cancel)
    {
        string header = $"HTTP/1.1 {status} {statusText}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\n" +
            "Cache-Control: no-store\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), cancel).ConfigureAwait(false);
        if (!head)
            await stream.WriteAsync(body, cancel).ConfigureAwait(false);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The accept loop ends with the listener either way.
        }
        _stop.Dispose();
    }
}
