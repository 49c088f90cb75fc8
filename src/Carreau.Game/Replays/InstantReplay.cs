using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;
using Carreau.Game.Online;
using Carreau.Game.Throws;
using Carreau.Game.Ui;
using Carreau.Net.Client;

namespace Carreau.Game.Replays;

/// <summary>
/// The instant replay: once a throw has come to rest, its Replay button, R or a gamepad's right bumper shows it
/// again from a low camera beside the head, the impact slowed down, then gives the game back as it stood.
/// Offline the match is held meanwhile (its clock, turn timers and physics stand, so nobody gains or loses time).
/// Online (and in the training game played while waiting for an opponent) the room cannot wait: a replay is
/// offered only while the local player waits for the opponent, over the running match, and it ends the moment the
/// match needs the player (their turn, the opponent's ball).
/// </summary>
public sealed class InstantReplay : Behaviour
{
    /// <summary>Seconds the last picture stays before the game comes back.</summary>
    public const float EndPause = 0.8f;

    /// <summary>The gamepad button that starts and stops a replay.</summary>
    public const GamepadButton PadButton = GamepadButton.RightBumper;

    public MatchState Match = new();
    public ThrowRecorder? Recorder;
    public Camera? MainCamera;
    public Camera? CloseUp;

    private ThrowPlayback? _playback;
    private readonly HashSet<MeshRenderer> _hiddenMeshes = [];
    private readonly HashSet<TextMesh> _hiddenTexts = [];
    private (Vector3 Position, Quaternion Rotation) _livePose, _shownPose;
    private Rect? _closeUpInset;
    private bool _held;
    private float _ended;

    public override bool RunsWhileHeld => true;

    public bool Playing => _playback is not null;

    /// <summary>The throw shown, while a replay plays.</summary>
    public ThrowPlayback? Playback => _playback;

    /// <summary>Whether a replay may start now: a throw has come to rest and nothing is under way that it would hide.</summary>
    public bool Available => Recorder is { Recording: false, LastThrow: not null } && MainCamera is not null && Allowed(Match, Online);

    /// <summary>
    /// Whether the game is tied to the room server: an online game, or the training game played while waiting for
    /// an opponent, whose room must go on being served. Such a game is never held.
    /// </summary>
    private bool Online => Match.IsOnline || OnlineSession.Current.Client is { State: not ClientState.Disconnected };

    /// <summary>
    /// Whether the match can be left to a replay: a game under way with no ball rolling; <paramref name="online"/>,
    /// besides, only while the local player waits on the opponent.
    /// </summary>
    public static bool Allowed(MatchState match, bool online)
    {
        if (!MatchPhases.IsInGame(match.Phase) || ThrowRecorder.UnderWay(match) is not null)
            return false;
        if (!online)
            return true;
        return match.Player1Record.Step is not (ThrowStep.TurnGiven or ThrowStep.Aiming or ThrowStep.Thrown)
            && match.RemoteRecord.Step != ThrowStep.Thrown
            && match.Phase is MatchPhase.PlayerThrow or MatchPhase.OpponentTurn or MatchPhase.OpponentThrow or MatchPhase.PeerJack
                or MatchPhase.Count or MatchPhase.RoundOver or MatchPhase.RoundRestart;
    }

    public override void Update()
    {
        bool toggle = Input.GetKeyDown(Key.R) || Input.AnyGamepadButtonDown(PadButton);
        if (_playback is not { } playback)
        {
            if (toggle && Available)
                Begin();
            return;
        }
        // The held match cannot see the window closing or Escape, which leave the app during a game.
        if (_held && (Input.CloseRequested || Input.GetKeyDown(Key.Escape)))
        {
            End();
            Application.Quit();
            return;
        }
        if (toggle || Input.AnyGamepadButtonDown(GamepadButton.B) || !_held && !Allowed(Match, Online))
        {
            End();
            return;
        }
        Show(playback);
    }

    public override void OnGUI()
    {
        float screenWidth = Screen.Width, screenHeight = Screen.Height, s = ReplayStyle.Scale(screenWidth, screenHeight);
        if (_playback is not { } playback)
        {
            if (!Available)
                return;
            float hudWidth = HudLayout.Width(), d = Match.TopMargin;
            // A team game lists its players under both scores, where a singles game has the button: it goes between the lists.
            float x = Match.Format == GameFormat.Singles ? screenWidth - 0.14f * hudWidth - 0.312f * hudWidth : (screenWidth - 0.312f * hudWidth) / 2f;
            var button = new Rect(x, 0.17f * hudWidth + d + 0.085f * hudWidth, 0.312f * hudWidth, 0.07f * hudWidth);
            if (Gui.Button(button, Match.T("Replay", "Revoir"), ReplayStyle.Button(s)))
                Begin();
            return;
        }
        // The live close-up may set its picture again in its own GUI pass; the replay keeps the screen.
        if (CloseUp is not null)
            CloseUp.Inset = null;
        string slow = playback.PaceAt(playback.Step) < 1f ? Match.T(" · slow motion", " · ralenti") : "";
        Gui.Label(new Rect(screenWidth / 2 - 150 * s, 20 * s, 300 * s, 36 * s), Match.T("Replay", "Ralenti du tir") + slow, ReplayStyle.Caption(s));
        if (Gui.Button(new Rect(screenWidth / 2 - 110 * s, screenHeight - 90 * s, 220 * s, 48 * s), Match.T("Back to the game (R)", "Retour au jeu (R)"), ReplayStyle.Button(s)))
            End();
    }

    private void Begin()
    {
        if (GameObject.Scene is not { } scene || Recorder?.LastThrow is not { } shot || MainCamera is null)
            return;
        _held = !Online;
        scene.HoldWanted = _held;
        _livePose = (MainCamera.Transform.Position, MainCamera.Transform.Rotation);
        _closeUpInset = CloseUp?.Inset;
        _playback = new ThrowPlayback(scene, shot);
        _ended = 0;
        Show(_playback);
    }

    private void Show(ThrowPlayback playback)
    {
        var camera = MainCamera!.Transform;
        // Whatever moved the camera since the last frame is the live game's wish: it gets it back at the end.
        if ((camera.Position, camera.Rotation) != _shownPose)
            _livePose = (camera.Position, camera.Rotation);
        HideLive();
        if (CloseUp is not null)
            CloseUp.Inset = null;
        if (!playback.Advance(Time.DeltaTime) && (_ended += Time.DeltaTime) >= EndPause)
        {
            End();
            return;
        }
        playback.Aim(camera, Time.DeltaTime);
        _shownPose = (camera.Position, camera.Rotation);
    }

    private void End()
    {
        _playback?.Dispose();
        _playback = null;
        foreach (var r in _hiddenMeshes)
            r.Enabled = true;
        foreach (var t in _hiddenTexts)
            t.Enabled = true;
        _hiddenMeshes.Clear();
        _hiddenTexts.Clear();
        if (MainCamera is not null)
        {
            MainCamera.Transform.Position = _livePose.Position;
            MainCamera.Transform.Rotation = _livePose.Rotation;
        }
        if (CloseUp is not null)
            CloseUp.Inset = _closeUpInset;
        if (_held && GameObject.Scene is { } scene)
            scene.HoldWanted = false;
        _held = false;
    }

    /// <summary>Hides the live balls, the jack and the floating labels (rank numbers, out markers) behind the stand-ins.</summary>
    private void HideLive()
    {
        if (GameObject.Scene is not { } scene)
            return;
        foreach (var o in scene.Objects)
        {
            if (o.IsRemoved || o.Name.StartsWith(ThrowPlayback.StandInPrefix, StringComparison.Ordinal))
                continue;
            foreach (var c in o.Components)
            {
                if (c is TextMesh { Enabled: true } text)
                {
                    text.Enabled = false;
                    _hiddenTexts.Add(text);
                }
                else if (c is MeshRenderer { Enabled: true } mesh && IsOfABall(o))
                {
                    mesh.Enabled = false;
                    _hiddenMeshes.Add(mesh);
                }
            }
        }
    }

    /// <summary>A ball, the jack, or something they wear (their rings).</summary>
    private static bool IsOfABall(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (ThrowRecorder.IsBallOrJack(t.GameObject))
                return true;
        return false;
    }
}
