using Microsoft.Data.Sqlite;

namespace Carreau.Engine.Storage;

/// <summary>A file of each player's best score, ranked (a SQLite file; its library stays the engine's own).</summary>
public sealed class BestScoreFile : IDisposable
{
    private readonly SqliteConnection _db;

    private BestScoreFile(SqliteConnection db) => _db = db;

    /// <summary>Opens the file at <paramref name="path"/>, creating it and its folder when missing.</summary>
    /// <exception cref="StorageException">The file cannot be opened or is not a score file.</exception>
    public static BestScoreFile Open(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path }.ToString());
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE IF NOT EXISTS scores (player TEXT PRIMARY KEY, score INTEGER NOT NULL);
                CREATE INDEX IF NOT EXISTS scores_by_score ON scores(score DESC);
                """;
            cmd.ExecuteNonQuery();
            return new BestScoreFile(db);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            db.Dispose();
            throw new StorageException($"cannot open {path}: {e.Message}", e);
        }
    }

    /// <summary>Keeps <paramref name="score"/> as the player's best: a lower one changes nothing.</summary>
    /// <exception cref="StorageException">The write failed.</exception>
    public void Keep(string player, long score) => Guarded("report", () =>
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = """
            INSERT INTO scores (player, score) VALUES ($player, $score)
            ON CONFLICT(player) DO UPDATE SET score = MAX(score, excluded.score);
            """;
        cmd.Parameters.AddWithValue("$player", player);
        cmd.Parameters.AddWithValue("$score", score);
        cmd.ExecuteNonQuery();
        return 0;
    });

    /// <summary>The best <paramref name="count"/> players, best first (ties by name).</summary>
    /// <exception cref="StorageException">The read failed.</exception>
    public IReadOnlyList<(string Player, long Score)> Top(int count) => Guarded("read", () =>
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT player, score FROM scores ORDER BY score DESC, player LIMIT $count";
        cmd.Parameters.AddWithValue("$count", count);
        using var reader = cmd.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.GetInt64(1)));
        return (IReadOnlyList<(string, long)>)rows;
    });

    /// <summary>The player's rank (1 + the players with more points) and best score; null when not on the file.</summary>
    /// <exception cref="StorageException">The read failed.</exception>
    public (int Rank, long Score)? Standing(string player) => Guarded("read", () =>
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = """
            SELECT score, (SELECT COUNT(*) FROM scores b WHERE b.score > a.score) + 1
            FROM scores a WHERE player = $player
            """;
        cmd.Parameters.AddWithValue("$player", player);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? (reader.GetInt32(1), reader.GetInt64(0)) : ((int, long)?)null;
    });

    public void Dispose() => _db.Dispose();

    private static T Guarded<T>(string what, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            throw new StorageException($"{what} failed: {e.Message}", e);
        }
    }
}
