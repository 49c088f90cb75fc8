using Carreau.Engine;
using Microsoft.Data.Sqlite;

namespace Carreau.Game.Services;

/// <summary>
/// Game services on this machine: the user is the desktop user (display name from the settings, else the
/// login name), the leaderboard a SQLite file in the user's data folder holding each player's best score.
/// Sign-in fails when the file cannot be opened; the game then plays on without a leaderboard.
/// </summary>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    public const string FileName = "leaderboard.db";

    private readonly string _directory;
    private readonly string _name;
    private readonly Queue<Action> _results = new();
    private SqliteConnection? _db;

    public LocalGameServices(string directory, string displayName)
    {
        _directory = directory;
        _name = string.IsNullOrWhiteSpace(displayName) ? Environment.UserName : displayName.Trim();
    }

    /// <summary>The default folder: $XDG_DATA_HOME/carreau, else ~/.local/share/carreau.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "carreau");
    }

    public string PlayerName => _name;

    public void SignIn(Action<bool, string> done)
    {
        try
        {
            Directory.CreateDirectory(_directory);
            var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_directory, FileName) }.ToString());
            db.Open();
            Execute(db, """
                CREATE TABLE IF NOT EXISTS scores (player TEXT PRIMARY KEY, score INTEGER NOT NULL);
                CREATE INDEX IF NOT EXISTS scores_by_score ON scores(score DESC);
                """);
            _db = db;
            _results.Enqueue(() => done(true, _name));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"leaderboard: cannot open {Path.Combine(_directory, FileName)}: {e.Message}");
            _results.Enqueue(() => done(false, ""));
        }
    }

    /// <summary>Keeps the player's best score: a lower report changes nothing.</summary>
    public void ReportScore(long score)
    {
        if (_db is null)
            return;
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = """
                INSERT INTO scores (player, score) VALUES ($player, $score)
                ON CONFLICT(player) DO UPDATE SET score = MAX(score, excluded.score);
                """;
            cmd.Parameters.AddWithValue("$player", _name);
            cmd.Parameters.AddWithValue("$score", score);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Warn($"leaderboard: report failed: {e.Message}");
        }
    }

    public void LoadTop(int count, Action<IReadOnlyList<LeaderboardEntry>, LeaderboardEntry?> done)
    {
        var rows = new List<LeaderboardEntry>();
        LeaderboardEntry? own = null;
        if (_db is not null)
        {
            try
            {
                using var cmd = _db.CreateCommand();
                cmd.CommandText = "SELECT player, score FROM scores ORDER BY score DESC, player LIMIT $count";
                cmd.Parameters.AddWithValue("$count", count);
                using (var reader = cmd.ExecuteReader())
                {
                    while (reader.Read())
                        rows.Add(new LeaderboardEntry(rows.Count + 1, reader.GetString(0), reader.GetInt64(1)));
                }
                using var mine = _db.CreateCommand();
                mine.CommandText = """
                    SELECT score, (SELECT COUNT(*) FROM scores b WHERE b.score > a.score) + 1
                    FROM scores a WHERE player = $player
                    """;
                mine.Parameters.AddWithValue("$player", _name);
                using var r = mine.ExecuteReader();
                if (r.Read())
                    own = new LeaderboardEntry(r.GetInt32(1), _name, r.GetInt64(0));
            }
            catch (SqliteException e)
            {
                Log.Warn($"leaderboard: read failed: {e.Message}");
            }
        }
        _results.Enqueue(() => done(rows, own));
    }

    public void Update()
    {
        while (_results.Count > 0)
            _results.Dequeue()();
    }

    public void Dispose()
    {
        _db?.Dispose();
        _db = null;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
