using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>Brings a fresh game against the computer to a point of play, as the screens before it would.</summary>
public static class MatchSetup
{
    /// <summary>The jack phase, the player holding the jack.</summary>
    public static void AtJackPhase(GameHarness game)
    {
        game.Host.RunFrame();
        Running.Match.StartAt(MatchPhase.Chosen);
        Assert.True(game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Jack, 3f), $"phase {Running.Match.Phase}");
    }

    /// <summary>The player's first ball, a valid jack lying 70 out.</summary>
    public static void AtPlayerTurn(GameHarness game)
    {
        AtJackPhase(game);
        JackThrownTo(new Vector3(0, 0.15f, 70));
        Running.Match.StartAt(MatchPhase.PlayerTurn);
        Assert.True(game.Host.RunUntil(() => Running.Match.Player1Record.Step == ThrowStep.Aiming, 1f), $"player step {Running.Match.Player1Record.Step}");
    }

    /// <summary>A jack thrown and lying at <paramref name="at"/>; the next phase is the caller's to set.</summary>
    public static void JackThrownTo(Vector3 at)
    {
        var c = Running.Match.Controller!;
        (c.ThrowForceX, c.ThrowForceY, c.ThrowForceZ) = (0, 0, 0);
        c.CreateBall();
        GameObject.Find("cochonet")!.Transform.Position = at;
        Running.Match.JackStep = JackStep.Thrown;
    }
}
