using Carreau.Game.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

public class ThrowFormulaTests
{
    [Theory]
    // aim, angle, loft, crouched → the jack's force
    [InlineData(25f, 0f, 0.01f, false)]
    [InlineData(25f, 36f, 0.01f, false)]
    [InlineData(10f, -20f, 0.31f, true)]
    [InlineData(10f, 0f, 0.3f, false)]
    public void JackGesture_Force(float aim, float angle, float loft, bool crouched)
    {
        var (x, y, z) = MatchController.GestureForce(aim, angle, 2.5f, loft, crouched);
        float c = crouched ? 234 : 150, d = crouched ? 0.22f : 0.13f, e = crouched ? 2.35f : 3f;
        float f = e * ((2.5f + 5 + aim) * c / (d * loft + 1));
        Assert.Equal(f * 0.05f, z, 2);
        Assert.Equal(angle * f / 62f * 0.05f, x, 2);
        Assert.Equal(loft > 0.3f ? (loft - 0.01f) * 75f * 7f * 0.05f : 0f, y, 3);
    }

    [Fact]
    public void BallThrow_StandingFullAim_MatchesTheFormula()
    {
        var (x, y, z) = PlayerThrow.ThrowForce(0.8f, 25f, 2.5f, 0.01f, 0f, crouched: false);
        Assert.Equal(32.5f * 150f / (0.13f * 0.01f + 1f) * 2.8f * 1.2f * 0.8f, z, 1);
        Assert.Equal(0f, x);
        Assert.Equal(0f, y);
    }

    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.31f, 0.30f * 75f * 7f * 0.8f)]
    public void BallThrow_LoftAboveThreeTenthsLifts(float loft, float expectedY)
    {
        var (_, y, _) = PlayerThrow.ThrowForce(0.8f, 10f, 2.5f, loft, 0f, crouched: true);
        Assert.Equal(expectedY, y, 2);
    }

    [Fact]
    public void BallThrow_SidewaysForceGrowsWithTheAngle()
    {
        var (x, _, z) = PlayerThrow.ThrowForce(1f, 20f, 2.5f, 0.01f, 36f, crouched: false);
        Assert.Equal(z * 36f / 62f, x, 1);
    }

    [Theory]
    [InlineData(false, 0.8f, 40f, 1720f)]
    [InlineData(true, 1f, 10f, 2150f)]
    public void DefaultThrow_WhenTimeRunsOutWithTheArrowAtRest(bool crouched, float power, float y, float z)
    {
        var (fx, fy, fz) = PlayerThrow.DefaultThrow(power, crouched);
        Assert.Equal((0f, y, z), (fx, fy, fz));
    }

    [Theory]
    [InlineData(2.99f, "high")]
    [InlineData(3f, "mid")]
    [InlineData(5.99f, "mid")]
    [InlineData(6f, "low")]
    [InlineData(8.99f, "low")]
    [InlineData(9f, null)]
    [InlineData(17f, null)]
    [InlineData(17.01f, "groan")]
    public void CrowdReaction_ByDistanceToTheJack(float distance, string? expected) =>
        Assert.Equal(expected, CrowdClips.ForDistance(distance, "low", "mid", "high", "groan"));

    [Theory]
    [InlineData(20f, 500f / 400f + 0.225f)]
    [InlineData(-20f, 500f / 400f + 0.225f)]
    [InlineData(50f, 500f / 2500f + 0.225f)]
    [InlineData(0f, 500.225f)]
    [InlineData(0.01f, 500.225f)]
    public void FirstPitchContact_Drag_IsBoundedForAStraightDrop(float vz, float expected) =>
        Assert.Equal(expected, BallBehaviour.FirstContactDrag(vz), 3);

    [Theory]
    [InlineData(0f, 112.5f, false)]
    [InlineData(0f, 112.51f, true)]
    [InlineData(17.9f, 60f, false)]
    [InlineData(17.91f, 60f, true)]
    [InlineData(-16.77f, 60f, false)]
    [InlineData(-16.78f, 60f, true)]
    [InlineData(0f, -30f, false)]
    public void PlayArea_Edges(float x, float z, bool outside) =>
        Assert.Equal(outside, BallBehaviour.IsOutside(new System.Numerics.Vector3(x, 0.375f, z)));
}
