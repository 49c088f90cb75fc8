using System.Globalization;
using System.Numerics;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Throws;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using static Carreau.Game.Match.MatchController;

namespace Carreau.Game.Online;

/// <summary>
/// The game scene's watching mode: a friend's private game, by its code, a few seconds behind its players. It plays
/// what the room sends as the network engine plays the remote player's throws: each ball and the jack follow their
/// owner's stream and go where each throw's report puts them; the names, the score and the balls left come from the
/// players' events. It has no controls but "Leave", and sends nothing to the room. Over the players' own game it shows
/// how many watch.
/// </summary>
public sealed class WatchingMode : Behaviour
{
    /// <summary>The match this plays in (set by the scene).</summary>
    public MatchState Match = null!;

    /// <summary>What online play keeps for the whole run (set by the scene).</summary>
    public OnlineSession Session = null!;

    /// <summary>The scene's network engine, whose templates the watched balls are made from (set by the scene).</summary>
    public NetworkEngine? Network;

    /// <summary>How long the end of a watched game stays up before the main screen.</summary>
    public const float EndShownSeconds = 4f;

    private RealtimeClient? _client;
    private string _code = "";
    private readonly Dictionary<NetworkedObject, GameObject> _copies = [];
    private readonly Dictionary<int, List<NetworkedObject>> _ballsOf = [];
    private NetworkedObject? _jack;
    private readonly List<(int Sender, float[] Report)> _held = [];
    private readonly Dictionary<int, string> _names = [];
    private readonly Dictionary<int, int> _ballsLeft = [];
    private readonly Dictionary<int, int> _scores = [];
    private string _ended = "";
    private float _leaveAt = float.MaxValue;

    /// <summary>The watching client, while watching (tests read it).</summary>
    public RealtimeClient? Client => _client;

    /// <summary>The watched jack, once it is on the pitch.</summary>
    public GameObject? Jack => _jack is { } j ? _copies.GetValueOrDefault(j) : null;

    /// <summary>Ball <paramref name="n"/> (from 1) of the player of this actor in the round under way.</summary>
    public GameObject? BallOf(int actor, int n) =>
        _ballsOf.TryGetValue(actor, out var balls) && n >= 1 && n <= balls.Count ? _copies.GetValueOrDefault(balls[n - 1]) : null;

    /// <summary>Throws seen to their end, with their whole report, since watching began.</summary>
    public int Throws { get; private set; }

    /// <summary>The score of the player of this actor, as the room's master last counted.</summary>
    public int ScoreOf(int actor) => _scores.GetValueOrDefault(actor);

    /// <summary>Starts watching the game of this code: connects and asks; a refusal goes back to the code screen.</summary>
    public void Begin(string code)
    {
        Stop();
        (_code, _ended, _leaveAt) = (code, "", float.MaxValue);
        var (host, port) = ServerAddress.Parse(NetworkEngine.ServerSetting());
        Log.Info($"online: watching a game on {host}:{port}");
        _client = new RealtimeClient();
        _client.ConnectedToMaster += () => _client?.WatchRoom(_code);
        _client.WatchFailed += Refused;
        _client.Disconnected += cause => End(Match.T("Connection lost", "Connexion perdue"));
        _client.LeftRoom += () => End(Match.T("The game is over", "La partie est terminée"));
        _client.EventReceived += OnEvent;
        _client.ObjectInstantiated += OnObjectInstantiated;
        _client.ObjectDestroyed += OnObjectDestroyed;
        _client.Connect(host, port, NetworkEngine.AppId(), Network?.GameVersion ?? "1", "", NetworkEngine.ConnectionKey());
    }

    /// <summary>Stops watching and goes back to the main screen.</summary>
    public void Leave()
    {
        Stop();
        Match.GoTo(MatchPhase.MainScreen);
    }

    public override void Update()
    {
        if (Match.Phase != MatchPhase.Watching)
        {
            if (_client is not null)
                Stop();
            return;
        }
        _client?.Service();
        if (Time.Now >= _leaveAt)
            Leave();
    }

    public override void OnDisable() => Stop();

    private void Refused(FailureReason reason)
    {
        Log.Info($"online: the code found no game to watch ({reason})");
        Stop();
        Session.CodeFailure = reason;
        Match.GoTo(MatchPhase.CodeScreen);
    }

    private void End(string text)
    {
        if (_ended.Length > 0 || Match.Phase != MatchPhase.Watching)
            return;
        _ended = text;
        _leaveAt = Time.Now + EndShownSeconds;
    }

    private void Stop()
    {
        var client = _client;
        _client = null;
        if (client is not null)
        {
            client.Disconnect();
            client.Service();
            client.Dispose();
        }
        foreach (var obj in _copies.Values)
            GameObject.Destroy(obj);
        _copies.Clear();
        _ballsOf.Clear();
        _jack = null;
        _held.Clear();
        _names.Clear();
        _ballsLeft.Clear();
        _scores.Clear();
        Throws = 0;
    }

    private void OnObjectInstantiated(NetworkedObject net)
    {
        if (Network?.Template(net.ResourceName) is not { } template || _copies.Count >= 2 * NetworkWorld.MaxObjects)
            return;
        var obj = GameObject.Instantiate(template, NetworkWorld.Clamp(net.Position), NetworkWorld.Normalize(net.Rotation));
        // Nothing of the match runs on a copy: where it lies is the players' to say.
        if (obj.GetComponent<BallBehaviour>() is { } slow)
            slow.Enabled = false;
        net.Bind(obj.AddComponent<WatchedBody>());
        _copies[net] = obj;
        // The room's master is listed first, as player 1 is: its balls wear player 1's ring, the other's the opponent's.
        if (obj.GetComponent<SideMark>() is { } mark)
            mark.Wears = net.ResourceName == NetworkResources.Jack ? Side.Jack : net.OwnerActorNumber == Master ? Side.Player : Side.Opponent;
        if (net.ResourceName == NetworkResources.Jack)
        {
            // A new jack opens a round: the balls are numbered afresh, and how many each has left is told at the first throw.
            _jack = net;
            _ballsOf.Clear();
            _ballsLeft.Clear();
            return;
        }
        if (!_ballsOf.TryGetValue(net.OwnerActorNumber, out var balls))
            _ballsOf[net.OwnerActorNumber] = balls = [];
        balls.Add(net);
    }

    private void OnObjectDestroyed(NetworkedObject net)
    {
        net.Unbind();
        if (_copies.Remove(net, out var obj))
            GameObject.Destroy(obj);
    }

    private int Master => _client?.CurrentRoom?.MasterClientActorNumber ?? 0;

    private int OtherThan(int actor) => _client?.CurrentRoom?.Players.FirstOrDefault(p => p.ActorNumber != actor)?.ActorNumber ?? 0;

    /// <summary>The players' events, checked as the network engine checks them; anything else is ignored.</summary>
    private void OnEvent(NetworkEvent e)
    {
        switch (e.Code)
        {
            case NetworkEngine.NameCode when e.Payload.TryGetStrings(out var n) && n.Length == 2 && Net.DisplayNames.Clean(n[0]) is { Length: > 0 } name:
                _names[e.SenderActorNumber] = name;
                break;
            case NetworkEngine.ScoreCode when e.SenderActorNumber == Master && MatchEvents.TryReadScores(e.Payload, out int own, out int other):
                _scores[e.SenderActorNumber] = own;
                _scores[OtherThan(e.SenderActorNumber)] = other;
                break;
            case NetworkEngine.BallCode when e.Payload.TryGetFloats(out var b) && b.Length == 5 && BallReportId.IsValid(b[0])
                && Array.TrueForAll(b, float.IsFinite) && _held.Count < 2 * BallReportId.MaxBall + 1:
                _held.Add((e.SenderActorNumber, b));
                break;
            case NetworkEngine.FinishCode when e.Payload.TryGetInts(out var v) && v.Length == 3:
                // A finish without its report (which opens with the jack) is one a spectator got as it arrived, for the balls left.
                if (_held.Exists(h => h.Report[0] == BallReportId.Jack))
                    Throws++;
                PlaceReported();
                _ballsLeft[e.SenderActorNumber] = Math.Clamp(v[2], 0, BallReportId.MaxBall);
                _ballsLeft[OtherThan(e.SenderActorNumber)] = Math.Clamp(v[1], 0, BallReportId.MaxBall);
                break;
            case NetworkEngine.JackDoneCode:
                PlaceReported();
                break;
        }
    }

    /// <summary>A throw's report is complete: every ball and the jack go where the thrower saw them come to rest.</summary>
    private void PlaceReported()
    {
        foreach (var (sender, b) in _held)
        {
            var ball = BallReportId.Decode(b[0]);
            var at = NetworkWorld.Clamp(new Vector3(b[2], b[3], b[4]));
            var obj = ball.IsJack ? Jack : ball.Present ? BallOf(ball.SendersOwn ? sender : OtherThan(sender), ball.N) : null;
            obj?.GetComponent<WatchedBody>()?.Place(at);
        }
        _held.Clear();
    }

    public override void OnGUI()
    {
        float screenWidth = Screen.Width, screenHeight = Screen.Height;
        if (Match.Phase == MatchPhase.Watching)
            WatchingDisplay(screenWidth, screenHeight);
        else if (Match.IsOnline && MatchPhases.IsInGame(Match.Phase) && Session.Client?.Spectators is > 0 and var n)
            Gui.Label(new Rect(0.6f * screenWidth, 0.005f * screenHeight, 0.38f * screenWidth, 0.035f * screenHeight), WatchingCount(n), Text(screenHeight, 17) with { Alignment = TextAnchor.MiddleRight });
    }

    /// <summary>"N watching", as the players and the spectators see it.</summary>
    public string WatchingCount(int n) => n.ToString(CultureInfo.InvariantCulture) + Match.T(" watching", n == 1 ? " spectateur" : " spectateurs");

    private void WatchingDisplay(float screenWidth, float screenHeight)
    {
        Gui.DrawPanel(new Rect(0.03f * screenWidth, 0.01f * screenHeight, 0.94f * screenWidth, 0.15f * screenHeight), PanelColor, 16 * screenHeight / 960f, 10);
        string title = _ended.Length > 0 ? _ended
            : _client?.IsWatching == true ? Match.T("Watching", "En spectateur") + " · " + _code
            : Match.T("Connecting to the game server…", "Connexion au serveur de jeu…");
        Gui.Label(new Rect(0.05f * screenWidth, 0.015f * screenHeight, 0.9f * screenWidth, 0.045f * screenHeight), title, Text(screenHeight, 24, bold: true));
        if (_client?.CurrentRoom is { } room)
        {
            var players = room.Players.OrderBy(p => p.ActorNumber != room.MasterClientActorNumber).ToList();
            string Side(Player p) => _names.GetValueOrDefault(p.ActorNumber, p.NickName) + BallsLeft(p.ActorNumber);
            string line = players.Count == 2
                ? $"{Side(players[0])}  {ScoreOf(players[0].ActorNumber)} – {ScoreOf(players[1].ActorNumber)}  {Side(players[1])}"
                : Match.T("Waiting for the players", "En attente des joueurs");
            Gui.Label(new Rect(0.05f * screenWidth, 0.06f * screenHeight, 0.9f * screenWidth, 0.045f * screenHeight), line, Text(screenHeight, 22));
            Gui.Label(new Rect(0.05f * screenWidth, 0.105f * screenHeight, 0.5f * screenWidth, 0.04f * screenHeight), WatchingCount(Math.Max(1, _client.Spectators)), Text(screenHeight, 18));
        }
        if (Gui.Button(new Rect(0.62f * screenWidth, 0.105f * screenHeight, 0.3f * screenWidth, 0.045f * screenHeight), Match.T("Leave", "Quitter"), ButtonStyle(screenHeight) with { FontSize = 18 * screenHeight / 960f }))
            Leave();
    }

    /// <summary>" (N balls)" the player of this actor has left in the round, once a throw of the round told it.</summary>
    private string BallsLeft(int actor) => _ballsLeft.TryGetValue(actor, out int n) ? $" ({Match.BallsText(n)})" : "";
}
