using Carreau.Engine.Graphics;
using Carreau.Game.Content;

namespace Carreau.Game.Tests.Content;

/// <summary>The desktop icon the packages carry: the logo's medallion on a clear square, at any size a desktop asks.</summary>
public sealed class AppIconTests
{
    [Theory]
    [InlineData(48)]
    [InlineData(256)]
    public void Icon_IsTheMedallionOnAClearSquare(int size)
    {
        var icon = LogoPicture.MakeIcon(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon[0, 0].A);
        Assert.Equal(0, icon[size - 1, size - 1].A);
        Assert.Equal(255, icon[size / 2, size / 4].A);
        // The disc reaches close to the square's edges, so the icon shows large among others.
        Assert.Equal(255, icon[size / 2, size * 6 / 100].A);
    }
}
