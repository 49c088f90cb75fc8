using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;

namespace Carreau.Game.Replays;

/// <summary>What the game scene holds for replays: the throws' recorder, the instant replay and the match file's keeper.</summary>
public static class MatchReplays
{
    public const string RecorderName = "ThrowRecorder", InstantReplayName = "InstantReplay", MatchRecorderName = "MatchRecorder";

    /// <summary>Adds them to the game scene; built last, the instant replay's frame comes after every other one's.</summary>
    public static void Add(Scene scene, MatchState match, Camera mainCamera, Camera closeUp)
    {
        var recorder = scene.Create(RecorderName).AddComponent(new ThrowRecorder { Match = match });
        scene.Create(MatchRecorderName).AddComponent(new MatchRecorder { Match = match, Recorder = recorder });
        scene.Create(InstantReplayName).AddComponent(new InstantReplay { Match = match, Recorder = recorder, MainCamera = mainCamera, CloseUp = closeUp });
    }
}
