/*
 * Plays seeded headless games against the computer to check that a throw can be replayed without
 * disturbing the game it came from. Most tests follow one path: start a match, play until some
 * balls have come to rest, press R or a pad button, then run frames by hand and look at the scene.
 * Input takes effect only when a frame runs, so each press is followed by RunFrame. The recorder
 * and the replay are found by name in the running game, so a match must exist before they are
 * used. The closing theory needs no host and puts its question to a bare MatchState.
 */
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Replays;
using Carreau.Game.Scenes;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Replays;

public sealed class InstantReplayTests : IDisposable
{
    /// <summary>
    /// Serves as both settings and data folder. xUnit builds a new instance for each test case, so
    /// no case sees the files of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The seed is the same at each call, so two matches made in one test unfold alike; the
    /// comparison of a plain and a replayed game rests on that. The caller disposes the match.
    /// </summary>
    private HeadlessMatch NewMatch()
    {
        var match = new HeadlessMatch(new HostOptions { SettingsDirectory = _dir, DataDirectory = _dir, Seed = 3, Language = "en" });
        match.StartGame(level: 150, winscore: 3);
        return match;
    }

    /// <summary>
    /// Looked up anew at each use, so a test that runs two matches in turn gets the recorder of the
    /// one now running. Without a match the lookup fails with a null reference.
    /// </summary>
    private static ThrowRecorder Recorder => GameObject.Find(MatchReplays.RecorderName)!.GetComponent<ThrowRecorder>()!;
    private static InstantReplay Replay => GameObject.Find(MatchReplays.InstantReplayName)!.GetComponent<InstantReplay>()!;

    /// <summary>Plays on until the <paramref name="balls"/>-th ball of the game (jacks not counted) has come to rest.</summary>
    private static void PlayUntilBallRests(HeadlessMatch match, int balls)
    {
        // The count begins with this call, so it equals the balls of the game only when called
        // before the first ball is thrown.
        int seen = 0;
        Recorder.ThrowRecorded += shot => seen += shot.IsJack ? 0 : 1;
        Assert.True(match.Host.RunUntil(() => seen >= balls, 600f), "the balls were thrown");
    }

    /// <summary>
    /// Names are the keys, so two balls still in play under one name would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, Vector3> LivePlaces() =>
        Scene.Current!.Objects.Where(o => !o.IsRemoved && ThrowRecorder.IsBallOrJack(o)).ToDictionary(o => o.Name, o => o.Transform.Position);

    [Fact]
    public void AReplayedThrow_EndsWithEveryBallAndTheJackWhereTheyCameToRest_ToTheMillimetre()
    {
        using var match = NewMatch();
        PlayUntilBallRests(match, 3);
        var rest = LivePlaces();
        Assert.True(rest.Count >= 4, "the jack and three balls lie on the pitch");
        Assert.True(Replay.Available);

        match.Backend.PressKey(Key.R);
        match.Host.RunFrame();
        // Read only after the frame above, since the replay begins at the end of the frame in
        // which R goes down.
        var playback = Replay.Playback!;
        Assert.True(match.Host.RunUntil(() => playback.Step >= playback.StepCount, 120f));
        var shown = playback.StandIns.Where(s => s.ActiveSelf)
            .ToDictionary(s => s.Name[ThrowPlayback.StandInPrefix.Length..], s => s.Transform.Position);

        Assert.Equal(rest.Keys.Order(), shown.Keys.Order());
        // A unit is 100 mm, so 0.01 of a unit is the millimetre in the test's name.
        foreach (var (name, at) in rest)
            Assert.True(Vector3.Distance(at, shown[name]) < 0.01f, $"{name} replayed to {shown[name]}, rested at {at}");
    }

    [Fact]
    public void AReplay_GivesTheGameBackExactlyAsItStood_AndItPlaysOnAsIfThereHadBeenNone()
    {
        // The same game twice, one with a replay of its third ball: after as many frames of play, they agree.
        const int Frames = 1500;
        // Declared outside the using blocks so the results outlive their matches: the first game
        // is disposed before the second starts, as both use the same static scene, clock and
        // running match.
        Dictionary<string, Vector3> plain, replayed;
        (MatchPhase, int, int, float) plainState, replayedState;
        using (var match = NewMatch())
        {
            PlayUntilBallRests(match, 3);
            for (int i = 0; i < Frames; i++)
                match.Host.RunFrame();
            plain = LivePlaces();
            plainState = (Running.Match.Phase, Running.Match.PlayerScore, Running.Match.OpponentScore, Time.Now);
        }
        using (var match = NewMatch())
        {
            PlayUntilBallRests(match, 3);
            var camera = Scene.Current!.Find(ObjectNames.MainCamera)!.Transform;
            // A copy of the values, taken before R; the transform itself is read again after the
            // replay to see that the camera was put back.
            var pose = (camera.Position, camera.Rotation);
            match.Backend.PressKey(Key.R);
            // The frame R goes down in is played as any other; the replay begins at its end.
            match.Host.RunFrame();
            // Taken after the frame that R goes down in, because that frame still moves the game
            // on.
            var before = LivePlaces();
            var phase = Running.Match.Phase;
            float now = Time.Now;
            Assert.True(Replay.Playing);
            Assert.True(match.Host.RunUntil(() => !Replay.Playing, 120f), "the replay ended by itself");
            // Compared exactly: the game's clock must not advance by even one frame while the
            // replay runs.
            Assert.Equal(now, Time.Now);
            Assert.Equal(phase, Running.Match.Phase);
            Assert.Equal(before, LivePlaces());
            Assert.Equal(pose, (camera.Position, camera.Rotation));
            Assert.DoesNotContain(Scene.Current.Objects, o => o.Name.StartsWith(ThrowPlayback.StandInPrefix, StringComparison.Ordinal) && !o.IsRemoved);
            // The frame R went down in was already one frame of play, so 1 + 1499 makes the same
            // 1500 as in the plain game.
            for (int i = 0; i < Frames - 1; i++)
                match.Host.RunFrame();
            replayed = LivePlaces();
            replayedState = (Running.Match.Phase, Running.Match.PlayerScore, Running.Match.OpponentScore, Time.Now);
        }
        // The state includes the clock, so one frame too many or too few on either side would fail
        // here. The places are compared without tolerance.
        Assert.Equal(plainState, replayedState);
        Assert.Equal(plain, replayed);
    }

    [Fact]
    public void RPressedDuringAReplay_StopsIt_AndTheGameGoesOn()
    {
        using var match = NewMatch();
        PlayUntilBallRests(match, 1);
        match.Backend.PressKey(Key.R);
        match.Host.RunFrame();
        Assert.True(Replay.Playing);
        // Lets the replay get under way, so the second press meets one in progress.
        match.Host.RunFor(0.3f);
        match.Backend.PressKey(Key.R);
        match.Host.RunFrame();
        Assert.False(Replay.Playing);
        // Read after the frame that stops the replay; the next frame must move the clock again.
        float now = Time.Now;
        match.Host.RunFrame();
        Assert.False(Scene.Current!.Held);
        Assert.True(Time.Now > now);
    }

    [Fact]
    public void TheRightBumperStartsAReplay_AndBEndsIt()
    {
        using var match = NewMatch();
        PlayUntilBallRests(match, 1);
        // Each call replaces the whole reading of the pad, so a button stays held until a later
        // call leaves it out. That is why None comes between the bumper and B.
        void Pad(GamepadButton held)
        {
            match.Backend.SetGamepad(0, new GamepadReading(true, Vector2.Zero, 0, 0, held));
            match.Host.RunFrame();
        }
        Pad(InstantReplay.PadButton);
        Assert.True(Replay.Playing);
        Pad(GamepadButton.None);
        Pad(GamepadButton.B);
        Assert.False(Replay.Playing);
        // B is used up by ending the replay and must not close the app as well.
        Assert.False(match.Host.QuitRequested);
    }

    [Fact]
    public void ClosingTheWindowDuringAHeldReplay_LeavesTheApp_AsDuringAnyGame()
    {
        using var match = NewMatch();
        PlayUntilBallRests(match, 1);
        match.Backend.PressKey(Key.R);
        match.Host.RunFrame();
        // The first frame only begins the replay at its end; this one runs with the replay already
        // on, and the scene is then held.
        match.Host.RunFrame();
        Assert.True(Scene.Current!.Held);
        match.Backend.RequestClose();
        match.Host.RunFrame();
        Assert.True(match.Host.QuitRequested);
    }

    [Fact]
    public void ANewGame_OffersNoReplayOfTheGameBeforesLastThrow()
    {
        using var match = NewMatch();
        PlayUntilBallRests(match, 1);
        // Goes back to the main screen and starts again in the same host, so the recorder lives on
        // and has to forget its last throw.
        Running.Match.StartAt(MatchPhase.MainScreen);
        match.Host.RunFrame();
        match.StartGame(level: 150, winscore: 3);
        match.Host.RunFrame();
        Assert.Equal(MatchPhase.RoundStart, Running.Match.Phase);
        Assert.Null(Recorder.LastThrow);
        Assert.False(Replay.Available);
        match.Backend.PressKey(Key.R);
        match.Host.RunFrame();
        Assert.False(Replay.Playing);
    }

    /// <summary>
    /// Offline the one allowed row is the player's own aiming. Online it is the reverse: the
    /// player's own aiming refuses a replay, while the peer's aiming, or the count, allows it.
    /// </summary>
    public static TheoryData<bool, MatchPhase, ThrowStep, ThrowStep, bool> Moments => new()
    {
        // online, phase, player 1's step, the opponent's step, allowed
        { false, MatchPhase.PlayerThrow, ThrowStep.Aiming, ThrowStep.Idle, true },
        { false, MatchPhase.PlayerThrow, ThrowStep.Thrown, ThrowStep.Idle, false },
        { false, MatchPhase.OpponentThrow, ThrowStep.Idle, ThrowStep.Thrown, false },
        { false, MatchPhase.MainScreen, ThrowStep.Off, ThrowStep.Off, false },
        { false, MatchPhase.GameOver, ThrowStep.Idle, ThrowStep.Idle, false },
        { true, MatchPhase.OpponentThrow, ThrowStep.Idle, ThrowStep.Aiming, true },
        // Online the game waiting for the peer's ball stands in the throw phase, its own record idle.
        { true, MatchPhase.PlayerThrow, ThrowStep.Idle, ThrowStep.Aiming, true },
        { true, MatchPhase.Count, ThrowStep.Ended, ThrowStep.Idle, true },
        { true, MatchPhase.PlayerThrow, ThrowStep.Aiming, ThrowStep.Idle, false },
        { true, MatchPhase.PlayerThrow, ThrowStep.TurnGiven, ThrowStep.Idle, false },
        { true, MatchPhase.PlayerThrow, ThrowStep.Idle, ThrowStep.Thrown, false },
        { true, MatchPhase.Jack, ThrowStep.Idle, ThrowStep.Idle, false },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void AReplayIsOffered_OnlyWhereTheMatchCanWaitForIt(bool online, MatchPhase phase, ThrowStep player, ThrowStep opponent, bool allowed)
    {
        var match = new MatchState { IsOnline = online };
        match.StartAt(phase);
        // The jack counts as thrown in every row, the Jack phase included, so the rows differ only
        // by mode, phase and the two steps.
        match.JackStep = JackStep.Ended;
        // The opponent's step goes to the remote record online and to the computer's offline, so
        // it must be set on the record that belongs to the mode.
        match.Player1Record.Step = player;
        (online ? match.RemoteRecord : match.ComputerRecord).Step = opponent;
        Assert.Equal(allowed, InstantReplay.Allowed(match, online));
    }
}
