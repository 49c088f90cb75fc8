using Carreau.Server;

namespace Carreau.Net.Tests;

/// <summary>A fresh real server and three real clients for each test.</summary>
public abstract class LiveServerTest(ServerSettings? settings = null) : IDisposable
{
    protected TestServer Server { get; } = new(settings);
    protected TestClient A { get; } = new();
    protected TestClient B { get; } = new();
    protected TestClient C { get; } = new();

    public void Dispose()
    {
        A.Dispose();
        B.Dispose();
        C.Dispose();
        Server.Dispose();
        GC.SuppressFinalize(this);
    }
}
