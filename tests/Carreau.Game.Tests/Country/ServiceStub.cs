using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Carreau.Game.Tests.Country;

/// <summary>
/// The reverse-geocoding and IP geolocation services played by a real HTTP listener on 127.0.0.1. Each request is
/// recorded and answered by <see cref="Respond"/>; a reply marked <see cref="StubReply.Never"/> is held until disposal.
/// </summary>
public sealed class ServiceStub : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    public ServiceStub()
    {
        (_listener, BaseUrl) = Listen();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>Path and query of every request, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The reply to a request, by its path.</summary>
    public Func<string, StubReply> Respond { get; set; } = _ => new StubReply(404, "");

    public IEnumerable<string> Paths => Requests.Select(r => r.Split('?')[0]);

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static (HttpListener, string) Listen()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var http = new HttpListener();
            string url = $"http://127.0.0.1:{port}/";
            http.Prefixes.Add(url);
            try
            {
                http.Start();
                return (http, url.TrimEnd('/'));
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                http.Close();
            }
        }
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        string target = context.Request.Url!.PathAndQuery;
        Requests.Enqueue(target);
        var reply = Respond(context.Request.Url.AbsolutePath);
        try
        {
            if (reply.Never)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            var body = Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body, _stop.Token);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            context.Response.Abort();
        }
    }
}

public sealed record StubReply(int Status, string Body, bool Never = false)
{
    public static StubReply Ok(string body) => new(200, body);

    public static readonly StubReply Silent = new(200, "", Never: true);
}
