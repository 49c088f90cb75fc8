using System.Collections.Concurrent;
using Carreau.Engine;
using Carreau.Engine.Audio;

namespace Carreau.Game.Content.Sounds;

/// <summary>
/// Registers every synthesized sound under its resource path. Each is made on first load and kept for the
/// process: the samples never change, so every engine host of the process shares them.
/// </summary>
public sealed class SoundModule : IGameModule
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Made = new();

    public void Register(EngineHost host)
    {
        foreach (var (path, make) in SoundBank.Makers)
            host.Resources.Register(path, () => Made.GetOrAdd(path, _ => new Lazy<AudioClip>(make)).Value);
    }
}
