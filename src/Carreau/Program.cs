using Carreau.Engine;
using Carreau.Engine.Raylib;
using Carreau.Game;

// The desktop game: a portrait window on the logo, then the menu and the match.
HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine($"carreau: {e.Message}");
    Console.Error.WriteLine("usage: Carreau [--size WxH] [--lang en|fr] [--settings DIR] [--data DIR] [--seed N] [--screenshot FILE --quit-after SECONDS] [--server HOST:PORT]");
    return 2;
}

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

// "--scene NAME" starts in another scene (screenshots, benchmarks).
var first = options.Extra.TryGetValue("scene", out var scene) && scene.Length > 0 ? scene : SceneNames.Launch;
using var host = GameSetup.Start(options, backend, first);
host.Run();
return 0;
