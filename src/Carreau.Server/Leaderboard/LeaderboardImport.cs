using Carreau.Server.Cluster;
using Microsoft.Data.Sqlite;

namespace Carreau.Server.Leaderboard;

/// <summary>
/// Copies a single server's SQLite board into the cluster's Redis board, once, when a deployment grows into a
/// cluster. Each player keeps the better of the two scores, so running it twice, or over a board in use, loses nothing.
/// </summary>
internal static class LeaderboardImport
{
    /// <summary>Reads the file without changing it; returns the players read and the ones whose score was taken.</summary>
    public static (int Read, int Taken) Run(string sqliteFile, string redis, string? password = null)
    {
        if (!File.Exists(sqliteFile))
            throw new FileNotFoundException($"no leaderboard database at {sqliteFile}", sqliteFile);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = sqliteFile,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        using var store = ClusterStore.Connect(redis, password);
        if (!store.IsAvailable)
            throw new LeaderboardUnavailableException(new IOException($"Redis at {redis} is not reachable"));

        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT player, name, score, updated_at FROM scores";
        using var reader = cmd.ExecuteReader();
        var pending = new List<Task<StackExchange.Redis.RedisResult>>();
        int read = 0, taken = 0;
        while (reader.Read())
        {
            read++;
            pending.Add(RedisLeaderboardStore.Merge(store, (byte[])reader[0], reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3)));
            // Pipelined in batches: fast, without holding the whole board in flight.
            if (pending.Count == 1000)
                taken += Finish(pending);
        }
        return (read, taken + Finish(pending));
    }

    private static int Finish(List<Task<StackExchange.Redis.RedisResult>> pending)
    {
        Task.WaitAll(pending);
        int taken = pending.Count(t => (int)t.Result == 1);
        pending.Clear();
        return taken;
    }
}
