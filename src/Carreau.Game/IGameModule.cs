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
}
