using System.Numerics;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Game.Tests.Throws;

/// <summary>Steel on steel in the throw lab: a ball met dead centre takes the thrower's speed, and the hard computer's shot takes the struck ball's place.</summary>
public class CarreauPhysicsTests
{
    [Fact]
    public void AHeadOnLevelHit_LeavesTheThrowerWithinHalfADiameterOfTheContact_InMostSeededTrials()
    {
        var p = BallPhysics.Default;
        using var lab = new ThrowLab(p, frameTime: p.Step);
        var random = new Random(1);
        var missed = new List<string>();
        const int Trials = 30;
        for (int i = 0; i < Trials; i++)
        {
            float speed = 20f + (float)random.NextDouble() * 60f;
            var c = lab.RollInto(speed);
            if (c.ThrowerFromContact > 0.5f)
                missed.Add($"{speed:0} units/s: {c.ThrowerFromContact:0.00} d");
        }
        Assert.True(missed.Count < Trials / 2, $"{missed.Count} of {Trials} throwers ended farther: {string.Join(", ", missed)}");
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(45f)]
    [InlineData(70f)]
    public void ABallStruckDeadCentre_TakesAlmostAllTheThrowersSpeed(float speed)
    {
        var p = BallPhysics.Default;
        using var lab = new ThrowLab(p, frameTime: p.Step);
        var c = lab.RollInto(speed);
        Assert.True(c.Restitution > 0.75f, $"restitution {c.Restitution:0.00}");
        Assert.True(c.ThrowerKept < 0.15f, $"the thrower kept {c.ThrowerKept:0.00} of its speed");
        Assert.True(Vector3.Distance(c.StruckRest, c.StruckFrom) > 2 * ShotRecognition.Diameter, $"the struck ball went only to {c.StruckRest}");
    }

    [Fact]
    public void AnOffCentreHit_SendsTheThrowerOffToTheOtherSide()
    {
        var p = BallPhysics.Default;
        using var lab = new ThrowLab(p, frameTime: p.Step);
        var c = lab.RollInto(45f, offset: 0.25f);
        Assert.True(c.ThrowerFromContact > 2f, $"the thrower stayed {c.ThrowerFromContact:0.00} d from the contact");
        Assert.True(c.ThrowerRest.X < -1f && c.StruckRest.X > 1f, $"thrower at {c.ThrowerRest}, struck ball at {c.StruckRest}");
    }

    [Fact]
    public void TheHardComputersShotAtABall6To9MOut_IsACarreauInAtLeastAThirdOfSeededHeads()
    {
        var random = new Random(7);
        float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);
        using var lab = new ThrowLab(seed: 7);
        var kinds = new List<ShotKind>();
        for (int i = 0; i < 15; i++)
        {
            var jack = new Vector3(Between(-6f, 6f), BallPhysics.JackRadius, Between(60f, 90f));
            var target = ThrowLab.OnTheComputersAimLine(jack, Between(0.5f, 5f));
            var o = lab.ComputerThrow(jack, [target], level: 0);
            kinds.Add(ShotRecognition.Recognise(o.Out ? null : o.Rest, [(target, o.PlayerRests[0])], o.JackRest));
        }
        Assert.True(kinds.Count(k => k == ShotKind.Carreau) * 3 >= kinds.Count, "shots: " + string.Join(", ", kinds));
        Assert.True(kinds.Count(k => k is ShotKind.Carreau or ShotKind.Palet) * 3 >= kinds.Count * 2, "shots: " + string.Join(", ", kinds));
    }
}
