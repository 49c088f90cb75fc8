using System.Runtime.InteropServices;

namespace Carreau.Engine.Tests.Hosting;

/// <summary>
/// A build for no runtime identifier carries only the native libraries of the machine it was built on (its
/// runtime identifier and the families the runtime falls back to there), not the packages' 28 platforms.
/// </summary>
public sealed class BuildOutputNativesTests
{
    [Fact]
    public void TestOutput_CarriesOnlyThisMachinesNatives_AndAllTheEngineNeeds()
    {
        string rid = RuntimeInformation.RuntimeIdentifier;
        string arch = rid[(rid.LastIndexOf('-') + 1)..];
        string system = rid[..rid.LastIndexOf('-')];
        string family = system.Split('-')[0];
        string[] kept = [rid, system, $"{family}-{arch}", family, $"unix-{arch}", "unix", "any"];
        var runtimes = Path.Combine(AppContext.BaseDirectory, "runtimes");
        var withNatives = Directory.GetDirectories(runtimes)
            .Where(dir => Directory.Exists(Path.Combine(dir, "native")))
            .Select(Path.GetFileName)
            .ToArray();
        Assert.All(withNatives, name => Assert.Contains(name, kept));
        // Skia (pictures), SQLite (the leaderboard) and raylib (the window) for this machine are all there.
        var natives = Directory.GetFiles(Path.Combine(runtimes, rid, "native")).Select(Path.GetFileName).ToArray();
        foreach (var library in new[] { "SkiaSharp", "e_sqlite3", "raylib" })
            Assert.Contains(natives, file => file!.Contains(library, StringComparison.Ordinal));
    }
}
