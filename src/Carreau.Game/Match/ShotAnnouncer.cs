using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Audio;
using Carreau.Game.Content.Sounds;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

/// <summary>
/// Watches each throw of the match: where every ball lay as the throw began, and what the thrown ball came to
/// once all rests (the count). A carreau, a palet or a biberon is announced on screen with the shot call, and
/// counted in player 1's statistics when player 1 threw it.
/// </summary>
public sealed class ShotAnnouncer : Behaviour
{
    /// <summary>The match this watches (set by the scene).</summary>
    public MatchState Match = null!;

    /// <summary>How long the announcement stays on screen, in seconds.</summary>
    public const float ShowSeconds = 2.5f;

    private readonly Dictionary<string, Vector3> _before = [];
    private MatchPhase _phase = MatchPhase.NotStarted;
    private float _shownAt = float.NegativeInfinity;
    private AudioClip? _call;

    /// <summary>The last shot announced and who threw it (true: player 1), until the next one.</summary>
    public ShotKind LastShot { get; private set; }
    public bool LastByPlayer1 { get; private set; }

    /// <summary>The announcement on screen now, or none.</summary>
    public string? Showing => Time.Now - _shownAt < ShowSeconds ? Title(LastShot, Match.French) : null;

    public override void Start() => _call = Resources.Load<AudioClip>(SoundBank.ShotCall);

    public override void Update()
    {
        var phase = Match.Phase;
        if (phase == _phase)
            return;
        _phase = phase;
        if (phase is MatchPhase.PlayerThrow or MatchPhase.OpponentThrow)
            RememberBalls();
        else if (phase == MatchPhase.Count)
            Judge();
    }

    private void RememberBalls()
    {
        _before.Clear();
        foreach (var name in BallNames.All(Match))
            if (InPlay(name) is { } at)
                _before[name] = at;
    }

    private void Judge()
    {
        var thrown = BallNames.All(Match).Where(n => !_before.ContainsKey(n) && GameObject.Find(n) is not null).ToList();
        if (thrown is not [var ball])
            return;
        bool byPlayer1 = ball.StartsWith(BallNames.Player, StringComparison.Ordinal);
        string opponents = byPlayer1 ? BallNames.Opponent : BallNames.Player;
        var struck = _before.Where(b => b.Key.StartsWith(opponents, StringComparison.Ordinal)).Select(b => (b.Value, InPlay(b.Key)));
        var kind = ShotRecognition.Recognise(InPlay(ball), struck, InPlay(BallNames.Jack));
        if (kind == ShotKind.None)
            return;
        (LastShot, LastByPlayer1, _shownAt) = (kind, byPlayer1, Time.Now);
        Log.Info($"shot: {kind} by {(byPlayer1 ? "player 1" : "the opponent")} ({ball})");
        if (_call is not null)
            AudioOnce.Play(_call, 0.8f);
        if (byPlayer1)
            PlayerStatistics.CountShot(kind);
    }

    /// <summary>Where a ball (or the jack) lies, none once it is gone or marked out of play.</summary>
    private static Vector3? InPlay(string name) =>
        GameObject.Find(name) is { } obj && obj.GetComponent<BallBehaviour>()?.OutMarker is null ? obj.Transform.Position : null;

    /// <summary>The announcement of a shot: "Carreau!" ("Carreau !" in French).</summary>
    public static string Title(ShotKind kind, bool french) => kind switch
    {
        ShotKind.Carreau => french ? "Carreau !" : "Carreau!",
        ShotKind.Palet => french ? "Palet !" : "Palet!",
        ShotKind.Biberon => french ? "Biberon !" : "Biberon!",
        _ => "",
    };

    /// <summary>The line under it: what the ball did.</summary>
    public static string Detail(ShotKind kind, bool french) => kind switch
    {
        ShotKind.Carreau => french ? "La boule a pris la place" : "The ball took its place",
        ShotKind.Palet => french ? "La boule reste tout près" : "The ball stayed close by",
        ShotKind.Biberon => french ? "La boule touche le cochonnet" : "The ball touches the jack",
        _ => "",
    };

    public override void OnGUI()
    {
        if (Showing is not { } title || !MatchPhases.IsInGame(Match.Phase))
            return;
        float screenWidth = Screen.Width, screenHeight = Screen.Height, s = MathF.Min(screenWidth / 540f, screenHeight / 960f);
        float age = (Time.Now - _shownAt) / ShowSeconds;
        float alpha = age > 0.8f ? (1f - age) / 0.2f : 1f;
        var gold = new Vector4(1f, 0.8f, 0.25f, alpha);
        var big = new GuiStyle { FontSize = 64 * s, Bold = true, Alignment = TextAnchor.MiddleCenter, TextColor = gold, Shadow = 3 * s };
        var small = new GuiStyle { FontSize = 24 * s, Bold = true, Alignment = TextAnchor.MiddleCenter, TextColor = new Vector4(1f, 0.96f, 0.86f, alpha), Shadow = 2 * s };
        float w = 0.8f * screenWidth, top = 0.3f * screenHeight;
        Gui.DrawPanel(new Rect((screenWidth - w) / 2, top, w, 130 * s), new Vector4(0.16f, 0.1f, 0.06f, 0.55f * alpha), 18 * s);
        Gui.Label(new Rect((screenWidth - w) / 2, top + 8 * s, w, 80 * s), title, big);
        Gui.Label(new Rect((screenWidth - w) / 2, top + 86 * s, w, 36 * s), Detail(LastShot, Match.French), small);
    }
}
