using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Menu;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>A test that plays the game headless from a clean match record.</summary>
public abstract class GameTest : IDisposable
{
    private GameHarness? _game;

    protected GameHarness Game => _game ?? throw new InvalidOperationException("call Start first");

    protected GameHarness Start(string scene = SceneNames.Game, Func<Engine.HostOptions, Engine.HostOptions>? options = null)
    {
        // A test may play several games in turn, each a fresh host and match.
        _game?.Dispose();
        _game = new GameHarness(scene, options: options);
        return _game;
    }

    /// <summary>A still jack at <paramref name="at"/>, the match's jack.</summary>
    protected static GameObject PlaceJack(Vector3 at)
    {
        var c = Running.Match.Controller!;
        var jack = GameObject.Instantiate(c.JackTemplate!, at, Quaternion.Identity);
        jack.Name = BallNames.Jack;
        jack.GetComponent<Rigidbody>()!.IsKinematic = true;
        c.Jack = jack;
        return jack;
    }

    /// <summary>A still ball at <paramref name="at"/>, the next of player 1's balls or of the opponent side's.</summary>
    protected GameObject PlaceBall(bool player, Vector3 at)
    {
        var launcher = Game.Host.Scene!.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
        var ball = GameObject.Instantiate(launcher.BallTemplates[0]!, at, Quaternion.Identity);
        ball.Name = player ? BallNames.Player + ++Running.Match.Player1Record.BallsThrown : BallNames.Opponent + ++Running.Match.ComputerRecord.BallsThrown;
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        return ball;
    }

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
