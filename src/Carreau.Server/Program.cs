using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Server;
using Carreau.Server.Service;

return CommandLineRun.Invoke("Carreau.Server", ServerCommandLine.Root(Environment.GetEnvironmentVariable, Serve), args);

static int Serve(ServerSettings settings)
{
    if (settings.ImportLeaderboard is { } file)
        return Import(file, settings.Redis!, settings.RedisPassword);
    using var server = new RoomServer(settings);
    try
    {
        server.Start();
    }
    catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
    {
        Log.Error($"cannot start: {e.Message} ({settings})");
        return 1;
    }
    Log.Info($"settings: {settings}");
    using var notifier = SystemdNotifier.FromEnvironment(Environment.GetEnvironmentVariable);
    notifier?.Ready($"listening on UDP port {server.Port}");

    using var stop = new ManualResetEventSlim();
    const int ReceiveStalledExit = 3;
    int exitCode = 0;
    // A server deaf to its players is no use to them: it says goodbye (sending still works) and exits for its supervisor.
    server.ReceiveStalled += () =>
    {
        exitCode = ReceiveStalledExit;
        stop.Set();
    };
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.Set();
    };
    using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
        System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
    stop.Wait();
    notifier?.Stopping("telling the players the server is shutting down");
    server.Stop();
    return exitCode;
}

static int Import(string file, string redis, string? password)
{
    try
    {
        var (read, taken) = Carreau.Server.Leaderboard.LeaderboardImport.Run(file, redis, password);
        Log.Info($"leaderboard import: {read} players read from {file}, {taken} of them better than the Redis board and taken");
        return 0;
    }
    catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or Carreau.Server.Leaderboard.LeaderboardUnavailableException
        or AggregateException or StackExchange.Redis.RedisException or TimeoutException)
    {
        Log.Error($"leaderboard import failed: {e.Message}");
        return 1;
    }
}
