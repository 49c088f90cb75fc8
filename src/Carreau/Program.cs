using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Engine.Raylib;
using Carreau.Game;

// The desktop game: a portrait window on the logo, then the menu and the match.
return CommandLineRun.Invoke("Carreau", GameCommandLine.Root(Play), args);

static int Play(HostOptions options)
{
    RaylibBackend backend;
    try
    {
        backend = new RaylibBackend(options);
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine($"carreau: {e.Message}");
        return 1;
    }

    var first = options.Extra.TryGetValue(GameCommandLine.SceneKey, out var scene) && scene.Length > 0 ? scene : SceneNames.Launch;
    using var host = GameSetup.Start(options, backend, first);
    host.Run();
    return 0;
}
