using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Menu;
using Carreau.Game.Ui;

namespace Carreau.Game.Tests.Ui;

public sealed class LoadingIndicatorTests
{
    private const string TestScene = "spinner test";

    private static GameHarness Spinner(float dpi, bool withScreen = true) =>
        new(TestScene, null, o => o with { Dpi = dpi }, host => host.Scenes.Register(TestScene, scene =>
        {
            if (withScreen)
                scene.Create("Screen").AddComponent<ScreenCtrl>();
            scene.Create("Spinner").AddComponent<LoadingIndicator>().Picture = Resources.Load<Texture>(MenuResources.Spinner);
        }));

    private static LoadingIndicator Indicator(GameHarness game) => game.Host.Scene!.Find("Spinner")!.GetComponent<LoadingIndicator>()!;

    private static GuiQuad? SpinnerQuad(GameHarness game) => game.Drawn.OfType<GuiQuad>().FirstOrDefault(q => q.Texture?.Name == MenuResources.Spinner);

    [Theory]
    [InlineData(96f, 64f)]
    [InlineData(320f, 128f)]
    public void TheSpinnerDrawsTheDensePictureAtTheDesignSizeTimesTheScale(float dpi, float drawnSize)
    {
        using var game = Spinner(dpi);
        var indicator = Indicator(game);
        Assert.Equal(new Rect(0, 0, MenuResources.SpinnerDesignSize, MenuResources.SpinnerDesignSize), indicator.TexRect);
        Assert.Equal(2 * MenuResources.SpinnerDesignSize, indicator.Picture!.Width);

        game.Host.RunFrame();
        Assert.Null(SpinnerQuad(game));
        indicator.Show(new Vector2(100, 200));
        game.Host.RunFrame();
        var quad = SpinnerQuad(game)!;
        Assert.Equal(drawnSize, quad.Rect.Width);
        // The picture turns about its own centre, which sits at the offset times the scale.
        float scale = drawnSize / MenuResources.SpinnerDesignSize;
        var centre = Vector2.Transform(quad.Rect.Center, quad.Transform);
        Assert.Equal(100 * scale, centre.X, 2);
        Assert.Equal(200 * scale, centre.Y, 2);

        indicator.Hide();
        game.Host.RunFrame();
        Assert.Null(SpinnerQuad(game));
    }

    [Fact]
    public void TheSpinnerTurnsAtItsSpeed()
    {
        using var game = Spinner(96f);
        Indicator(game).Show(new Vector2(100, 100));
        game.Host.RunFrame();
        float a0 = Angle(SpinnerQuad(game)!.Transform);
        game.Host.RunFor(0.25f);
        float a1 = Angle(SpinnerQuad(game)!.Transform);
        Assert.Equal(50f, ((a1 - a0) % 360 + 360) % 360, 1);
    }

    private static float Angle(Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;

    [Fact]
    public void WithoutAScreenControlTheSpinnerHasNothingToDraw()
    {
        using var game = Spinner(96f, withScreen: false);
        Indicator(game).Show();
        game.Host.RunFrame();
        Assert.Null(SpinnerQuad(game));
    }
}
