using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Engine.Physics;
using Carreau.Game.Match;
using Carreau.Game.Menu;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Match;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Throws;

/// <summary>Real throws through the physics, in the game scene, driven as the player would.</summary>
public class ThrowPlayTests : GameTest
{
    private MatchController Controller => Running.Match.Controller!;

    /// <summary>A game against the computer at the jack phase, the player holding the jack.</summary>
    private void AtJackPhase()
    {
        Start();
        Game.Host.RunFrame();
        Running.Match.StartAt(MatchPhase.Chosen);
        Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Jack, 3f);
        Assert.Equal(MatchPhase.Jack, Running.Match.Phase);
    }

    /// <summary>Throws the jack as the gesture would on release, with the given force.</summary>
    private void ThrowJack(Vector3 force)
    {
        var c = Controller;
        Running.Match.ThrownHere = true;
        (c.ThrowForceX, c.ThrowForceY, c.ThrowForceZ) = (force.X, force.Y, force.Z);
        c.CreateBall();
        Running.Match.JackStep = JackStep.Thrown;
    }

    [Fact]
    public void Jack_ThrownFiveMetresOut_IsValid_AndThePlayerThrowsFirst()
    {
        AtJackPhase();
        ThrowJack(new Vector3(0, 0, 300 * 1.4f));
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase != MatchPhase.Jack, 20f));
        Assert.Equal(MatchPhase.PlayerTurn, Running.Match.Phase);
        var jack = GameObject.Find("cochonet")!;
        Assert.InRange(jack.Transform.Position.Z, 50f, 112.5f);
        Game.Host.RunFrame();
        Assert.Equal(MatchPhase.PlayerThrow, Running.Match.Phase);
        Assert.Equal(ThrowStep.Aiming, Running.Match.Player1Record.Step);
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(0f)]
    public void Jack_RestingShort_IsTooShort_AndTheRoundRestarts_WithTheOtherSideHoldingTheJack(float forceZ)
    {
        AtJackPhase();
        ThrowJack(new Vector3(0, 0, forceZ));
        Assert.True(Game.Host.RunUntil(() => Running.Match.JackStep == JackStep.Failed, 20f), "a jack that rests short must be judged");
        Assert.Equal("too short", Controller.Line1!.Text);
        Assert.True(Controller.Line1.Visible);
        Assert.False(Running.Match.PlayerHoldsJack);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.RoundOver, 2f));
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Jack, 8f), "the round restarts with a new jack");
        Assert.False(Running.Match.PlayerHoldsJack);
        Assert.Null(GameObject.Find("cochonet"));
    }

    [Fact]
    public void Jack_LeavingTheSide_IsMarkedOut_AndTheRoundRestarts_WithoutItsMarker()
    {
        AtJackPhase();
        ThrowJack(new Vector3(140, 0, 300 * 1.4f));
        var jack = GameObject.Find("cochonet")!;
        bool marked = Game.Host.RunUntil(() => jack.GetComponent<BallBehaviour>()!.OutMarker is not null, 20f);
        Assert.True(marked, $"jack at {jack.Transform.Position}, phase {Running.Match.Phase}");
        var marker = jack.GetComponent<BallBehaviour>()!.OutMarker!;
        Assert.Equal("out", Controller.Line1!.Text);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.RoundOver, 20f));
        Assert.False(Running.Match.PlayerHoldsJack);
        Game.Host.RunFrame();
        Assert.True(jack.IsRemoved && marker.IsRemoved, $"jack removed {jack.IsRemoved}, its out marker removed {marker.IsRemoved}");
    }

    [Fact]
    public void Jack_KnockedOutDuringAThrow_LeavesNoMarkerWhenTheRoundRestarts()
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 70));
        var jack = GameObject.Find("cochonet")!;
        jack.Transform.Position = new Vector3(MatchController.MaxX + 2f, 0.15f, 70);
        Assert.True(Game.Host.RunUntil(() => jack.GetComponent<BallBehaviour>()!.OutMarker is not null, 2f), "the jack was not marked out");
        var marker = jack.GetComponent<BallBehaviour>()!.OutMarker!;
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Jack, 30f), $"phase {Running.Match.Phase}");
        Assert.True(jack.IsRemoved && marker.IsRemoved, $"jack removed {jack.IsRemoved}, its out marker removed {marker.IsRemoved}");
    }

    [Fact]
    public void Gesture_GrabsTheArrowNearItsHead_AndThrowsTheJackOnRelease()
    {
        AtJackPhase();
        var c = Controller;
        // A touch far from the head does not grab the arrow; its release throws nothing and shrinks the arrow back.
        Game.Drag(new Vector2(20, 20), new Vector2(Screen.Width - 20, 10));
        Assert.Equal(JackStep.ToThrow, Running.Match.JackStep);
        Assert.Equal(c.ArrowBack, c.AimLength);
        Assert.Null(GameObject.Find("cochonet"));
        var head = GameObject.Find("MainCamera")!.GetComponent<Engine.Rendering.Camera>()!
            .WorldToScreenPoint(new Vector3(c.ArrowX, 5, c.AimLength + c.ArrowBack));
        var start = new Vector2(head.X, Screen.Height - head.Y);
        // A drag up from the head to the top of the screen throws at the full aim length.
        Game.Backend.SetPointer(start, true);
        Game.Host.RunFrame();
        Game.Backend.SetPointer(new Vector2(Screen.Width, 10), true);
        Game.Host.RunFrame();
        Assert.Equal(25f, c.AimLength);
        Assert.Equal(36f, c.ArrowAngle);
        Game.Backend.SetPointer(new Vector2(Screen.Width / 2f, Screen.Height - 1), true);
        Game.Host.RunFrame();
        Assert.Equal(2f, c.AimLength);
        Assert.Equal(0f, c.ArrowAngle, 1);
        Game.Backend.SetPointer(new Vector2(Screen.Width / 2f, 200), true);
        Game.Host.RunFrame();
        Game.Backend.SetPointer(new Vector2(Screen.Width / 2f, 200), false);
        Game.Host.RunFrame();
        Assert.Equal(JackStep.Thrown, Running.Match.JackStep);
        Assert.NotNull(GameObject.Find("cochonet"));
    }

    /// <summary>Puts the match at the player's turn with a valid jack lying at <paramref name="jack"/>.</summary>
    private void AtPlayerTurn(Vector3 jack)
    {
        AtJackPhase();
        ThrowJack(Vector3.Zero);
        var j = GameObject.Find("cochonet")!;
        j.Transform.Position = jack;
        Running.Match.JackStep = JackStep.Thrown;
        Running.Match.StartAt(MatchPhase.PlayerTurn);
        Game.Host.RunFrame();
        Game.Host.RunFrame();
        Assert.Equal(ThrowStep.Aiming, Running.Match.Player1Record.Step);
    }

    [Theory]
    // The share of the throw time left, in 102nds, and the dial position it shows.
    [InlineData(101.5f, 1)]
    [InlineData(51.5f, 51)]
    [InlineData(25.5f, 77)]
    [InlineData(1.5f, 101)]
    public void PlayerTurn_TheDialsHandAndWedgeShowTheTimeLeft(float left, int frame)
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 70));
        var player = GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
        player.TurnStart = Time.Now - player.TurnSeconds * (1f - left / 102f);
        Game.Host.RunFrame();
        Assert.Equal(frame, player.DialFrame);
        var dial = player.Dial!;
        var gui = Game.Backend.LastFrame!.Gui;
        float expected = (frame - 1) / 101f * MathF.Tau;

        // The hand and the wedge drawn over the player's own watch (the opponent's dial shows too).
        var watch = gui.OfType<GuiQuad>().Single(q => q.Texture == dial.Watch).Rect;
        var hand = gui.OfType<GuiQuad>().Single(q => q.Texture == dial.Hand && q.Rect == watch);
        float turned = (MathF.Atan2(hand.Transform.M12, hand.Transform.M11) + MathF.Tau) % MathF.Tau;
        Assert.True(MathF.Abs(turned - expected) < 1e-3f, $"at position {frame} the hand is turned {turned} rad, not {expected}");

        // The wedge runs from the hand clockwise to twelve o'clock: no opaque corner of it before the hand.
        var hub = new Vector2(watch.X, watch.Y) + Carreau.Game.Content.Screens.CountdownDials.Hub * watch.Width;
        var wedge = gui.OfType<GuiTriangles>().Single(t => t.Texture == dial.Wedge);
        var angles = wedge.Vertices.Where(v => v.Alpha > 0.5f && Vector2.Distance(v.Position, hub) > 0.5f)
            .Select(v => MathF.Atan2(v.Position.X - hub.X, hub.Y - v.Position.Y))
            .Select(a => a < 1e-3f ? a + MathF.Tau : a)
            .ToList();
        Assert.All(angles, a => Assert.True(a >= expected - 1e-3f, $"the wedge reaches {a} rad, before the hand at {expected}"));
        if (frame == 1)
            Assert.All(new[] { 0, 1, 2, 3 }, quarter => Assert.Contains(angles, a => (int)(a / (MathF.PI / 2)) % 4 == quarter));
        else
            Assert.Contains(angles, a => MathF.Abs(a - expected) < 1e-2f);
    }

    [Fact]
    public void PlayerThrow_TimeRunningOut_ThrowsTheDefaultBall_AndTheTurnEndsOnceItRests()
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 70));
        float timeAvailable = 14f + 3.5f * Running.Match.Player1Time;
        Game.Host.RunFor(timeAvailable - 0.5f);
        Assert.Null(GameObject.Find("boule_joueur1"));
        Game.Host.RunFor(0.6f);
        var ball = GameObject.Find("boule_joueur1");
        Assert.NotNull(ball);
        Assert.Equal(ThrowStep.Thrown, Running.Match.Player1Record.Step);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 30f));
        Assert.Equal(ThrowStep.Ended, Running.Match.Player1Record.Step);
        Assert.False(ball!.GetComponent<BallBehaviour>()!.InFlight);
    }

    [Fact]
    public void PlayerTurn_RunningOut_PulsesTheDialAndTicksOnceASecond_InTheLastThreeSecondsOnly()
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 70));
        MenuChoices.Current.SoundEffects = true;
        var player = GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
        var audio = (SilentAudio)Game.Backend.Audio;
        float WatchSide() => Game.Backend.LastFrame!.Gui.OfType<GuiQuad>().Single(q => q.Texture == player.Dial!.Watch).Rect.Width;
        float restingSide = WatchSide();
        // Five seconds before the ball goes by itself, then frame by frame to the throw and a second beyond.
        player.TurnStart -= player.TurnSeconds - 5f;
        var ticks = new List<float>();
        var pulses = new List<float>();
        int heard = audio.Played.Count;
        while (Game.Host.RunFrame() && player.SecondsLeft > -1f)
        {
            float left = player.SecondsLeft;
            ticks.AddRange(audio.Played.Skip(heard).Where(p => p.Clip == LastSeconds.Tick).Select(_ => left));
            heard = audio.Played.Count;
            if (WatchSide() > restingSide + 0.5f)
                pulses.Add(left);
        }
        Assert.NotNull(GameObject.Find("boule_joueur1"));
        Assert.True(ticks.Select(t => (int)MathF.Ceiling(t)).SequenceEqual([3, 2, 1]), $"ticks at {string.Join(", ", ticks)} s left");
        Assert.All(pulses, left => Assert.InRange(left, 0f, LastSeconds.Seconds));
        Assert.Equal([3, 2, 1], pulses.Select(t => (int)MathF.Ceiling(t)).Distinct());
    }

    [Fact]
    public void PlayerThrow_ABallStoppingBeforeTenUnits_StillEndsTheThrow()
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 70));
        var player = GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
        (player.ThrowForceX, player.ThrowForceY, player.ThrowForceZ) = (0, 0, 50);
        player.CreateBall();
        Running.Match.Player1Record.Step = ThrowStep.Thrown;
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 20f), "the throw must end wherever the ball stops");
        Assert.True(GameObject.Find("boule_joueur1")!.Transform.Position.Z < 10f);
    }

    public enum LetGo { TouchEnds, ThrowKey, TouchEndsAndThrowKey }

    [Theory]
    [InlineData(LetGo.TouchEnds)]
    [InlineData(LetGo.ThrowKey)]
    [InlineData(LetGo.TouchEndsAndThrowKey)]
    public void PlayerThrow_ALetGoInTheFrameTheTimeRunsOut_ThrowsOneBall(LetGo how)
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 70));
        Game.Host.RunFor(1f);
        var player = GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
        var r = Running.Match.Player1Record;
        int ballsLeft = Running.Match.PlayerBallsLeft;
        // The arrow is grabbed at its head and drawn out past the shortest aim.
        var head = GameObject.Find("MainCamera")!.GetComponent<Engine.Rendering.Camera>()!
            .WorldToScreenPoint(new Vector3(r.ArrowX, r.ArrowHeight, r.AimLength + r.ArrowBack));
        var at = new Vector2(head.X, Screen.Height - head.Y);
        Game.Backend.SetPointer(at, true);
        Game.Host.RunFrame();
        Game.Backend.SetPointer(new Vector2(Screen.Width / 2f, Screen.Height * 0.6f), true);
        Game.Host.RunFrame();
        Assert.True(r.Aiming && r.AimLength > r.ShortestAim, $"the arrow was not drawn out: on {r.Aiming}, aim {r.AimLength}");
        // The next frame is the time-out's, and the player lets go in it.
        player.TurnStart = Time.Now - player.TurnSeconds - 1f;
        if (how is LetGo.TouchEnds or LetGo.TouchEndsAndThrowKey)
            Game.Backend.SetPointer(new Vector2(Screen.Width / 2f, Screen.Height * 0.6f), false);
        if (how is LetGo.ThrowKey or LetGo.TouchEndsAndThrowKey)
            Game.Backend.PressKey(Key.Space);
        Game.Host.RunFrame();
        Game.Host.RunFor(0.5f);
        Assert.True(Running.Match.Player1Record.BallsThrown == 1 && GameObject.Find("boule_joueur2") is null,
            $"{Running.Match.Player1Record.BallsThrown} balls thrown in one turn");
        Assert.Equal(ballsLeft, Running.Match.PlayerBallsLeft);
        Assert.Equal(ThrowStep.Thrown, Running.Match.Player1Record.Step);
    }

    [Theory]
    [InlineData(0f, 0f, 300f)]
    [InlineData(0f, 0f, 900f)]
    [InlineData(150f, 0f, 1300f)]
    // A lob whose random error left it short, as a level-150 computer throws over a player ball in the way.
    [InlineData(0f, 4200f, 900f)]
    [InlineData(-200f, 3700f, 1100f)]
    public void ComputerThrow_ABallRestingShortOfTheJack_StillEndsTheThrow(float forceX, float forceY, float forceZ)
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 50));
        var computer = GameObject.Find("Launchercomputer")!.GetComponent<ComputerThrow>()!;
        Running.Match.Player1Record.Step = ThrowStep.Idle;
        Running.Match.StartAt(MatchPhase.OpponentThrow);
        Running.Match.ComputerRecord.Step = ThrowStep.TurnGiven;
        Game.Host.RunFrame();
        // The throw as ChooseAndThrow ends it, with this force.
        (computer.ThrowForceX, computer.ThrowForceY, computer.ThrowForceZ) = (forceX, forceY, forceZ);
        computer.CreateBall();
        Running.Match.ComputerRecord.Step = ThrowStep.Thrown;
        var ball = GameObject.Find("boule_computer1")!;
        bool ended = Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 60f);
        Assert.True(ended, $"the throw did not end: ball at {ball.Transform.Position}, phase {Running.Match.Phase}, step {Running.Match.ComputerRecord.Step}");
        Assert.True(ball.Transform.Position.Z < 15f, $"the ball was not short: it rests at {ball.Transform.Position}");
        Assert.Equal(ThrowStep.Ended, Running.Match.ComputerRecord.Step);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.0f, false)]
    public void BallOnTheGround_SlowerThanTwo_StopsDead(float speed, bool stops)
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 100));
        var player = GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
        player.CreateBall();
        var ball = GameObject.Find("boule_joueur1")!;
        var body = ball.GetComponent<Rigidbody>()!;
        Game.Host.RunFrame();
        ball.Transform.Position = new Vector3(0, 0.375f, 40);
        body.Velocity = new Vector3(0, 0, speed);
        body.AngularVelocity = Vector3.Zero;
        ball.GetComponent<BallBehaviour>()!.Update();
        Assert.Equal(stops, body.Velocity == Vector3.Zero);
        if (stops)
            Assert.Equal(BallBehaviour.RestingDrag, body.Drag);
    }

    [Fact]
    public void BallRollingIntoTheBoard_IsMarkedOut()
    {
        AtPlayerTurn(new Vector3(0, 0.15f, 70));
        var player = GameObject.Find("Launcherjoueur")!.GetComponent<PlayerThrow>()!;
        player.CreateBall();
        var ball = GameObject.Find("boule_joueur1")!;
        ball.Transform.Position = new Vector3(16.5f, 0.375f, 40);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(30, 0, 0);
        ball.GetComponent<BallBehaviour>()!.DragSet = true;
        Assert.True(Game.Host.RunUntil(() => ball.GetComponent<BallBehaviour>()!.OutMarker is not null, 2f));
        Assert.InRange(ball.GetComponent<BallBehaviour>()!.OutFramesLeft, BallBehaviour.OutCountdownFrames - 10, BallBehaviour.OutCountdownFrames);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 10f), "the marked ball settles the throw");
        Assert.True(ball.IsRemoved);
    }

    [Fact]
    public void ComputerShot_AtLevelZero_KnocksAwayThePlayersBallLyingInFrontOfTheJack_AndTheTurnEnds()
    {
        var jackAt = new Vector3(3, 0.15f, 70);
        AtPlayerTurn(jackAt);
        // The player's ball rests as a stopped ball does: on the computer's line, 1.5 units short of the jack.
        var target = PlaceBall(player: true, ThrowLab.OnTheComputersAimLine(jackAt, 1.5f));
        var body = target.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.Drag = body.AngularDrag = BallBehaviour.RestingDrag;
        target.GetComponent<BallBehaviour>()!.DragSet = true;
        var from = target.Transform.Position;
        var computer = GameObject.Find("Launchercomputer")!.GetComponent<ComputerThrow>()!;
        Running.Match.ComputerSkill = 0;
        Running.Match.Player1Record.Step = ThrowStep.Idle;
        Running.Match.StartAt(MatchPhase.OpponentThrow);
        Running.Match.ComputerRecord.Step = ThrowStep.TurnGiven;
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 40f), $"the turn did not end: phase {Running.Match.Phase}");
        Assert.True(computer.Shoot, "the computer did not shoot");
        Assert.True(target.IsRemoved || Vector3.Distance(target.Transform.Position, from) > 10f,
            $"the player's ball was not knocked away: from {from} to {target.Transform.Position}");
    }

    [Fact]
    public void ComputerPointingThrow_StopsNearTheJack()
    {
        AtPlayerTurn(new Vector3(6, 0.15f, 80));
        var computer = GameObject.Find("Launchercomputer")!.GetComponent<ComputerThrow>()!;
        Running.Match.ComputerSkill = 0;
        Running.Match.Player1Record.Step = ThrowStep.Idle;
        Running.Match.StartAt(MatchPhase.OpponentThrow);
        Running.Match.ComputerRecord.Step = ThrowStep.TurnGiven;
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Count, 30f));
        var ball = GameObject.Find("boule_computer1")!;
        float gap = Vector2.Distance(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Z), new Vector2(6, 80));
        Assert.True(gap < 4f, $"stopped {gap:0.0} units from the jack");
        Assert.NotNull(computer);
    }
}
