using System.Numerics;
using Carreau.Game.Balls;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

/// <summary>Landing on the gravel: steep landings dig in, soft ground holds harder, backspin bites.</summary>
public class BackspinTests
{
    [Theory]
    // descent in degrees, softness, backspin, least and most share of the speed along the ground kept
    [InlineData(20f, 0f, 0f, 1f, 1f)]
    [InlineData(35f, 1f, 0f, 1f, 1f)]
    [InlineData(70f, 0f, 0f, 0.39f, 0.41f)]
    [InlineData(85f, 1f, 0f, 0.14f, 0.16f)]
    [InlineData(52f, 0f, 0f, 0.55f, 0.85f)]
    [InlineData(20f, 0f, 1f, 0.29f, 0.31f)]
    [InlineData(70f, 1f, 1f, 0.04f, 0.05f)]
    public void ALanding_KeepsTheShareOfItsSpeedItsSteepnessGroundAndSpinLeave(float descent, float softness, float spin, float least, float most)
    {
        Assert.InRange(GravelLanding.Kept(descent, softness, spin), least, most);
    }

    [Fact]
    public void TheBeach_IsTheSoftestGround_AndTheSquaresAreFirm()
    {
        Assert.Equal(1f, GravelLanding.Softness(2));
        Assert.Equal(0f, GravelLanding.Softness(0));
        Assert.All(Enumerable.Range(0, 6), v => Assert.InRange(GravelLanding.Softness(v), 0f, 1f));
    }

    [Theory]
    // loft of the standing throw, aim length
    [InlineData(0.01f, 10f)]
    [InlineData(1.5f, 14f)]
    [InlineData(2.5f, 18f)]
    public void Backspin_ShortensTheRollAfterLanding_ToUnderHalf(float loft, float aim)
    {
        using var lab = new ThrowLab();
        var (x, y, z) = HumanThrow.ThrowForce(1f, aim, ArrowRest.Back, loft, 0f, crouched: false);
        var force = new Vector3(x, y, z);
        var from = new Vector3(0, ThrowReach.StandingHeight, -5);
        var plain = lab.ThrowAndLand(from, force, BallPhysics.Default.BallMass);
        var spun = lab.ThrowAndLand(from, force, BallPhysics.Default.BallMass, backspin: 1f);
        Assert.Equal(plain.LandedAt.Z, spun.LandedAt.Z, 1);
        Assert.True(plain.Roll > 0.5f, $"the plain throw rolled only {plain.Roll:0.00}");
        Assert.True(spun.Roll < 0.5f * plain.Roll, $"with backspin it rolled {spun.Roll:0.00} against {plain.Roll:0.00}");
    }

    [Theory]
    [InlineData(false, 0.01f, 10f)]
    [InlineData(false, 2.2f, 15f)]
    [InlineData(true, 0.01f, 8f)]
    [InlineData(true, 1.3f, 12f)]
    public void TheDistanceLine_WithBackspin_TellsWhereTheSpunBallStops(bool crouched, float loft, float aim)
    {
        var p = BallPhysics.Default;
        var (x, y, z) = HumanThrow.ThrowForce(1f, aim, ArrowRest.Back, loft, 0f, crouched);
        var force = new Vector3(x, y, z);
        var from = new Vector3(0, crouched ? ThrowReach.CrouchedHeight : ThrowReach.StandingHeight, -5);
        var said = ThrowReach.MetresFromCircle(ThrowReach.RestPoint(from, force, p.BallMass, jack: false, crouched, p.Step, backspin: true));
        float plain = ThrowReach.MetresFromCircle(ThrowReach.RestPoint(from, force, p.BallMass, jack: false, crouched, p.Step));
        using var lab = new ThrowLab(p, openGround: true);
        float ran = ThrowReach.MetresFromCircle(lab.ThrowAndLand(from, force, p.BallMass, backspin: 1f, maxSeconds: 60f).Rest);
        Assert.True(MathF.Abs(said - ran) <= 0.05f * ran, $"the line says {said:0.00} m, the spun ball stopped {ran:0.00} m out");
        Assert.True(said < plain, $"with backspin the line says {said:0.00} m, without {plain:0.00} m");
    }

    [Theory]
    [InlineData(0.01f, ThrowStyle.Roll)]
    [InlineData(0.3f, ThrowStyle.Roll)]
    [InlineData(0.31f, ThrowStyle.HalfLob)]
    [InlineData(3.99f, ThrowStyle.HalfLob)]
    [InlineData(4f, ThrowStyle.HighLob)]
    [InlineData(9f, ThrowStyle.HighLob)]
    public void TheLoft_NamesItsThrow(float loft, ThrowStyle style)
    {
        Assert.Equal(style, ThrowStyles.Of(loft));
        Assert.NotEqual(ThrowStyles.Name(style, false), ThrowStyles.Name(style, true));
    }
}
