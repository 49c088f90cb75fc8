using System.Numerics;
using Carreau.Game.Balls;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

/// <summary>The hard computer's lob takes backspin when it would roll on past the jack.</summary>
public class ComputerLobTests
{
    [Theory]
    // forward force of a lob from the standing height (upward force 4200), the jack's distance, backspin wanted
    [InlineData(2500f, 25f, 1f)]
    [InlineData(2500f, 40f, 0f)]
    [InlineData(4000f, 45f, 1f)]
    [InlineData(4000f, 60f, 0f)]
    public void TheHardComputersLob_TakesBackspin_OnlyWhereItWouldStopPastTheJack(float forward, float jackZ, float wanted)
    {
        var force = new Vector3(0, 4200f, forward);
        var jack = new Vector3(0, BallPhysics.JackRadius, jackZ);
        var rest = ThrowReach.RestPoint(new Vector3(0, ThrowReach.StandingHeight, 0), force, ComputerThrow.BallMass, false, false, BallPhysics.Default.Step);
        Assert.Equal(rest.Z > jackZ ? 1f : 0f, wanted);
        Assert.Equal(wanted, ComputerShots.LobBackspin(force, ComputerThrow.BallMass, jack));
    }
}
