using Carreau.Engine;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

public class HouleScriptTests
{
    [Fact]
    public void Swell_RocksBetweenItsBounds_OvershootingByAtMostOneStep()
    {
        var boat = new GameObject("boat");
        var swell = new HouleScript { go = boat, minx = -3, maxx = 3, minz = -2, maxz = 2, sx = 0.7f, sz = 0.45f, fx = 1, fz = 0 };
        float lowX = 0, highX = 0;
        int turns = 0;
        float lastStep = swell.sx;
        for (int i = 0; i < 400; i++)
        {
            swell.Update();
            lowX = MathF.Min(lowX, swell.cx);
            highX = MathF.Max(highX, swell.cx);
            if (MathF.Sign(swell.sx) != MathF.Sign(lastStep))
                turns++;
            lastStep = swell.sx;
            Assert.InRange(swell.cz, -2 - 0.45f, 2 + 0.45f);
        }
        Assert.InRange(highX, 3f, 3.7f);
        Assert.InRange(lowX, -3.7f, -3f);
        Assert.True(turns > 10);
        var e = boat.Transform.EulerAngles;
        Assert.Equal(EngineMath.Wrap360(1 + swell.cx), e.X, 2);
    }
}
