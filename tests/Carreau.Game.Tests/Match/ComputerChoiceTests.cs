using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>The computer's choice of throw, with balls placed on the aim line in front of the jack.</summary>
public class ComputerChoiceTests : GameTest
{
    private ComputerThrow Setup(Vector3 jackAt, int level = 0)
    {
        Start();
        Game.Host.RunFrame();
        var c = Running.Match.Controller!;
        var jack = GameObject.Instantiate(c.JackTemplate!, jackAt, Quaternion.Identity);
        jack.Name = BallNames.Jack;
        jack.GetComponent<Rigidbody>()!.IsKinematic = true;
        var computer = Game.Host.Scene!.FindIncludingInactive("Launchercomputer")!;
        computer.SetActive(true);
        Game.Host.RunFrame();
        var script = computer.GetComponent<ComputerThrow>()!;
        Running.Match.ComputerSkill = level;
        script.Skill = level / 100f;
        script.Jack = jack;
        script.BallTemplate = script.BallTemplates[0];
        return script;
    }

    private void PlaceBall(string name, Vector3 at)
    {
        var template = Game.Host.Scene!.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!.BallTemplates[0]!;
        var ball = GameObject.Instantiate(template, at, Quaternion.Identity);
        ball.Name = name;
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        Game.Host.RunFrame();
    }

    [Theory]
    [InlineData(5.9f, "shot")]
    [InlineData(6f, "side-step")]
    [InlineData(10f, "side-step")]
    [InlineData(10.1f, "lob")]
    public void AnOpponentBallInFrontOfTheJack_ChoosesTheThrow(float gap, string expected)
    {
        var computer = Setup(new Vector3(0, 0.15f, 80));
        // The ray meets the ball's front at its centre minus its radius.
        PlaceBall("boule_joueur1", new Vector3(0, 0.375f, 80 - gap + 0.375f));
        computer.ChooseAndThrow();
        string chose = computer.Shoot ? "shot" : computer.Lob ? "lob" : computer.TargetX != 0 ? "side-step" : "point";
        Assert.Equal(expected, chose);
        var ball = GameObject.Find("boule_computer1")!;
        Assert.Equal(computer.Shoot ? 1.5f : 12f, ball.Transform.Position.Y, 2);
        // The hard computer throws its shot low, through the ball's centre, with the pointing force for the point 45 units past it.
        if (expected == "shot")
            Assert.Equal((80 - gap + 0.375f + ComputerShots.HardShotBeyond) * 14f * 1.9f * 4.2f + 10f, computer.ThrowForceZ, 0);
        if (expected == "side-step")
            Assert.Equal(4f, computer.TargetX);
    }

    [Theory]
    [InlineData(70)]
    [InlineData(150)]
    public void BelowTheHardLevel_TheShotIsThrownForThePointTwiceAsFarAsTheJack(int level)
    {
        var computer = Setup(new Vector3(0, 0.15f, 80), level);
        PlaceBall("boule_joueur1", new Vector3(0, 0.375f, 77));
        computer.ChooseAndThrow();
        Assert.True(computer.Shoot);
        // The level's error on the length comes after: at most 1500 × level ÷ 100 either way.
        Assert.InRange(computer.ThrowForceZ, 160 * 14f * 1.9f * 4.2f + 10f - 15f * level, 160 * 14f * 1.9f * 4.2f + 10f + 15f * level);
    }

    [Fact]
    public void AtTheHardLevel_TheShotGoesThroughTheBallsCentre()
    {
        var computer = Setup(new Vector3(6, 0.15f, 80));
        var ball = ThrowLab.OnTheComputersAimLine(new Vector3(6, 0.15f, 80), 2f);
        PlaceBall("boule_joueur1", ball);
        computer.ChooseAndThrow();
        Assert.True(computer.Shoot);
        Assert.Equal(ball.X / ball.Z, computer.ThrowForceX / computer.ThrowForceZ, 4);
    }

    [Fact]
    public void ItsOwnBallInTheWay_LeavesThePointingThrow()
    {
        var computer = Setup(new Vector3(0, 0.15f, 80));
        PlaceBall("boule_computer9", new Vector3(0, 0.375f, 76));
        computer.ChooseAndThrow();
        Assert.False(computer.Shoot || computer.Lob);
        Assert.Equal(80 * 14f * 1.9f * 4.2f + 10f, computer.ThrowForceZ, 0);
    }

    [Theory]
    [InlineData(25f, 20f)]
    [InlineData(-30f, -20f)]
    [InlineData(7f, 7f)]
    public void TheAimIsKeptWithinTwentyUnitsOfTheCentreLine(float jackX, float expected)
    {
        var computer = Setup(new Vector3(jackX, 0.15f, 80));
        computer.ChooseAndThrow();
        Assert.Equal(expected, computer.TargetX);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(150, false)]
    public void TwoThrowsAtTheSameJack_AreIdenticalOnlyAtLevelZero(int level, bool identical)
    {
        var computer = Setup(new Vector3(5, 0.15f, 90), level);
        computer.ChooseAndThrow();
        var first = (computer.ThrowForceX, computer.ThrowForceY, computer.ThrowForceZ);
        GameObject.Destroy(GameObject.Find("boule_computer1"));
        Game.Host.RunFrame();
        computer.ChooseAndThrow();
        Assert.Equal(identical, first == (computer.ThrowForceX, computer.ThrowForceY, computer.ThrowForceZ));
    }
}
