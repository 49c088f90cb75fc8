using System.Numerics;
using Carreau.Game.Online;

namespace Carreau.Game.Tests.Online;

public sealed class NetworkWorldTests
{
    private const float Huge = 3e38f, Nan = float.NaN, Inf = float.PositiveInfinity;

    [Theory]
    [InlineData(1f, 0.3f, 50f, 1f, 0.3f, 50f)]
    [InlineData(Huge, Huge, Huge, 60f, 80f, 160f)]
    [InlineData(-Huge, -Huge, -Huge, -60f, -20f, -40f)]
    [InlineData(Inf, -Inf, Inf, 60f, -20f, 160f)]
    [InlineData(Nan, Nan, Nan, 0f, 0f, 0f)]
    [InlineData(Nan, 5f, -Inf, 0f, 5f, -40f)]
    public void APosition_IsHeldToTheWorld_AndNeverLeftNotANumber(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), NetworkWorld.Clamp(new Vector3(x, y, z)));

    [Theory]
    [InlineData(3f, 0f, 30f, 3f, 0f, 30f)]
    [InlineData(0f, 0f, Huge, 0f, 0f, 100f)]
    [InlineData(Huge, Huge, 0f, 70.7107f, 70.7107f, 0f)]
    [InlineData(-Huge, 0f, 0f, -100f, 0f, 0f)]
    [InlineData(Inf, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(Nan, 1f, 1f, 0f, 0f, 0f)]
    public void ASpeed_KeepsItsDirection_UpToTheMost_AndOneWithoutADirectionIsNone(float x, float y, float z, float ex, float ey, float ez)
    {
        var v = NetworkWorld.ClampSpeed(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(v, new Vector3(ex, ey, ez)) < 1e-3f, $"{v}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(Nan, 0f, 0f, 1f)]
    [InlineData(Inf, 0f, 0f, 1f)]
    [InlineData(Huge, Huge, Huge, Huge)]
    [InlineData(1e-4f, 0f, 0f, 0f)]
    public void ARotationOfNoLengthOrBrokenNumbers_IsNoRotation(float x, float y, float z, float w) =>
        Assert.Equal(Quaternion.Identity, NetworkWorld.Normalize(new Quaternion(x, y, z, w)));

    [Fact]
    public void ARotationOfAnyOtherLength_IsMadeUnit()
    {
        var q = NetworkWorld.Normalize(new Quaternion(0, 0, 0, 2));
        Assert.Equal(Quaternion.Identity, q);
        Assert.Equal(1f, NetworkWorld.Normalize(new Quaternion(1, 2, 3, 4)).Length(), 5);
    }
}
