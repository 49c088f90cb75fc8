namespace Carreau.Engine;

/// <summary>One row of a leaderboard.</summary>
public readonly record struct LeaderboardEntry(int Rank, string Name, long Score);

/// <summary>
/// The game-services client: signs the local user in, reports the accumulated score to a leaderboard and
/// reads it back for the leaderboard screen. Results arrive on the main thread, from the frame loop.
/// </summary>
public interface IGameServices
{
    /// <summary>Signs the user in; <paramref name="done"/> gets success and the user's display name.</summary>
    void SignIn(Action<bool, string> done);

    /// <summary>Reports the score; a failure is logged and otherwise ignored.</summary>
    void ReportScore(long score);

    /// <summary>The best scores, best first, at most <paramref name="count"/>, and the user's own row if known.</summary>
    void LoadTop(int count, Action<IReadOnlyList<LeaderboardEntry>, LeaderboardEntry?> done);

    /// <summary>Called once a frame to deliver results.</summary>
    void Update();
}

/// <summary>No game services: sign-in fails, so the game plays on without a leaderboard.</summary>
public sealed class NoGameServices : IGameServices
{
    public void SignIn(Action<bool, string> done) => done(false, "");
    public void ReportScore(long score) { }
    public void LoadTop(int count, Action<IReadOnlyList<LeaderboardEntry>, LeaderboardEntry?> done) => done([], null);
    public void Update() { }
}

/// <summary>The running engine's game services, in the shape game code calls them.</summary>
public static class Social
{
    private static IGameServices Services => EngineHost.Current?.GameServices ?? None;
    private static readonly NoGameServices None = new();

    public static void SignIn(Action<bool, string> done) => Services.SignIn(done);
    public static void ReportScore(long score) => Services.ReportScore(score);
    public static void LoadTop(int count, Action<IReadOnlyList<LeaderboardEntry>, LeaderboardEntry?> done) => Services.LoadTop(count, done);
}
