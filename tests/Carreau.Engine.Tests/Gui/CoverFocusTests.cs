/*
 * Checks who receives keys, pad buttons and clicks while a retained cover lies over an
 * immediate-mode screen. Open builds both and runs a first frame; the Fixture then feeds one input
 * per frame. Clicks on retained buttons land in the fixture's Pressed list, clicks on the GUI
 * buttons in the screen's own Pressed list, and input that reaches game code in Seen. A test
 * therefore compares the three lists to tell where an input went.
 */
using System.Numerics;

namespace Carreau.Engine.Tests.Gui;

/// <summary>
/// A cover of the retained UI over a navigable GUI screen: the keys and pads work the buttons on the cover's layer
/// and above alone, and nothing beneath sees them.
/// </summary>
public class CoverFocusTests
{
    /// <summary>A navigable GUI screen of two buttons that also records the keys and pad buttons game code sees.</summary>
    private sealed class Screen : Behaviour
    {
        public readonly List<string> Pressed = [];
        public readonly List<string> Seen = [];

        public override void Update()
        {
            // Keys of one frame are recorded in the order of this array, and the pad and back
            // entries follow them.
            foreach (var k in new[] { Key.Enter, Key.Right, Key.Escape, Key.F11 })
                if (Input.GetKeyDown(k))
                    Seen.Add(k.ToString());
            if (Input.AnyGamepadButtonDown(GamepadButton.A))
                Seen.Add("A");
            if (Input.BackPressed)
                Seen.Add("back");
        }

        public override void OnGUI()
        {
            // Set on each GUI pass, this opts the two buttons into navigation, so they would
            // compete for the keys if the cover did not hold them.
            Engine.Gui.NavigationScreen = 1;
            if (Engine.Gui.Button(new Rect(10, 10, 100, 50), "under 1"))
                Pressed.Add("under 1");
            if (Engine.Gui.Button(new Rect(120, 10, 100, 50), "under 2"))
                Pressed.Add("under 2");
        }
    }

    /// <summary>
    /// Pressed belongs to the retained buttons and is not the list of the same name on Screen.
    /// Disposing the fixture disposes the host.
    /// </summary>
    private sealed record Fixture(TestHost Host, Screen Screen, GameObject Cover, List<string> Pressed) : IDisposable
    {
        public void Dispose() => Host.Dispose();

        public void Keys(params Key[] keys)
        {
            foreach (var k in keys)
            {
                // Each key gets a frame of its own, so a sequence counts as separate presses.
                Host.Backend.PressKey(k);
                Host.Host.RunFrame();
            }
        }

        public void Pad(GamepadButton held)
        {
            // The reading tells what is held, not what was pressed: a press is a change between
            // frames, so pressing one button twice needs a reading of None between.
            Host.Backend.SetGamepad(0, new GamepadReading(true, Vector2.Zero, 0, 0, held));
            Host.Host.RunFrame();
        }
    }

    /// <summary>The screen, and over it a cover on layer 10 with two buttons side by side and one on layer 5 beneath it.</summary>
    private static Fixture Open()
    {
        Screen? screen = null;
        GameObject? cover = null;
        var pressed = new List<string>();
        var t = new TestHost(s =>
        {
            screen = s.Create("screen").AddComponent<Screen>();
            UiButton Button(string name, int layer, Vector2 offset) => s.Create(name).AddComponent(new UiButton
            {
                Label = name,
                Layer = layer,
                Offset = offset,
                Size = new Vector2(100, 60),
                Clicked = () => pressed.Add(name),
            });
            // On layer 5, under the cover's 10, this button must never be reached while the cover
            // is up.
            Button("beneath", 5, new Vector2(0, 200));
            cover = s.Create("cover");
            // The cover is not interactable itself; it contributes the Back action, which logs
            // "back". Its size reaches past the screen on all sides.
            cover.AddComponent(new UiButton { Covers = true, Interactable = false, Layer = 10, Size = new Vector2(4000, 4000), Back = () => pressed.Add("back") });
            // Both buttons are children of the cover, so the test that deactivates it expects them
            // to stop reacting as well.
            Button("left", 11, new Vector2(-80, 0)).Transform.SetParent(cover.Transform, keepWorldPose: false);
            Button("right", 11, new Vector2(80, 0)).Transform.SetParent(cover.Transform, keepWorldPose: false);
        });
        t.Host.RunFrame();
        return new Fixture(t, screen!, cover!, pressed);
    }

    /// <summary>
    /// The first Tab shows the focus on "left" and later ones alternate, so four end on "right".
    /// Down finds no button of the cover below, so the focus stays on "left". Enter alone presses
    /// the first button.
    /// </summary>
    public static TheoryData<Key[], string[]> Walks => new()
    {
        { [Key.Enter], ["left"] },
        { [Key.Tab, Key.Right, Key.Enter], ["right"] },
        // Tab goes round the cover's two buttons only, never to the one beneath it nor to the GUI's.
        { [Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter], ["right"] },
        { [Key.Tab, Key.Down, Key.Down, Key.Enter], ["left"] },
        { [Key.Escape], ["back"] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void UnderACover_TheKeysWorkItsButtonsAlone(Key[] keys, string[] pressed)
    {
        using var f = Open();
        f.Keys(keys);
        Assert.Equal(pressed, f.Pressed);
        // The screen's lists must both stay empty: neither its buttons nor its Update may notice
        // the keys.
        Assert.Empty(f.Screen.Pressed);
        Assert.Empty(f.Screen.Seen);
    }

    [Fact]
    public void UnderACover_ThePadWorksItsButtons_AndGameCodeSeesNeitherPadNorKeys_ButF11()
    {
        using var f = Open();
        // The first D-pad press only shows the focus on "left". After the release the second moves
        // it to "right", A presses that, and B runs the cover's Back.
        f.Pad(GamepadButton.DpadRight);
        f.Pad(GamepadButton.None);
        f.Pad(GamepadButton.DpadRight);
        f.Pad(GamepadButton.A);
        f.Pad(GamepadButton.B);
        f.Keys(Key.F11);
        Assert.Equal(["right", "back"], f.Pressed);
        Assert.Equal(["F11"], f.Screen.Seen);
    }

    [Fact]
    public void WhenTheCoverGoes_TheKeysComeBackToTheScreen_AndAPadButtonHeldThroughIsNoNewPress()
    {
        using var f = Open();
        f.Pad(GamepadButton.A);
        Assert.Equal(["left"], f.Pressed);
        f.Cover.SetActive(false);
        // A is still held from before the cover went, so these two frames must not count as a
        // press for the screen.
        f.Pad(GamepadButton.A);
        f.Pad(GamepadButton.A);
        Assert.Empty(f.Screen.Seen);
        // One Right reaches the second button, so the focus must already count as shown here,
        // unlike on a fresh screen where the first key only reveals it.
        f.Keys(Key.Right, Key.Enter);
        Assert.Equal(["under 2"], f.Screen.Pressed);
        Assert.Equal(["Right", "Enter"], f.Screen.Seen);
        Assert.Equal(["left"], f.Pressed);
    }

    [Fact]
    public void UnderACover_ThePointerStillPressesItsButtons()
    {
        using var f = Open();
        var right = f.Host.Scene.Find("right")!.GetComponent<UiButton>()!;
        // The click point comes from the button's own screen rectangle, so the test does not
        // depend on the window's size.
        f.Host.Click(right.ScreenRect(f.Host.Backend.ScreenWidth, f.Host.Backend.ScreenHeight).Center);
        Assert.Equal(["right"], f.Pressed);
    }
}
