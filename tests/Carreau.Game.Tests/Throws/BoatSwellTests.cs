using Carreau.Engine;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

public class BoatSwellTests
{
    [Fact]
    public void Swell_RocksBetweenItsBounds_OvershootingByAtMostOneStep()
    {
        var boat = new GameObject("boat");
        var swell = new BoatSwell { Boat = boat, MinX = -3, MaxX = 3, MinZ = -2, MaxZ = 2, StepX = 0.7f, StepZ = 0.45f, BaseX = 1, BaseZ = 0 };
        float lowX = 0, highX = 0;
        int turns = 0;
        float lastStep = swell.StepX;
        for (int i = 0; i < 400; i++)
        {
            swell.Update();
            lowX = MathF.Min(lowX, swell.AngleX);
            highX = MathF.Max(highX, swell.AngleX);
            if (MathF.Sign(swell.StepX) != MathF.Sign(lastStep))
                turns++;
            lastStep = swell.StepX;
            Assert.InRange(swell.AngleZ, -2 - 0.45f, 2 + 0.45f);
        }
        Assert.InRange(highX, 3f, 3.7f);
        Assert.InRange(lowX, -3.7f, -3f);
        Assert.True(turns > 10);
        var e = boat.Transform.EulerAngles;
        Assert.Equal(EngineMath.Wrap360(1 + swell.AngleX), e.X, 2);
    }
}
