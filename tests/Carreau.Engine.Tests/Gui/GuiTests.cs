/*
 * Checks the immediate-mode button and slider, and how window input reaches game code as touches
 * and keys. The tests set the pointer or close request on the test backend and run frames, since a
 * change is noticed only when a frame runs. Small behaviours record what they saw, and the tests
 * compare the records.
 */
using System.Numerics;

namespace Carreau.Engine.Tests.Gui;

public class GuiTests
{
    private sealed class OneButton : Behaviour
    {
        public int Presses;
        public float Slider = 2f;
        public override void OnGUI()
        {
            if (Engine.Gui.Button(new Rect(100, 100, 200, 80), "Play"))
                Presses++;
            // The result is written back on each pass, so the field holds the limited value after
            // a frame.
            Slider = Engine.Gui.HorizontalSlider(new Rect(100, 300, 300, 30), Slider, 2f, 9f);
        }
    }

    [Fact]
    public void Button_ReportsOnePress_WhenPressedAndReleasedOnIt()
    {
        OneButton? ui = null;
        using var t = new TestHost(s => ui = s.Create("ui").AddComponent<OneButton>());
        t.Host.RunFrame();
        t.Click(new Vector2(150, 130));
        Assert.Equal(1, ui!.Presses);
        // More frames without input must not repeat the press.
        t.Host.RunFor(0.5f);
        Assert.Equal(1, ui.Presses);
    }

    [Fact]
    public void Button_IgnoresAPressThatBeganElsewhere()
    {
        OneButton? ui = null;
        using var t = new TestHost(s => ui = s.Create("ui").AddComponent<OneButton>());
        t.Host.RunFrame();
        // The press begins outside the button, moves onto it and is released there; the release
        // alone must not count.
        t.Backend.SetPointer(new Vector2(10, 10), true);
        t.Host.RunFrame();
        t.Backend.SetPointer(new Vector2(150, 130), true);
        t.Host.RunFrame();
        t.Backend.SetPointer(new Vector2(150, 130), false);
        t.Host.RunFrame();
        Assert.Equal(0, ui!.Presses);
    }

    [Fact]
    public void Slider_FollowsTheDrag_AndLimitsItsValueToTheRange()
    {
        OneButton? ui = null;
        using var t = new TestHost(s => ui = s.Create("ui").AddComponent<OneButton>());
        // A value beyond the range is brought to 9 by the first frame, before the pointer touches
        // anything.
        ui!.Slider = 40f;
        t.Host.RunFrame();
        Assert.Equal(9f, ui.Slider);
        // The drag has to begin on the track, which runs from x = 100 to 400. It then keeps hold
        // of the slider when the pointer leaves it: 2000 gives the maximum and 0 the minimum.
        t.Backend.SetPointer(new Vector2(105, 310), true);
        t.Host.RunFrame();
        t.Backend.SetPointer(new Vector2(2000, 310), true);
        t.Host.RunFrame();
        Assert.Equal(9f, ui.Slider);
        t.Backend.SetPointer(new Vector2(0, 310), true);
        t.Host.RunFrame();
        Assert.Equal(2f, ui.Slider);
    }

    [Fact]
    public void Touches_FollowThePointer_FromTheBottomLeft()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        using var t = new TestHost(s => s.Create("t").AddComponent(new TouchLog(phases)));
        t.Host.RunFrame();
        t.Backend.SetPointer(new Vector2(100, 900), true);
        t.Host.RunFrame();
        // A second frame with an unmoved pointer gives the Stationary entry.
        t.Host.RunFrame();
        t.Backend.SetPointer(new Vector2(120, 800), true);
        t.Host.RunFrame();
        t.Backend.SetPointer(new Vector2(120, 800), false);
        t.Host.RunFrame();
        t.Host.RunFrame();
        // The pointer counts y from the top and touches from the bottom: at a height of 960, y =
        // 900 becomes 60 and 800 becomes 160. The last frame adds nothing, since the touch is gone
        // after Ended.
        Assert.Equal(
            [(TouchPhase.Began, new Vector2(100, 60)), (TouchPhase.Stationary, new Vector2(100, 60)), (TouchPhase.Moved, new Vector2(120, 160)), (TouchPhase.Ended, new Vector2(120, 160))],
            phases);
    }

    private sealed class TouchLog(List<(TouchPhase, Vector2)> log) : Behaviour
    {
        public override void Update()
        {
            if (Input.TouchCount > 0)
                log.Add((Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        }
    }

    [Fact]
    public void ClosingTheWindow_ActsAsTheBackKey()
    {
        bool back = false;
        using var t = new TestHost(s => s.Create("k").AddComponent(new KeyWatch(() => back = true)));
        t.Host.RunFrame();
        // The request must show up as Escape going down in the next frame, which KeyWatch reports.
        t.Backend.RequestClose();
        t.Host.RunFrame();
        Assert.True(back);
    }

    private sealed class KeyWatch(Action onBack) : Behaviour
    {
        public override void Update()
        {
            if (Input.GetKeyDown(Key.Escape))
                onBack();
        }
    }
}
