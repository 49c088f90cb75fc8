using Carreau.Game.Testing;
using Carreau.Game.Tests.Menu;

namespace Carreau.Game.Tests.Match;

/// <summary>A test that plays the game headless from a clean match record.</summary>
public abstract class GameTest : IDisposable
{
    private GameHarness? _game;

    protected GameHarness Game => _game ?? throw new InvalidOperationException("call Start first");

    protected GameHarness Start(string scene = SceneNames.Game, Func<Engine.HostOptions, Engine.HostOptions>? options = null)
    {
        StaticState.Reset();
        _game = new GameHarness(scene, options: options);
        return _game;
    }

    public void Dispose()
    {
        _game?.Dispose();
        StaticState.Reset();
        GC.SuppressFinalize(this);
    }
}
