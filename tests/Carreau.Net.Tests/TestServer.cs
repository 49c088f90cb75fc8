using Carreau.Engine;
using Carreau.Server;

namespace Carreau.Net.Tests;

internal static class QuietLog
{
    /// <summary>Servers come and go in every test: their info lines would only bury a failure's output.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Initialize() => Log.MinimumLevel = Log.Level.Warn;
}

/// <summary>A real room server on 127.0.0.1 and a free port, with its database in a temporary folder.</summary>
public sealed class TestServer : IDisposable
{
    public const string AppId = TestSecrets.AppId;
    public const string Key = TestSecrets.Key;

    public TestServer(ServerSettings? settings = null, string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("carreau-net-").FullName;
        Settings = (settings ?? new ServerSettings()) with
        {
            Port = 0,
            DataDirectory = DataDirectory,
            AppId = AppId,
            ConnectionKey = Key,
        };
        Server = new RoomServer(Settings);
        Server.Start();
    }

    public ServerSettings Settings { get; }
    public RoomServer Server { get; }
    public string DataDirectory { get; }
    public int Port => Server.Port;

    public void Dispose()
    {
        Server.Stop();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
