using Carreau.Engine.Graphics;
using Carreau.Game.Content.Screens;

namespace Carreau.Game.Tests.Content;

/// <summary>The dial's layers: one set per side and size, each let go once uploaded and painted the same again.</summary>
public sealed class CountdownDialTextureTests
{
    public static TheoryData<bool, int> Sides => new() { { false, 61 }, { true, 61 }, { true, 120 } };

    [Theory]
    [MemberData(nameof(Sides))]
    public void EachLayerRepaintsTheSamePixelsAfterLettingThemGo(bool opponent, int side)
    {
        var dial = CountdownDials.Pictures(opponent, side);
        Assert.Same(dial, CountdownDials.Pictures(opponent, side));
        foreach (var layer in new[] { dial.Watch, dial.Wedge, dial.Hand, dial.Glass })
        {
            Assert.Equal((side, side), (layer.Width, layer.Height));
            var first = layer.Image.Pixels.ToArray();
            layer.Uploaded();
            Assert.False(layer.HoldsPixels, $"{layer.Name}: the pixels are still held after the upload");
            Assert.Equal(first, layer.Image.Pixels);
        }
    }

    [Fact]
    public void BothSidesShareTheHandAndGlassButNotTheWatchOrWedge()
    {
        var (player, opponent) = (CountdownDials.Pictures(false, 64), CountdownDials.Pictures(true, 64));
        Assert.Same(player.Hand, opponent.Hand);
        Assert.Same(player.Glass, opponent.Glass);
        Assert.NotEqual(player.Watch.Image.Pixels, opponent.Watch.Image.Pixels);
        Assert.NotEqual(player.Wedge.Image.Pixels, opponent.Wedge.Image.Pixels);
        Assert.False(player.Right);
        Assert.True(opponent.Right);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, 0f)]
    [InlineData(52, 51f / 101f)]
    [InlineData(102, 1f)]
    [InlineData(140, 1f)]
    public void TheHandTurnsOnceRoundOverTheDialsPositions(int k, float turns) =>
        Assert.Equal(turns * MathF.Tau, CountdownDials.HandAngle(k), 4);
}
