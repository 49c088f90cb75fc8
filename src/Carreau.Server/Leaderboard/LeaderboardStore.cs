using System.Security.Cryptography;
using System.Text;
using Carreau.Net.Protocol;
using Microsoft.Data.Sqlite;

namespace Carreau.Server.Leaderboard;

/// <summary>The outcome of a leaderboard operation: a status, the player's best score and rank (1 = best; 0 when none).</summary>
internal readonly record struct ScoreStanding(LeaderboardStatus Status, int Score, int Rank);

/// <summary>
/// Best score per player in SQLite. A player is the SHA-256 of its secret token, so the file holds no token and
/// nobody can write a row without the token that made it. Rank is one plus the count of strictly better scores,
/// answered from the score index.
/// </summary>
internal sealed class LeaderboardStore : ILeaderboardStore
{
    private readonly SqliteConnection _db;
    private readonly int _maxIncrease;

    public LeaderboardStore(string directory, int maxIncrease)
    {
        Directory.CreateDirectory(directory);
        _maxIncrease = maxIncrease;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(directory, "leaderboard.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        _db.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        Execute("""
            CREATE TABLE IF NOT EXISTS scores (
                player     BLOB    PRIMARY KEY,
                name       TEXT    NOT NULL,
                score      INTEGER NOT NULL CHECK (score >= 0),
                updated_at INTEGER NOT NULL
            ) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, updated_at ASC);
            """);
    }

    public void Dispose() => _db.Dispose();

    private void Execute(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Records <paramref name="score"/> as the player's total if it is not below the stored one and not above it by
    /// more than the allowed step (a new player starts from 0). The check and the write are one transaction.
    /// </summary>
    public ScoreStanding Report(string token, string displayName, int score)
    {
        if (!IsValidToken(token))
            return new(LeaderboardStatus.InvalidToken, 0, 0);
        string? name = DisplayNames.Clean(displayName);
        if (name is null)
            return new(LeaderboardStatus.InvalidName, 0, 0);
        byte[] player = PlayerKey(token);

        using var tx = _db.BeginTransaction(deferred: false);
        int? stored = StoredScore(player, tx);
        int current = stored ?? 0;
        if (score < current)
            return new(LeaderboardStatus.ScoreTooLow, current, stored is null ? 0 : RankOf(current, tx));
        if (score > current + (long)_maxIncrease)
            return new(LeaderboardStatus.ScoreTooHigh, current, stored is null ? 0 : RankOf(current, tx));

        using (var cmd = _db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO scores (player, name, score, updated_at) VALUES ($p, $n, $s, $t)
                ON CONFLICT (player) DO UPDATE SET name = excluded.name, score = excluded.score,
                    updated_at = CASE WHEN excluded.score > scores.score THEN excluded.updated_at ELSE scores.updated_at END
                """;
            cmd.Parameters.AddWithValue("$p", player);
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$s", score);
            cmd.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            cmd.ExecuteNonQuery();
        }
        int rank = RankOf(score, tx);
        tx.Commit();
        return new(LeaderboardStatus.Ok, score, rank);
    }

    public ScoreStanding Standing(string token)
    {
        if (!IsValidToken(token))
            return new(LeaderboardStatus.InvalidToken, 0, 0);
        int? stored = StoredScore(PlayerKey(token), null);
        return stored is { } s ? new(LeaderboardStatus.Ok, s, RankOf(s, null)) : new(LeaderboardStatus.NotRanked, 0, 0);
    }

    /// <summary>The best <see cref="ProtocolLimits.LeaderboardPageSize"/> players; equal scores share a rank, the earlier achiever listed first.</summary>
    public LeaderboardEntry[] Top()
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT name, score FROM scores ORDER BY score DESC, updated_at ASC LIMIT $n";
        cmd.Parameters.AddWithValue("$n", ProtocolLimits.LeaderboardPageSize);
        var entries = new List<LeaderboardEntry>();
        using var reader = cmd.ExecuteReader();
        int rank = 0;
        int previous = int.MinValue;
        while (reader.Read())
        {
            int score = reader.GetInt32(1);
            if (score != previous)
                rank = entries.Count + 1;
            previous = score;
            entries.Add(new LeaderboardEntry(rank, reader.GetString(0), score));
        }
        return entries.ToArray();
    }

    private int? StoredScore(byte[] player, SqliteTransaction? tx)
    {
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT score FROM scores WHERE player = $p";
        cmd.Parameters.AddWithValue("$p", player);
        return cmd.ExecuteScalar() is long s ? (int)s : null;
    }

    private int RankOf(int score, SqliteTransaction? tx)
    {
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT COUNT(*) FROM scores WHERE score > $s";
        cmd.Parameters.AddWithValue("$s", score);
        return (int)(long)cmd.ExecuteScalar()! + 1;
    }

    internal static byte[] PlayerKey(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A token is 16 to 128 characters of the URL-safe base64 alphabet, as the client creates them.</summary>
    internal static bool IsValidToken(string token) =>
        token.Length is >= ProtocolLimits.MinTokenBytes and <= ProtocolLimits.MaxTokenBytes
        && token.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');
}
