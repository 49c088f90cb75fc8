using Carreau.Engine;

namespace Carreau.Game;

/// <summary>
/// A piece of the game that registers scenes or content with the engine at start-up. Every implementation in
/// this assembly is found and run by <see cref="GameSetup"/>, lowest <see cref="Order"/> first.
/// </summary>
public interface IGameModule
{
    int Order => 0;
    void Register(EngineHost host);

    /// <summary>
    /// Makes the module's process-wide content ahead of its first use, on a background thread while the logo
    /// shows. Only content that touches no engine state may be made here.
    /// </summary>
    void Warm() { }
}
