using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

/// <summary>Throws aimed with the keys and with gamepads, headless, against the same throws made by a drag.</summary>
public class KeyAimTests : GameTest
{
    private static MatchController Controller => Running.Match.Controller!;

    private static PlayerThrow Player => GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;

    private static ThrowRecord Rec => Running.Match.Player1Record;

    private void AtJackPhase()
    {
        Start();
        MatchSetup.AtJackPhase(Game);
    }

    private void AtPlayerTurn()
    {
        Start();
        MatchSetup.AtPlayerTurn(Game);
    }

    private void Tap(Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Game.Backend.PressKey(key);
            Game.Host.RunFrame();
        }
    }

    /// <summary>The arrow's pose as the aiming state holds it: aim length, angle, loft, stance.</summary>
    private static (float Aim, float Angle, float Loft, bool Crouched) Pose(bool jack) =>
        jack ? (Controller.AimLength, Controller.ArrowAngle, Rec.Loft, Rec.Crouched) : (Rec.AimLength, Rec.ArrowAngle, Rec.Loft, Rec.Crouched);

    private static Vector3 Force(bool jack) => jack
        ? new Vector3(Controller.ThrowForceX, Controller.ThrowForceY, Controller.ThrowForceZ)
        : new Vector3(Player.ThrowForceX, Player.ThrowForceY, Player.ThrowForceZ);

    private static bool Thrown(bool jack) => jack ? Running.Match.JackStep == JackStep.Thrown : Running.Match.Player1Record.Step == ThrowStep.Thrown;

    private void AtThrow(bool jack)
    {
        if (jack)
            AtJackPhase();
        else
            AtPlayerTurn();
    }

    public static TheoryData<bool, int, int, bool, int, bool> Poses => new()
    {
        // jack, aim steps up, angle steps right (negative: left), crouched, loft steps up, coarse (Shift)
        { true, 60, 0, false, 0, false },
        { true, 12, -8, true, 4, true },
        { true, 22, 10, false, 1, true },
        { false, 40, 0, false, 0, false },
        { false, 18, 6, true, 0, true },
        { false, 9, -5, false, 12, true },
        { false, 120, 30, true, 3, false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void AKeyboardThrow_GivesTheForcesOfTheDragThatLeavesTheArrowInTheSamePose(bool jack, int aimSteps, int angleSteps, bool crouched, int loftSteps, bool coarse)
    {
        AtThrow(jack);
        if (coarse)
            Game.Backend.HoldKey(Key.LeftShift);
        Tap(crouched ? Key.C : Key.S);
        Tap(Key.PageUp, loftSteps);
        Tap(Key.Up, aimSteps);
        Tap(angleSteps >= 0 ? Key.Right : Key.Left, Math.Abs(angleSteps));
        Game.Backend.HoldKey(Key.LeftShift, false);
        var pose = Pose(jack);
        Assert.True(pose.Aim > (jack ? Controller.ShortestAim : Rec.ShortestAim), $"the keys must draw the arrow past the shortest aim; pose {pose}");
        Assert.Equal(crouched, pose.Crouched);
        Tap(Key.Space);
        Assert.True(Thrown(jack), $"Space must throw at pose {pose}");
        var byKeys = Force(jack);
        Game.Dispose();

        AtThrow(jack);
        Rec.SetStance(crouched);
        Rec.Loft = pose.Loft;
        var cam = GameObject.Find("MainCamera")!.GetComponent<Camera>()!;
        float aimLength = jack ? Controller.AimLength : Rec.AimLength, arrowBack = jack ? Controller.ArrowBack : Rec.ArrowBack;
        var head = cam.WorldToScreenPoint(new Vector3(0, 5, aimLength + arrowBack));
        float screenWidth = Screen.Width, screenHeight = Screen.Height;
        // The drag's end that the gesture maps to this aim length and angle (px from the top-left).
        float x = screenWidth / 2 + (jack ? pose.Angle / 0.25f : pose.Angle * 10f);
        float y = screenHeight - (pose.Aim + 5f) / 50f * screenHeight;
        Game.Drag(new Vector2(head.X, screenHeight - head.Y), new Vector2(x, y));
        Assert.True(Thrown(jack), $"the drag to ({x}, {y}) must throw");
        var byDrag = Force(jack);
        var dragPose = Pose(jack);
        Assert.Equal(pose.Aim, dragPose.Aim, 3);
        Assert.Equal(pose.Angle, dragPose.Angle, 3);
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(byKeys[i] - byDrag[i]) <= 1e-3f * MathF.Max(1f, MathF.Abs(byDrag[i])),
                $"force component {i}: keys {byKeys}, drag {byDrag}, pose {pose}");
    }

    [Fact]
    public void TheKeysHoldTheArrow_AndAThrowBeforeTheShortestAimThrowsNothing_AsAShortDragDoes()
    {
        AtPlayerTurn();
        Tap(Key.W, 10);
        Game.Host.RunFor(0.5f);
        Assert.Equal(3.5f, Rec.AimLength, 3);
        Tap(Key.Enter);
        Assert.Equal(ThrowStep.Aiming, Running.Match.Player1Record.Step);
        Assert.Null(GameObject.Find("boule_joueur1"));
        Assert.Equal((Rec.ArrowBack, 0f), (Rec.AimLength, Rec.ArrowAngle));
        // The limits are those of the drag.
        Game.Backend.HoldKey(Key.RightShift);
        Tap(Key.Up, 40);
        Tap(Key.D, 50);
        Assert.Equal((25f, 36f), (Rec.AimLength, Rec.ArrowAngle));
        Tap(Key.Down, 40);
        Tap(Key.A, 50);
        Assert.Equal((2f, -36f), (Rec.AimLength, Rec.ArrowAngle));
    }

    [Fact]
    public void TheWheelAndPageKeys_SetTheLoft_WithinTheSliderRange()
    {
        AtPlayerTurn();
        Game.Backend.TurnWheel(3);
        Game.Host.RunFrame();
        Assert.Equal(0.01f + 3 * AimControls.LoftStep, Rec.Loft, 3);
        Tap(Key.PageDown, 10);
        Assert.Equal(0.01f, Rec.Loft, 3);
        Game.Backend.HoldKey(Key.LeftShift);
        Tap(Key.PageUp, 20);
        Assert.Equal(9f, Rec.Loft, 3);
    }

    [Fact]
    public void APadAimsWithItsStick_LoftsWithItsTriggers_AndThrowsWithA_ThroughTheSameForce()
    {
        AtPlayerTurn();
        Game.Backend.SetGamepad(0, new GamepadReading(true, new Vector2(0.5f, -1f), 0, 0.8f, GamepadButton.None));
        Game.Host.RunFor(1f);
        Game.Backend.SetGamepad(0, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.X));
        Game.Host.RunFrame();
        var pose = Pose(jack: false);
        Assert.True(pose.Aim > 10f && pose.Angle > 5f && pose.Loft > 1f && pose.Crouched, $"the stick, trigger and X must aim, loft and crouch: {pose}");
        // At rest the stick keeps the arrow where it is.
        Game.Host.RunFor(0.5f);
        Assert.Equal(pose, Pose(jack: false));
        Game.Backend.SetGamepad(0, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.A));
        Game.Host.RunFrame();
        Assert.Equal(ThrowStep.Thrown, Running.Match.Player1Record.Step);
        var p = Player;
        var expected = HumanThrow.ThrowForce(p.BallForce, pose.Aim, Rec.ArrowBack, pose.Loft, pose.Angle, true);
        Assert.Equal(expected, (p.ThrowForceX, p.ThrowForceY, p.ThrowForceZ));
        Assert.NotNull(GameObject.Find("boule_joueur1"));
    }

    [Fact]
    public void InHotSeat_EachPlayerAimsWithTheirOwnPad()
    {
        Start();
        Running.Match.IsHotSeat = true;
        MatchSetup.AtJackPhase(Game);
        MatchSetup.JackThrownTo(new Vector3(0, 0.15f, 70));
        Running.Match.StartAt(MatchPhase.OpponentTurn);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Player2Record.Step == ThrowStep.Aiming, 1f), $"player 2 step {Running.Match.Player2Record.Step}");
        var two = Running.Match.Player2Record;
        float rest = two.AimLength;
        // Player 1's pad does nothing on player 2's turn; player 2's does.
        var push = new GamepadReading(true, new Vector2(0, -1f), 0, 0, GamepadButton.None);
        Game.Backend.SetGamepad(0, push);
        Game.Backend.SetGamepad(1, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.None));
        Game.Host.RunFor(0.5f);
        Assert.Equal(rest, two.AimLength);
        Game.Backend.SetGamepad(0, push with { LeftStick = Vector2.Zero });
        Game.Backend.SetGamepad(1, push);
        Game.Host.RunFor(0.5f);
        Assert.True(two.AimLength > rest + 2f, $"player 2's pad must draw the arrow: {two.AimLength}");
        Game.Backend.SetGamepad(1, new GamepadReading(true, Vector2.Zero, 0, 0, GamepadButton.A));
        Game.Host.RunFrame();
        Assert.Equal(ThrowStep.Thrown, Running.Match.Player2Record.Step);
        Assert.NotNull(GameObject.Find("boule_computer1"));
    }
}
