/*
 * Two peers play an online game through an OnlinePair, and these tests watch one of them replay
 * its last throw while it has to wait. Each test drives both games with RunUntil, whose third
 * argument runs code as the wait goes on, and there presses R and counts frames in which the scene
 * is held. A replay may run only as a picture: the clock, the opponent's ball and a joining player
 * must get through. Scene.Current and Replay follow the host made current last, so calls on a and
 * b decide which game is read.
 */
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Replays;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Replays;

[Trait("Category", "Online")]
public sealed class OnlineInstantReplayTests : IDisposable
{
    private readonly OnlinePair _pair = new();

    public void Dispose() => _pair.Dispose();

    // These read the game whose host the last call on an OnlinePeer made current.
    private static InstantReplay Replay => GameObject.Find(MatchReplays.InstantReplayName)!.GetComponent<InstantReplay>()!;
    private static bool ABallWasRecorded => GameObject.Find(MatchReplays.RecorderName)!.GetComponent<ThrowRecorder>()!.LastThrow is { IsJack: false };

    [Fact]
    public void Online_AReplayWhileWaitingForTheOpponent_HoldsNothing_AndEndsTheMomentTheirBallComes()
    {
        var (a, b) = _pair.Meet(winscore: 3, balls: 2);
        Assert.True(_pair.RunUntil(() => a.Waiting && ABallWasRecorded, 20000), a.Describe() + " / " + b.Describe());

        int replays = 0, heldFrames = 0;
        float startedAt = a.Now;
        // The opponent thinks a while (its robot rests for two seconds of the game's clock), and the throw is
        // watched again and again meanwhile, up to the frame its ball comes.
        b.Rest(true);
        bool came = _pair.RunUntil(() => (ThrowStep)a.Steps[2] == ThrowStep.Thrown, 20000, () =>
        {
            // The rest ends by a's own clock, so a replay that stopped this clock would leave b
            // resting and the wait would run out.
            if (a.Now > startedAt + 2f)
                b.Rest(false);
            // The call on b just above may have made its host current, and reading a property of a
            // switches back before the scene and the replay are looked at.
            _ = a.Phase;
            if (Scene.Current!.Held)
                heldFrames++;
            if (!Replay.Playing && Replay.Available)
            {
                ((HeadlessBackend)EngineHost.Current!.Backend).PressKey(Key.R);
                replays++;
            }
        });
        Assert.True(came, a.Describe() + " / " + b.Describe());
        // The message above is built even when the assertion holds and ends with a call on b, so a
        // must be made current again.
        _ = a.Phase;
        Assert.False(Replay.Playing, "the replay gave way to the opponent's ball");
        Assert.True(replays > 0, "a replay was offered while waiting");
        Assert.Equal(0, heldFrames);
        Assert.True(a.Now > startedAt + 1f, "the game's clock ran on under the replay");
        Assert.DoesNotContain(Scene.Current!.Objects, o => !o.IsRemoved && o.Name.StartsWith(ThrowPlayback.StandInPrefix, StringComparison.Ordinal));

        // The game goes on and both peers still agree after the next throw.
        Assert.True(_pair.RunUntil(() => a.Aiming && b.Waiting || b.Aiming && a.Waiting || a.Phase == MatchPhase.RoundOver, 20000));
        OnlineGameTests.AssertAgree(a, b);
    }

    [Fact]
    public void TheTrainingGameWhileWaiting_IsNeverHeldByAReplay_AndTheOpponentStillGetsIn()
    {
        var a = _pair.Add("Ana", seed: 7);
        Assert.True(_pair.RunUntil(() => a.Phase == MatchPhase.WaitingForOpponent && _pair.WaitsAlone(a), 600), a.Describe());
        a.StartTraining();
        int replays = 0, heldFrames = 0;
        // The wait is over once R has been pressed for a recorded ball, so the second player joins
        // right after a replay was asked for.
        bool watched = _pair.RunUntil(() => replays > 0 && a.Now > 0, 6000, () =>
        {
            _ = a.Phase;
            if (!Replay.Playing && Replay.Available && ABallWasRecorded)
            {
                ((HeadlessBackend)EngineHost.Current!.Backend).PressKey(Key.R);
                replays++;
            }
        });
        Assert.True(watched, a.Describe());
        var b = _pair.Add("Bo", seed: 8);
        // Held frames are counted only from here on, while b gets in and both reach the same step.
        Assert.True(_pair.RunUntil(() => a.Steps[5] == 1 && b.Steps[5] == 1, 1200, () =>
        {
            _ = a.Phase;
            if (Scene.Current!.Held)
                heldFrames++;
        }), a.Describe() + " / " + b.Describe());
        Assert.Equal(0, heldFrames);
    }
}
