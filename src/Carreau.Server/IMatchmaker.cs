namespace Carreau.Server;

/// <summary>
/// Finds rooms for players and keeps the listing of open rooms. Every call and every callback runs on the lobby's
/// loop; an answer may come at once (a single node) or later (a shared store).
/// </summary>
internal interface IMatchmaker : IDisposable
{
    /// <summary>A seat for a random joiner of this game version, in a room made for exactly <paramref name="maxPlayers"/>.</summary>
    void FindRandom(string gameVersion, int maxPlayers, Action<Placement> answer);

    /// <summary>
    /// A seat in a new ranked room with an opponent of a near rating (<see cref="RankedWindow"/>), for
    /// <paramref name="seeker"/>; the answer comes once it is paired, or never if it is withdrawn first.
    /// </summary>
    void FindRanked(string gameVersion, int maxPlayers, double rating, object seeker, Action<Placement> answer);

    /// <summary>Ranked seekers of this node not yet paired.</summary>
    int RankedWaiting { get; }

    /// <summary>The seeker went away before it was paired.</summary>
    void WithdrawRanked(object seeker);

    /// <summary>Runs a few times a second on the loop: pairs the ranked seekers whose windows have opened.</summary>
    void PairRanked();

    /// <summary>
    /// A seat in the private room of this code (already in its stored form) and game version, for a player of
    /// address <paramref name="from"/>; a matchmaker shared by several servers also spends that address's tries
    /// and the cluster's there (answering TooManyAttempts past them).
    /// </summary>
    void FindByCode(string code, string gameVersion, System.Net.IPAddress from, Action<Placement> answer);

    /// <summary>
    /// Where the private room of this code and game version is watched from, for a spectator of address
    /// <paramref name="from"/>: <see cref="Placement.Elsewhere"/> (no token) on another node, else
    /// <see cref="Placement.None"/> (a room here is found before asking). Spends the tries as <see cref="FindByCode"/> does.
    /// </summary>
    void FindToWatch(string code, string gameVersion, System.Net.IPAddress from, Action<Placement> answer);

    /// <summary>The seat another node held for the bearer of this token.</summary>
    void Claim(string token, Action<Placement> answer);

    /// <summary>A room was opened here by its first player.</summary>
    void Opened(GameRoom room);

    /// <summary>A player sat down in a room here.</summary>
    void Entered(GameRoom room);

    /// <summary>A player left a room here; an empty room is gone.</summary>
    void Left(GameRoom room);

    /// <summary>A seat this matchmaker gave went unused (the player left first, or the room was full after all).</summary>
    void Unused(Placement.Here seat);

    /// <summary>Running games are kept where another node can take their rooms over (a cluster).</summary>
    bool KeepsGames { get; }

    /// <summary>The addresses of the cluster's other live nodes, where players may take their seats back should this node die.</summary>
    string[] OtherNodes { get; }

    /// <summary>A running game's record changed: kept where another node can take the room over.</summary>
    void Record(Cluster.GameRecord record);

    /// <summary>
    /// Called on the lobby's loop when the store may have missed records (it was unreachable, or lost everything):
    /// every kept game should be recorded again.
    /// </summary>
    Action? RecordAgain { get; set; }

    /// <summary>The room's game can no longer be taken over (a player left for good, or the room closed).</summary>
    void Forget(string roomName);

    /// <summary>
    /// A player asks for a seat in a room this node does not hold: <see cref="Placement.TakenOver"/> when its node
    /// is dead (the room is this node's from now), <see cref="Placement.Elsewhere"/> (no token) when its node
    /// lives, <see cref="Placement.None"/> when no such game is known.
    /// </summary>
    void TakeOver(string roomName, Action<Placement> answer);
}
