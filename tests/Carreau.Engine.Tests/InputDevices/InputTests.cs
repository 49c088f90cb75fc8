/*
 * Injects keys, wheel turns and gamepad readings into the headless backend and checks what game
 * code sees in the frames that follow. Open builds a host with a Reader in its scene; a test then
 * alternates backend calls with RunFrame, and Reader.Update adds one entry per frame to its lists.
 * The expected arrays are therefore read by position: entry n is the n-th frame after Open, and an
 * extra or missing RunFrame shifts them all.
 */
using System.Numerics;

namespace Carreau.Engine.Tests.InputDevices;

/// <summary>Keys, the wheel and gamepads injected into the headless backend, as a behaviour reads them frame by frame.</summary>
public class InputTests
{
    private sealed class Reader : Behaviour
    {
        public readonly List<(bool Down, bool Held, bool Repeat, bool Shift, float Wheel, bool Back)> Frames = [];
        public readonly List<Gamepad> Pads = [];

        public override void Update()
        {
            Frames.Add((Carreau.Engine.Input.GetKeyDown(Key.Up), Carreau.Engine.Input.GetKey(Key.Up), Carreau.Engine.Input.GetKeyRepeat(Key.Up),
                Carreau.Engine.Input.Shift, Carreau.Engine.Input.MouseWheel, Carreau.Engine.Input.BackPressed));
            Pads.Add(Carreau.Engine.Input.GetGamepad(1));
        }
    }

    /// <summary>
    /// Runs one frame to get the scene going, then empties the lists, so the first entry a test
    /// sees belongs to its own first RunFrame. The caller disposes the host.
    /// </summary>
    private static (TestHost Host, Reader Reader) Open()
    {
        Reader? reader = null;
        var t = new TestHost(s => reader = s.Create("r").AddComponent(new Reader()));
        t.Host.RunFrame();
        reader!.Frames.Clear();
        reader.Pads.Clear();
        return (t, reader);
    }

    /// <summary>
    /// GetKeyRepeat is true in the frame the key goes down as well as on later repeats, so a menu
    /// can step on it alone. PressKey reads as down, held and repeat within a single frame.
    /// </summary>
    [Fact]
    public void AHeldKey_GoesDownOnce_IsHeldUntilLetGo_AndStepsOnItsRepeats()
    {
        var (t, r) = Open();
        using var _ = t;
        t.Backend.HoldKey(Key.Up);
        t.Host.RunFrame();
        t.Host.RunFrame();
        t.Backend.RepeatKey(Key.Up);
        t.Host.RunFrame();
        t.Backend.HoldKey(Key.Up, false);
        t.Host.RunFrame();
        t.Backend.PressKey(Key.Up);
        t.Host.RunFrame();
        var seen = r.Frames.Select(f => (f.Down, f.Held, f.Repeat)).ToArray();
        Assert.Equal([(true, true, true), (false, true, false), (false, true, true), (false, false, false), (true, true, true)], seen);
    }

    /// <summary>
    /// Turns given before the same frame add up, 1 + 1 = 2, and the sum is back to 0 in the next
    /// frame.
    /// </summary>
    [Fact]
    public void ShiftAndTheWheel_LastTheFrameTheyAreGivenFor()
    {
        var (t, r) = Open();
        using var _ = t;
        t.Backend.HoldKey(Key.RightShift);
        t.Backend.TurnWheel(1);
        t.Backend.TurnWheel(1);
        t.Host.RunFrame();
        t.Backend.HoldKey(Key.RightShift, false);
        t.Host.RunFrame();
        Assert.Equal([(true, 2f), (false, 0f)], r.Frames.Select(f => (f.Shift, f.Wheel)).ToArray());
    }

    /// <summary>
    /// The pad reading stays set until replaced, so B is still held in the fourth frame;
    /// BackPressed is false there because it answers to B going down. Four entries also show that
    /// Update still runs in the frame after RequestClose.
    /// </summary>
    [Fact]
    public void EscapeAndPadB_StepBack_ButClosingTheWindowDoesNot()
    {
        var (t, r) = Open();
        using var _ = t;
        t.Backend.PressKey(Key.Escape);
        t.Host.RunFrame();
        t.Backend.RequestClose();
        t.Host.RunFrame();
        t.Backend.SetGamepad(1, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.B));
        t.Host.RunFrame();
        t.Host.RunFrame();
        Assert.Equal([true, false, true, false], r.Frames.Select(f => f.Back).ToArray());
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest stretched to full range: 0.6 gives (0.6 - 0.2)
    /// / 0.8 = 0.5, and 1 gives 1.
    /// </summary>
    public static TheoryData<float, float> Deflections => new()
    {
        // raw reading, as the game reads it
        { 0.1f, 0f }, { -0.19f, 0f }, { 0.2f, 0f }, { 0.6f, 0.5f }, { 1f, 1f }, { -1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void TheStick_HasADeadZone_AndStillReachesFullDeflection(float raw, float read)
    {
        // Both axes are deflected at once to show that the dead zone applies per axis. Measured on
        // the stick's length, (0.6, -0.6) would read about 0.57 on X instead of 0.5.
        var pad = new Gamepad(new GamepadReading(true, new Vector2(raw, -raw), 0, MathF.Abs(raw), GamepadButton.None), GamepadButton.None);
        Assert.Equal(read, pad.Stick.X, 4);
        Assert.Equal(-read, pad.Stick.Y, 4);
        Assert.Equal(MathF.Abs(read), pad.RightTrigger, 4);
    }

    [Fact]
    public void APadButton_GoesDownInTheFirstFrameItIsHeld_AndAPadThatLeavesReadsDisconnected()
    {
        var (t, r) = Open();
        using var _ = t;
        t.Backend.SetGamepad(1, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.A));
        t.Host.RunFrame();
        t.Host.RunFrame();
        t.Backend.SetGamepad(1, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.A | GamepadButton.X));
        t.Host.RunFrame();
        t.Backend.SetGamepad(1, GamepadReading.Disconnected);
        t.Host.RunFrame();
        // The pads are questioned after all four frames have run, so each Gamepad must hold the
        // state of its own frame. Adding X while A stays held must not make A go down again.
        var seen = r.Pads.Select(p => (p.Connected, p.GetButton(GamepadButton.A), p.GetButtonDown(GamepadButton.A), p.GetButtonDown(GamepadButton.X))).ToArray();
        Assert.Equal([(true, true, true, false), (true, true, false, false), (true, true, false, true), (false, false, false, false)], seen);
    }
}
