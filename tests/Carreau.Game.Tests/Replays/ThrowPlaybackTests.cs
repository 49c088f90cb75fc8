using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Replays;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Replays;

public sealed class ThrowPlaybackTests
{
    [Fact]
    public void AShotThatKnocksABallAway_IsSlowedFromJustBeforeTheKnock()
    {
        using var lab = new ThrowLab();
        var jack = new Vector3(0, BallPhysics.JackRadius, 60);
        var target = ThrowLab.OnTheComputersAimLine(jack, 2f);
        using var recorder = new BodyRecorder(lab.Host.Scene!.Physics, ThrowRecorder.IsBallOrJack);
        // Recording has to start before the throw and end after it, since the take holds only what
        // happened in between.
        recorder.Begin();
        var outcome = lab.ComputerThrow(jack, [target], level: 0);
        var take = recorder.End();
        // If the throw missed the target there would be no knock to slow down, so this is settled
        // before the playback is examined.
        Assert.Equal(BallNames.Player + 1, outcome.FirstTouch);
        var looks = take.Bodies.Select(b => ReplayLooks.Of(b.Source!)).ToArray();
        var shot = new RecordedThrow(ThrowSide.Opponent, false, 0, 0, take, looks);

        var playback = new ThrowPlayback(lab.Host.Scene!, shot);
        int thrown = shot.ThrownBody()!.Value;
        int struck = take.Bodies.ToList().FindIndex(b => b.Name == BallNames.Player + 1);
        Assert.StartsWith(BallNames.Opponent, take.Bodies[thrown].Name);
        Assert.Equal(ReplayLook.Jack, looks[take.Bodies.ToList().FindIndex(b => b.Name == BallNames.Jack)]);
        // At the knock the two balls touch: their centres are two radii apart, give or take a step's travel.
        playback.ShowAt(playback.ImpactStep - 1);
        float apart = Vector3.Distance(playback.StandIns[thrown].Transform.Position, playback.StandIns[struck].Transform.Position);
        Assert.InRange(apart, 2 * BallPhysics.BallRadius - 0.2f, 2 * BallPhysics.BallRadius + 1.5f);
        // Seconds are divided by the step's length to get steps; at 0.02 s, 0.4 s would be 20
        // steps. The slow part thus begins less than 0.4 s before the knock and ends between 1.3
        // and 1.5 s after it.
        Assert.Equal(1f, playback.PaceAt(playback.ImpactStep - 0.4 / take.StepSeconds));
        Assert.Equal(ThrowPlayback.SlowMotion, playback.PaceAt(playback.ImpactStep));
        Assert.Equal(ThrowPlayback.SlowMotion, playback.PaceAt(playback.ImpactStep + 1.3 / take.StepSeconds));
        Assert.Equal(1f, playback.PaceAt(playback.ImpactStep + 1.5 / take.StepSeconds));
        playback.Dispose();
    }

    [Fact]
    public void BetweenTwoSteps_AStandInIsWhereTheBodyWasBetweenThem_AndAGoneOneIsHidden()
    {
        // The body exists from step 0 and is gone from step 8, and samples are given only for
        // steps 0, 4 and 5.
        var take = new BodyTake(0.02f, 10, [new TakeBody("boule_joueur1", 0, 8)],
        [
            new PoseSample(0, 0, new Vector3(0, 0.37f, 0), Quaternion.Identity),
            new PoseSample(4, 0, new Vector3(0, 0.37f, 4), Quaternion.Identity),
            new PoseSample(5, 0, new Vector3(0, 0.37f, 6), Quaternion.Identity),
        ]);
        var scene = new Scene("replay-test");
        var playback = new ThrowPlayback(scene, new RecordedThrow(ThrowSide.Player1, false, 0, 0, take, [ReplayLook.Steel0]));
        var ball = playback.StandIns[0];
        Assert.StartsWith(ThrowPlayback.StandInPrefix, ball.Name);

        // A quarter of the way from z = 4 at step 4 to z = 6 at step 5 gives 4.5.
        playback.ShowAt(4.25);
        Assert.Equal(new Vector3(0, 0.37f, 4.5f), ball.Transform.Position);
        // No sample for steps 1 to 3 means the body had not moved, so at step 2 it is still at z =
        // 0 and is not blended towards step 4.
        playback.ShowAt(2);
        Assert.Equal(new Vector3(0, 0.37f, 0), ball.Transform.Position);
        // Past its last sample the body keeps that pose until the step at which it is gone.
        playback.ShowAt(7.5);
        Assert.True(ball.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.37f, 6), ball.Transform.Position);
        playback.ShowAt(8);
        Assert.False(ball.ActiveSelf);
        // It struck nothing and never left the ground: its slowed part begins where the take does.
        Assert.Equal(0, playback.ImpactStep);
    }

    [Fact]
    public void APlaybackPlaysToItsEnd_AtThePaceAsked()
    {
        var take = new BodyTake(0.02f, 500, [new TakeBody("cochonet", 0, null)],
            [new PoseSample(0, 0, new Vector3(0, 3, 0), Quaternion.Identity), new PoseSample(400, 0, new Vector3(0, 0.15f, 60), Quaternion.Identity)]);
        var playback = new ThrowPlayback(new Scene("replay-test"), new RecordedThrow(ThrowSide.Player1, true, 0, 0, take, [ReplayLook.Jack]));
        // The jack comes down from a height of 3 and touches nothing else, so its landing at step
        // 400 counts as the impact.
        Assert.Equal(400, playback.ImpactStep);
        // One second at double speed is 2 s of the take, or 100 steps of 0.02 s, all of them well
        // before the slowed part.
        Assert.True(playback.Advance(1f, speed: 2f));
        Assert.Equal(100, playback.Step, 3);
        // Advance returns false at the end, and the step then stands exactly at the last one, 500,
        // not beyond it.
        while (playback.Advance(0.1f))
        {
        }
        Assert.Equal(500, playback.Step);
        Assert.Equal(new Vector3(0, 0.15f, 60), playback.Head);
    }

    [Fact]
    public void TheCamera_KeepsTheJackInAPortraitPicture_WhileTheBallRunsFarToASide()
    {
        var samples = new List<PoseSample> { new(0, 0, new Vector3(0, BallPhysics.JackRadius, 60), Quaternion.Identity) };
        for (int step = 0; step <= 200; step++)
        {
            // The ball runs from x = 0 at a height of 12 plus its radius to x = 22 on the ground,
            // while z goes from -5 to 57, close to the jack's 60.
            float t = step / 200f;
            samples.Add(new PoseSample(step, 1, new Vector3(22 * t, 12 * (1 - t) + BallPhysics.BallRadius, -5 + 62 * t), Quaternion.Identity));
        }
        var take = new BodyTake(0.02f, 200, [new TakeBody("cochonet", 0, null), new TakeBody("boule_computer1", 0, null)], samples);
        var scene = new Scene("replay-test");
        var camera = scene.Create("MainCamera").AddComponent(new Camera { FieldOfView = 60 });
        var playback = new ThrowPlayback(scene, new RecordedThrow(ThrowSide.Opponent, false, 0, 0, take, [ReplayLook.Jack, ReplayLook.Steel0]));
        for (int step = 0; step <= 200; step++)
        {
            playback.ShowAt(step);
            playback.Aim(camera.Transform, 0.02f);
            var jack = camera.WorldToScreenPoint(playback.StandIns[0].Transform.Position, 540, 960);
            // A positive Z means the jack is in front of the camera; the other limits keep it 20
            // pixels inside the 540 by 960 picture.
            Assert.True(jack.Z > 0 && jack.X is > 20 and < 520 && jack.Y is > 20 and < 940, $"step {step}: the jack shows at {jack}");
        }
    }
}
