using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Menu;
using Carreau.Game.Ui;

namespace Carreau.Game.Tests.Ui;

public sealed class ScreenCtrlTests
{
    private const string TestScene = "screen test";

    private static GameHarness Screen(int width = 540, int height = 960, float dpi = 420, Action<ScreenCtrl>? setup = null, bool withCtrl = true) =>
        new(TestScene, null, o => o with { Width = width, Height = height, Dpi = dpi }, host => host.Scenes.Register(TestScene, scene =>
        {
            var obj = scene.Create("Screen");
            if (!withCtrl)
                return;
            var ctrl = obj.AddComponent<ScreenCtrl>();
            setup?.Invoke(ctrl);
        }));

    private static ScreenCtrl Ctrl => ScreenCtrl.Instance!;

    [Theory]
    [InlineData(160f, 0, 1f, 0)]
    [InlineData(420f, 0, 2f, 1)]
    [InlineData(210f, 0, 1f, 0)]
    [InlineData(211f, 0, 2f, 1)]
    [InlineData(0f, 1, 2f, 1)]
    [InlineData(1f, 0, 1f, 0)]
    public void TheLevelIsTheLastWhoseDensityThresholdLiesBelowTheScreens(float dpi, int configured, float scale, int level)
    {
        using var game = Screen(dpi: dpi, setup: c => c.CurrentLevel = configured);
        Assert.Equal((level, scale, "200percent/"), (Ctrl.CurrentLevel, Ctrl.ScaleFactor, Ctrl.ResourcePath));
    }

    [Theory]
    [InlineData(540, 960, 270f, 480f)]
    [InlineData(541, 960, 270f, 480f)]
    [InlineData(543, 961, 272f, 480f)]
    public void TheMatrixIsATranslationToTheScreenCentreRoundedHalvesToEven(int width, int height, float cx, float cy)
    {
        using var game = Screen(width, height);
        Assert.Equal(new Vector3(cx, cy, 0), Ctrl.MatrixCenter);
        Assert.Equal(Matrix4x4.CreateTranslation(cx, cy, 0), Ctrl.Matrix);
    }

    public static TheoryData<string, Rect> ScaledRects => new()
    {
        { "TopLeft", new Rect(-250, -440, 200, 100) },
        { "TopRight", new Rect(50, -440, 200, 100) },
        { "BottomLeft", new Rect(-250, 340, 200, 100) },
        { "BottomRight", new Rect(50, 340, 200, 100) },
        { "Plain", new Rect(20, 40, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(ScaledRects))]
    public void AnchoredRectanglesScaleAndCountFromTheirCorner(string anchor, Rect expected)
    {
        using var game = Screen();
        var r = new Rect(10, 20, 100, 50);
        var got = anchor switch
        {
            "TopLeft" => Ctrl.ScaledRectTopLeft(r),
            "TopRight" => Ctrl.ScaledRectTopRight(r),
            "BottomLeft" => Ctrl.ScaledRectBottomLeft(r),
            "BottomRight" => Ctrl.ScaledRectBottomRight(r),
            _ => Ctrl.ScaledRect(r),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void TheDocumentedRectanglesOnADense540By960Screen()
    {
        using var game = Screen();
        Assert.Equal(new Rect(-250, -440, 200, 100), Ctrl.ScaledRectTopLeft(10, 20, 100, 50));
        Assert.Equal(new Rect(-140, 390, 400, 80), Ctrl.ScaledRectBottomRight(5, 5, 200, 40));
        Assert.Equal(new Rect(-32, -32, 64, 64), Ctrl.ScaledRectCenter(0, 0, 32, 32));
        Assert.Equal(new Rect(-270, -480, 540, 960), Ctrl.FullScreenRect());
        Assert.Equal(new Vector2(6, 8), Ctrl.ScaledVector2(3, 4));
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(0f, 960f, -270f, -480f)]
    [InlineData(540f, 0f, 270f, 480f)]
    public void ATouchFromTheBottomLeftMapsToGuiCoordinatesAboutTheCentre(float x, float y, float gx, float gy)
    {
        using var game = Screen();
        Assert.Equal(new Vector2(gx, gy), Ctrl.AlignInput(new Vector2(x, y)));
    }

    [Fact]
    public void ARotatedAndScaledMatrixStillMapsTouchesBackExactly()
    {
        using var game = Screen(setup: c => { c.MatrixAngle = 90; c.MatrixScale = new Vector3(2, 2, 1); });
        game.Host.RunFrame();
        // GUI point (10, 0) is drawn 20 px below the centre once turned a quarter clockwise on screen.
        var screen = Vector2.Transform(new Vector2(10, 0), new Matrix3x2(Ctrl.Matrix.M11, Ctrl.Matrix.M12, Ctrl.Matrix.M21, Ctrl.Matrix.M22, Ctrl.Matrix.M41, Ctrl.Matrix.M42));
        Assert.Equal(270f, screen.X, 3);
        Assert.Equal(500f, screen.Y, 3);
        var back = Ctrl.AlignInput(new Vector2(screen.X, 960 - screen.Y));
        Assert.Equal(10f, back.X, 3);
        Assert.Equal(0f, back.Y, 3);
    }

    [Fact]
    public void ANewScreenSizeRecentresAndRebuildsTheMatrixOnTheNextFrame()
    {
        using var game = Screen();
        game.Backend.ScreenWidth = 960;
        game.Backend.ScreenHeight = 540;
        game.Host.RunFrame();
        Assert.Equal(new Vector3(480, 270, 0), Ctrl.MatrixCenter);
        Assert.Equal(Matrix4x4.CreateTranslation(480, 270, 0), Ctrl.Matrix);
        Assert.Equal((960, 540), (Ctrl.SavedScreenWidth, Ctrl.SavedScreenHeight));
    }

    [Fact]
    public void AnOffsetMovesTheCentre()
    {
        using var game = Screen();
        Ctrl.MatrixCenterOffset = new Vector3(10, -20, 0);
        game.Host.RunFrame();
        Assert.Equal(new Vector3(280, 460, 0), Ctrl.MatrixCenter);
    }

    [Fact]
    public void TheDebugLabelShowsTheScreenSizeAndDensityInTheBottomRightCorner()
    {
        using var game = Screen(setup: c => c.ShowDebugInfo = true);
        game.Host.RunFrame();
        var label = game.Drawn.OfType<GuiText>().Single(t => t.Text == "540x960px @ 420.00 dpi");
        Assert.Equal(new Vector2(270, 480), label.Transform.Translation);
        var rect = Ctrl.ScaledRectBottomRight(5, 5, 200, 40);
        Assert.True(rect.Contains(label.Rect.Center));
    }

    [Fact]
    public void WithoutAScreenControlInTheSceneTheInstanceIsNoneAndTheLogSaysWhy()
    {
        var lines = new List<string>();
        var listening = Log.Listen((_, line) => lines.Add(line));
        try
        {
            using var game = Screen(withCtrl: false);
            Assert.Null(ScreenCtrl.Instance);
        }
        finally
        {
            listening.Dispose();
        }
        Assert.Contains("Could not locate an ScreenCtrl object. You have to have exactly one ScreenCtrl in the scene.", lines);
    }
}
