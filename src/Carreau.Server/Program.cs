using Carreau.Engine;
using Carreau.Server;

if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(ServerSettings.Usage);
    return 0;
}

ServerSettings settings;
try
{
    settings = ServerSettings.Parse(args, Environment.GetEnvironmentVariable);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerSettings.Usage);
    return 2;
}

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

using var stop = new ManualResetEventSlim();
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
server.Stop();
return 0;
