/*
 * Drives a grid of buttons and a slider by keys and by a pad, and checks which button was pressed,
 * where the slider ended and where the focus frame was drawn. Open runs one frame so that the
 * controls are known before the first input, and the helpers then give each input a frame of its
 * own. Grid draws the controls again on each GUI pass from fields that a test may change between
 * frames.
 */
using System.Numerics;

namespace Carreau.Engine.Tests.Gui;

/// <summary>Keyboard and gamepad focus over a navigable screen: a 2 × 2 grid of buttons and a slider under it.</summary>
public class GuiFocusTests
{
    private static readonly string[] Names = ["a", "b", "c", "d"];

    private sealed class Grid : Behaviour
    {
        public int Screen = 1;
        public bool Navigable = true;
        public readonly List<string> Pressed = [];
        public float Slider = 5f;

        public override void OnGUI()
        {
            // Null takes the controls out of navigation; a different number announces a new
            // screen.
            Engine.Gui.NavigationScreen = Navigable ? Screen : null;
            // Column is i % 2 and row is i / 2, so a and b lie above c and d. The centre of a is
            // (200, 150) and that of c is (200, 270).
            for (int i = 0; i < 4; i++)
                if (Engine.Gui.Button(new Rect(100 + 220 * (i % 2), 100 + 120 * (i / 2), 200, 100), Names[i]))
                    Pressed.Add(Names[i]);
            Slider = Engine.Gui.HorizontalSlider(new Rect(100, 400, 420, 30), Slider, 0f, 10f);
        }
    }

    private static (TestHost Host, Grid Grid) Open()
    {
        Grid? grid = null;
        var t = new TestHost(s => grid = s.Create("ui").AddComponent<Grid>());
        t.Host.RunFrame();
        return (t, grid!);
    }

    private static void Keys(TestHost t, params Key[] keys)
    {
        foreach (var k in keys)
        {
            t.Backend.PressKey(k);
            t.Host.RunFrame();
        }
    }

    /// <summary>The centre of the focus frame drawn in the last frame, or none.</summary>
    private static Vector2? FocusAt(TestHost t)
    {
        // The frame is found by its colour, and the box around all its quads gives the centre,
        // however many quads draw it.
        var frame = t.Backend.LastFrame!.Gui.OfType<GuiQuad>().Where(q => q.Color == Engine.Gui.FocusColor).ToArray();
        if (frame.Length == 0)
            return null;
        float minX = frame.Min(q => q.Rect.X), maxX = frame.Max(q => q.Rect.XMax), minY = frame.Min(q => q.Rect.Y), maxY = frame.Max(q => q.Rect.YMax);
        return new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
    }

    /// <summary>
    /// In the third walk Down shows a, Down moves to c, Right to d, and Enter presses it. Tab
    /// follows the drawing order a, b, c. Up and Left from a find nothing and leave the focus
    /// there, and Space presses like Enter.
    /// </summary>
    public static TheoryData<Key[], string> Walks => new()
    {
        // The first key only shows the focus, on the first control.
        { [Key.Down, Key.Enter], "a" },
        { [Key.Right, Key.Right, Key.Enter], "b" },
        { [Key.Down, Key.Down, Key.Right, Key.Enter], "d" },
        { [Key.Down, Key.Right, Key.Down, Key.Left, Key.Enter], "c" },
        { [Key.Tab, Key.Tab, Key.Tab, Key.Enter], "c" },
        { [Key.Tab, Key.Up, Key.Left, Key.Space], "a" },
        // Enter alone acts on the first control.
        { [Key.Enter], "a" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TheKeysWalkTheGrid_ToTheNearestControlInTheirDirection_AndEnterPressesIt(Key[] keys, string pressed)
    {
        var (t, grid) = Open();
        // The discard-like name is a real variable: it disposes the host when the test ends.
        using var _ = t;
        Keys(t, keys);
        Assert.Equal([pressed], grid.Pressed);
    }

    [Fact]
    public void TheFocusShowsFromTheFirstKey_FollowsTheMoves_AndHidesWhenThePointerIsPressed()
    {
        var (t, _) = Open();
        using var __ = t;
        Assert.Null(FocusAt(t));
        Keys(t, Key.Down);
        Assert.Equal(new Vector2(200, 150), FocusAt(t));
        Keys(t, Key.Down);
        Assert.Equal(new Vector2(200, 270), FocusAt(t));
        // The point (5, 5) lies on no control, so the press itself hides the focus and not a click
        // on a button.
        t.Backend.SetPointer(new Vector2(5, 5), true);
        t.Host.RunFrame();
        Assert.Null(FocusAt(t));
    }

    [Fact]
    public void OnAFocusedSlider_LeftAndRightMoveTheValue_InWholeStepsOnAShortRange()
    {
        var (t, grid) = Open();
        using var _ = t;
        // The three Downs show a, then go to c and to the slider. There Right adds 1 on the range
        // of 0 to 10, so 5 rises to 8 and Left brings it back to 7.
        Keys(t, Key.Down, Key.Down, Key.Down, Key.Right, Key.Right, Key.Right, Key.Left);
        Assert.Equal(7f, grid.Slider);
        Assert.Empty(grid.Pressed);
    }

    [Fact]
    public void APad_WalksWithItsStickAndDpad_AndPressesWithA()
    {
        var (t, grid) = Open();
        using var _ = t;
        void Pad(Vector2 stick, GamepadButton held)
        {
            t.Backend.SetGamepad(0, new GamepadReading(true, stick, 0, 0, held));
            t.Host.RunFrame();
        }
        // This first push only shows the focus on a. The stick to the right then leads to b and
        // the D-pad down to d, with readings at rest between them so that each counts as new.
        Pad(new Vector2(0, 1), GamepadButton.None);
        // A stick held over several frames moves once.
        Pad(Vector2.Zero, GamepadButton.None);
        Pad(new Vector2(1, 0), GamepadButton.None);
        Pad(new Vector2(1, 0), GamepadButton.None);
        Pad(Vector2.Zero, GamepadButton.DpadDown);
        Pad(Vector2.Zero, GamepadButton.None);
        Pad(Vector2.Zero, GamepadButton.A);
        Assert.Equal(["d"], grid.Pressed);
    }

    [Fact]
    public void ANewScreenStartsOnItsFirstControl_AndControlsOffTheNavigationIgnoreTheKeys()
    {
        var (t, grid) = Open();
        using var _ = t;
        // The focus stands on d when the screen changes, so an Enter that pressed d would show
        // that it was not reset.
        Keys(t, Key.Down, Key.Down, Key.Right);
        grid.Screen = 2;
        // This frame lets the GUI pass announce screen 2 before the key arrives.
        t.Host.RunFrame();
        Keys(t, Key.Enter);
        Assert.Equal(["a"], grid.Pressed);
        grid.Navigable = false;
        Keys(t, Key.Right, Key.Enter);
        // The list still holds only the earlier press, so neither key reached a button.
        Assert.Equal(["a"], grid.Pressed);
        Assert.Null(FocusAt(t));
    }
}
