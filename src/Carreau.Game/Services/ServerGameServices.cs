using Carreau.Engine;
using Carreau.Net.Client;
using Carreau.Net.Protocol;
using EngineEntry = Carreau.Engine.LeaderboardEntry;

namespace Carreau.Game.Services;

/// <summary>
/// Game services on the Carreau server: the player is known by a secret token made on first run and kept in
/// its own private file (<see cref="TokenFile"/>; never shown or logged), the display name is separate. The server takes a report only if it
/// grows the stored score by at most what the biggest win pays, so a total earned offline catches up over the next wins. Online wins are
/// not reported: the room server saw the game and credits the winner itself (<see cref="Credited"/>).
/// </summary>
public sealed class ServerGameServices : IGameServices, IDisposable
{
    /// <summary>Settings key where older versions kept the token; read once to move it to its file.</summary>
    public const string TokenKey = "LeaderboardToken";

    /// <summary>The most a report may add to the score the server holds: what the biggest win pays.</summary>
    public static int MaxStep => WinPoints.Most;

    private readonly LeaderboardClient _client;
    private readonly SettingsStore _settings;
    private readonly string _name;
    private Action<bool, string>? _signIn;
    private Action<IReadOnlyList<EngineEntry>, EngineEntry?>? _topDone;
    private IReadOnlyList<EngineEntry>? _top;
    private PlayerStanding? _topStanding;
    private Action<IReadOnlyList<EngineEntry>, OwnRating?>? _ratingsDone;
    private IReadOnlyList<EngineEntry>? _topRatings;
    private PlayerRatingStanding? _ratingStanding;
    private int _known = -1;
    private bool _tokenRead;
    private string? _token;

    public ServerGameServices(string host, int port, SettingsStore settings, string displayName)
    {
        _settings = settings;
        _name = string.IsNullOrWhiteSpace(displayName) ? Environment.UserName : displayName.Trim();
        _client = new LeaderboardClient(host, port);
        _client.RankReceived += OnRank;
        _client.ScoreReported += s => { if (s.Status == LeaderboardStatus.Ok) _known = s.Score; };
        _client.TopScoresReceived += OnTop;
        _client.TopRatingsReceived += OnTopRatings;
        _client.RatingReceived += OnRating;
    }

    /// <summary>What the last rated game of this session did to the player's rating; null before any.</summary>
    public int? LastRatingChange { get; private set; }

    // The rating last heard of (a new player's 1500 before any game), so a change whose message never came (the game
    // left the game, and the server, before it was rated) still shows once the rating is read again.
    private int? _knownRating;

    /// <summary>The running game's services, when they are the room server's own leaderboard.</summary>
    public static ServerGameServices? Current => EngineHost.Current?.GameServices as ServerGameServices;

    /// <summary>
    /// The token and name the room client tells the server, so the server can credit this player's online wins;
    /// null while the token file cannot be read.
    /// </summary>
    public (string Token, string Name)? PlayerLink() => Token() is { } token ? (token, _name) : null;

    /// <summary>The token, read once: a file that cannot be read keeps the leaderboard offline for the session, said once in the log.</summary>
    private string? Token()
    {
        if (!_tokenRead)
        {
            _token = TokenFile.Load(_settings);
            _tokenRead = true;
        }
        return _token;
    }

    /// <summary>The room server credited an online win: its standing is the player's score there now.</summary>
    public void Credited(LeaderboardStatus status, int points, int serverScore)
    {
        if (status != LeaderboardStatus.Ok)
        {
            Log.Info($"leaderboard server: the online win was not credited ({status})");
            return;
        }
        _known = serverScore;
        Log.Info($"leaderboard server: the online win was credited, {points} points");
    }

    /// <summary>The room server rated a game of this player: its change is shown beside the rating from now on.</summary>
    public void RatingChanged(LeaderboardStatus status, int rating, int change)
    {
        if (status != LeaderboardStatus.Ok)
        {
            Log.Info($"leaderboard server: the ranked game was not rated ({status})");
            return;
        }
        LastRatingChange = change;
        _knownRating = rating;
        Log.Info($"leaderboard server: rating now {rating} ({OwnRating.Signed(change)})");
    }

    /// <summary>The season's ranking by rating and the player's own rating (null: no rated game yet, or no answer).</summary>
    public void LoadRatings(Action<IReadOnlyList<EngineEntry>, OwnRating?> done)
    {
        if (Token() is not { } token)
        {
            done([], null);
            return;
        }
        _ratingsDone = done;
        _topRatings = null;
        _ratingStanding = null;
        _client.RequestTopRatings();
        _client.RequestRating(token);
    }

    private void OnTopRatings(TopScores ratings)
    {
        _topRatings = ratings.Entries.Select(e => new EngineEntry(e.Rank, Net.DisplayNames.Clean(e.DisplayName) ?? "?", e.Score)).ToList();
        FinishRatings();
    }

    private void OnRating(PlayerRatingStanding standing)
    {
        if (standing.Status is LeaderboardStatus.Ok or LeaderboardStatus.NotRanked)
        {
            if (_knownRating is { } known && standing.Rating != known)
                LastRatingChange = standing.Rating - known;
            _knownRating = standing.Rating;
        }
        _ratingStanding = standing;
        FinishRatings();
    }

    private void FinishRatings()
    {
        if (_ratingsDone is not { } done || _topRatings is not { } top || _ratingStanding is not { } own)
            return;
        _ratingsDone = null;
        done(top, own.Status == LeaderboardStatus.Ok ? new OwnRating(own.Rating, own.Games, own.SeasonRank, LastRatingChange) : null);
    }

    public void SignIn(Action<bool, string> done)
    {
        if (Token() is not { } token)
        {
            done(false, _name);
            return;
        }
        _signIn = done;
        _client.RequestRank(token);
        _client.RequestRating(token);
    }

    public void ReportScore(long score)
    {
        // Not before sign-in read the token, nor without one.
        if (_token is null)
            return;
        int target = (int)Math.Min(score, int.MaxValue);
        if (_known >= 0)
            target = Math.Min(target, _known + MaxStep);
        _client.ReportScore(_token, _name, target);
    }

    public void LoadTop(int count, Action<IReadOnlyList<EngineEntry>, EngineEntry?> done)
    {
        if (Token() is not { } token)
        {
            done([], null);
            return;
        }
        _topDone = done;
        _top = null;
        _topStanding = null;
        _client.RequestTopScores();
        _client.RequestRank(token);
    }

    public void Update() => _client.Service();

    public void Dispose() => _client.Dispose();

    private void OnRank(PlayerStanding standing)
    {
        if (_signIn is { } signIn)
        {
            _signIn = null;
            bool reached = standing.Status is LeaderboardStatus.Ok or LeaderboardStatus.NotRanked;
            if (!reached)
                Log.Info($"leaderboard server: sign-in failed ({standing.Status})");
            signIn(reached, _name);
        }
        if (standing.Status == LeaderboardStatus.Ok)
            _known = standing.Score;
        else if (standing.Status == LeaderboardStatus.NotRanked)
            _known = 0;
        if (_topDone is not null)
        {
            _topStanding = standing;
            FinishTop();
        }
    }

    private void OnTop(TopScores scores)
    {
        // Cleaned here too: the names come from a server, which may not be ours.
        _top = scores.Entries.Select(e => new EngineEntry(e.Rank, Net.DisplayNames.Clean(e.DisplayName) ?? "?", e.Score)).ToList();
        FinishTop();
    }

    /// <summary>Answers a board request once both the top and the player's own standing are in, in either order.</summary>
    private void FinishTop()
    {
        if (_topDone is not { } done || _top is not { } top || _topStanding is not { } standing)
            return;
        _topDone = null;
        done(top, standing.Status == LeaderboardStatus.Ok ? new EngineEntry(standing.Rank, _name, standing.Score) : null);
    }
}

/// <summary>The player's rating as the leaderboard shows it: its games, its season rank (0: not ranked yet) and the last game's change.</summary>
public readonly record struct OwnRating(int Rating, int Games, int SeasonRank, int? Change)
{
    /// <summary>A change as players read it: "+14", "-9", "0".</summary>
    public static string Signed(int change) => change > 0 ? "+" + change.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : change.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The player's line under the ranking.</summary>
    public static string Line(OwnRating? own, bool fr)
    {
        if (own is not { } r)
            return fr ? "Pas encore de cote : jouez une partie classée" : "No rating yet: play a ranked game";
        string rating = r.Rating.ToString(System.Globalization.CultureInfo.InvariantCulture) + (r.Change is { } c ? $" ({Signed(c)})" : "");
        string rank = r.SeasonRank > 0
            ? (fr ? "rang " : "rank ") + r.SeasonRank.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : fr ? "pas encore classé cette saison" : "not ranked this season yet";
        return (fr ? "Votre cote : " : "Your rating: ") + rating + ", " + rank;
    }
}
