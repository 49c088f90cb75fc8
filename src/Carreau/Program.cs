using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Engine.Raylib;
using Carreau.Game;

// The desktop game: a portrait window on the logo, then the menu and the match.
return CommandLineRun.Invoke("Carreau", GameCommandLine.Root(Play), args);

static int Play(HostOptions options)
{
    if (options.ScreenshotPath is { } shot && ScreenshotTarget.Prepare(shot) is { } unwritable)
        return Fail(unwritable);
    RaylibBackend backend;
    try
    {
        backend = new RaylibBackend(options);
    }
    catch (InvalidOperationException e)
    {
        return Fail(e.Message);
    }

    using (var host = GameSetup.Start(options, backend, GameCommandLine.FirstScene(options)))
        host.Run();
    return options.ScreenshotPath is { } written && ScreenshotTarget.Check(written) is { } missing ? Fail(missing) : 0;
}

static int Fail(string message)
{
    Console.Error.WriteLine($"carreau: {message}");
    return 1;
}
