/*
 * Shows one throw of a match at a time through a ThrowPlayback, driven by keys in Update and by
 * buttons in OnGUI that call the same methods. Start opens the first throw, Update advances it and
 * moves on after a rest, and ShowThrow alone replaces the playback, so index, playback and rest
 * time change together. Match and Refusal must be set before Start runs. With no playback, Update
 * handles only closing and going back, and OnGUI shows the refusal and a way out.
 */
using System.Globalization;
using Carreau.Engine;

namespace Carreau.Game.Replays;

/// <summary>
/// Plays a kept game back, throw after throw, from the low camera beside the head: pause, a physics step at a
/// time back or forth, the previous or next throw, five speeds. A refused file shows why, and the way back.
/// </summary>
public sealed class MatchPlayer : Behaviour
{
    /// <summary>Playback speeds; <see cref="NormalSpeed"/> is the index of 1×.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    public const int NormalSpeed = 2;

    /// <summary>Seconds a throw's last picture stays before the next throw.</summary>
    public const float BetweenThrows = 1f;

    public Transform? Camera;
    public MatchRecord? Match;
    public string? Refusal;

    /// <summary>
    /// Owned here: ShowThrow disposes the old one before making the next. Null until a match with
    /// at least one throw is shown.
    /// </summary>
    private ThrowPlayback? _playback;
    /// <summary>
    /// Playback seconds since the throw ended, at the chosen speed; reset by ShowThrow.
    /// </summary>
    private float _rested;

    /// <summary>The throw shown, 0 for the first.</summary>
    public int ThrowIndex { get; private set; }
    public bool Paused { get; private set; }
    public int SpeedIndex { get; private set; } = NormalSpeed;
    public float Speed => Speeds[SpeedIndex];
    public ThrowPlayback? Playback => _playback;

    public override void Start()
    {
        if (Refusal is not null)
            Log.Warn($"replays: {Refusal}");
        if (Match is { Throws.Count: > 0 })
            ShowThrow(0);
    }

    public override void Update()
    {
        if (Input.CloseRequested)
            Application.Quit();
        else if (Input.BackPressed)
            Leave();
        // Stops here when leaving, so no key acts on a scene on its way out; past this line a
        // playback exists.
        if (Input.CloseRequested || Input.BackPressed || _playback is null)
            return;
        if (Input.GetKeyDown(Key.Space))
            TogglePause();
        if (Input.GetKeyRepeat(Key.Right))
            StepBy(1);
        if (Input.GetKeyRepeat(Key.Left))
            StepBy(-1);
        if (Input.GetKeyDown(Key.Up))
            ChangeSpeed(1);
        if (Input.GetKeyDown(Key.Down))
            ChangeSpeed(-1);
        if (Input.GetKeyDown(Key.PageDown))
            ShowThrow(ThrowIndex + 1);
        if (Input.GetKeyDown(Key.PageUp))
            ShowThrow(ThrowIndex - 1);
        // Taken after the keys, since Page Up or Page Down may just have replaced the playback.
        var playback = _playback!;
        // Rest time counts only once Advance returns false, and it scales with speed: the one
        // second lasts a quarter of a second at 4× and four seconds at 0.25×.
        if (!Paused && !playback.Advance(Time.DeltaTime, Speed) && (_rested += Time.DeltaTime * Speed) >= BetweenThrows)
        {
            if (ThrowIndex + 1 < Match!.Throws.Count)
                ShowThrow(ThrowIndex + 1);
            else
                Paused = true;
        }
        // Uses the field, not the local: ShowThrow above may have disposed the local's playback.
        if (Camera is not null)
            _playback.Aim(Camera, Time.DeltaTime);
    }

    public void TogglePause() => Paused = !Paused;

    /// <summary>Pauses and moves <paramref name="steps"/> physics steps on (back when negative).</summary>
    public void StepBy(int steps)
    {
        if (_playback is not { } playback)
            return;
        Paused = true;
        // Rounds down to a whole step first: from 12.4, one step on shows 13 and one back shows
        // 11.
        playback.ShowAt(Math.Floor(playback.Step) + steps);
    }

    /// <summary>
    /// Stops at either end of the list instead of wrapping round.
    /// </summary>
    public void ChangeSpeed(int by) => SpeedIndex = Math.Clamp(SpeedIndex + by, 0, Speeds.Length - 1);

    /// <summary>Shows throw <paramref name="index"/> from its start (kept within the game's throws).</summary>
    public void ShowThrow(int index)
    {
        if (Match is not { Throws.Count: > 0 } match || GameObject.Scene is not { } scene)
            return;
        _playback?.Dispose();
        // Clamping makes "previous" on the first throw, or "next" on the last, start that same
        // throw again. Paused is left as it was.
        ThrowIndex = Math.Clamp(index, 0, match.Throws.Count - 1);
        _playback = new ThrowPlayback(scene, match.Throws[ThrowIndex]);
        _rested = 0;
        // Passes a whole second where Update passes one frame's time, so the camera is aimed at
        // the new throw at once.
        if (Camera is not null)
            _playback.Aim(Camera, 1f);
    }

    private static void Leave() => EngineHost.Current?.LoadScene(SceneNames.Menu);

    public override void OnGUI()
    {
        float screenWidth = Screen.Width, screenHeight = Screen.Height, s = ReplayStyle.Scale(screenWidth, screenHeight);
        var caption = ReplayStyle.Caption(s);
        var button = ReplayStyle.Button(s);
        // A match without throws has no refusal of its own, so the fallback text below covers it.
        if (Match is not { } match || _playback is not { } playback)
        {
            string why = Refusal ?? "the game kept in this file has no throw";
            Gui.Label(new Rect(30 * s, screenHeight * 0.35f, screenWidth - 60 * s, 120 * s), "This game cannot be played back: " + why + ".", caption);
            if (Gui.Button(new Rect(screenWidth / 2 - 100 * s, screenHeight * 0.35f + 140 * s, 200 * s, 50 * s), "Back to the menu", button))
                Leave();
            return;
        }
        var h = match.Header;
        // ThrowIndex is in range here, because ShowThrow clamps it whenever it makes a playback.
        var shot = match.Throws[ThrowIndex];
        string when = h.StartedUtc.ToLocalTime().ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture);
        Gui.Label(new Rect(20 * s, 16 * s, screenWidth - 40 * s, 34 * s), $"{h.Player1Name} {h.Player1Score} – {h.OpponentScore} {h.OpponentName} · {when}", caption);
        string who = shot.Side == ThrowSide.Player1 ? h.Player1Name : h.OpponentName;
        string what = shot.IsJack ? "the jack" : "a ball";
        // Paused takes precedence over slow motion, which is told from the playback's own pace,
        // not from the chosen speed.
        string state = Paused ? " · paused" : playback.PaceAt(playback.Step) < 1f ? " · slow motion" : "";
        Gui.Label(new Rect(20 * s, 54 * s, screenWidth - 40 * s, 34 * s),
            $"Throw {ThrowIndex + 1} of {match.Throws.Count}: {who} throws {what} · {shot.Player1Score}–{shot.OpponentScore} · ×{Speed.ToString(CultureInfo.InvariantCulture)}{state}", caption);

        // Four columns share the width less five gaps of 10. In a 540 × 960 window the scale is 1,
        // so a button is 122.5 wide, the last ends at 530, and the rows start at 838 and 894.
        float bw = (screenWidth - 50 * s) / 4, bh = 46 * s, y1 = screenHeight - 2 * bh - 30 * s, y2 = screenHeight - bh - 20 * s;
        Rect Cell(int column, float y) => new(10 * s + column * (bw + 10 * s), y, bw, bh);
        if (Gui.Button(Cell(0, y1), "Previous", button))
            ShowThrow(ThrowIndex - 1);
        if (Gui.Button(Cell(1, y1), Paused ? "Play" : "Pause", button))
            TogglePause();
        if (Gui.Button(Cell(2, y1), "Step", button))
            StepBy(1);
        if (Gui.Button(Cell(3, y1), "Next", button))
            ShowThrow(ThrowIndex + 1);
        if (Gui.Button(Cell(0, y2), "Slower", button))
            ChangeSpeed(-1);
        if (Gui.Button(Cell(1, y2), "Faster", button))
            ChangeSpeed(1);
        if (Gui.Button(Cell(2, y2), "Step back", button))
            StepBy(-1);
        if (Gui.Button(Cell(3, y2), "Menu", button))
            Leave();
    }
}
