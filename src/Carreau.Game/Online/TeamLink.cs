using Carreau.Game.Match;
using Carreau.Net.Protocol;

namespace Carreau.Game.Online;

/// <summary>
/// A doubles or triples game online as this game holds it: the room's seats turned into the match's two sides
/// (this game's side is always the player side, its person one seat, every other seat a remote player), which
/// actor plays which player, and who has said it is ready.
/// </summary>
public sealed class TeamLink
{
    private readonly Dictionary<int, MatchPlayer> _players = [];
    private readonly Dictionary<int, TeamSide> _sides = [];

    public TeamLink(GameFormat format, TeamSide ownSide, int ownActor)
    {
        Format = format;
        OwnSide = ownSide;
        OwnActor = ownActor;
    }

    public GameFormat Format { get; }
    public TeamSide OwnSide { get; }
    public int OwnActor { get; }

    /// <summary>The actors whose ready word of the game's first round came.</summary>
    public HashSet<int> Ready { get; } = [];

    /// <summary>The game's format for a team room of this size; none for a room of two.</summary>
    public static GameFormat? FormatOf(int maxPlayers) => TeamFormats.OfRoomSize(maxPlayers) switch
    {
        TeamFormat.Doubles => GameFormat.Doubles,
        TeamFormat.Triples => GameFormat.Triples,
        _ => null,
    };

    /// <summary>The room size of a game format.</summary>
    public static byte RoomSize(GameFormat format) => (byte)(2 * GameFormats.PlayersPerSide(format));

    /// <summary>The seats of one side in place order, as the match seats them: this game's actor a person, every other a remote player.</summary>
    public static SeatChoice[] Choices(IEnumerable<SeatInfo> seats, int ownActor, Func<SeatInfo, string> name) =>
        [.. seats.Select(s => new SeatChoice(name(s), s.Actor == ownActor ? PlayerKind.Person : PlayerKind.Remote))];

    /// <summary>One side's seats in place order.</summary>
    public static SeatInfo[] SideSeats(IEnumerable<SeatInfo> seats, TeamSide side) =>
        [.. seats.Where(s => s.Side == side).OrderBy(s => s.Index)];

    /// <summary>Ties each seat's actor to the player the match seated for it (the sides in place order).</summary>
    public void Bind(MatchState match, IReadOnlyList<SeatInfo> seats)
    {
        _players.Clear();
        _sides.Clear();
        foreach (var (side, players) in new[] { (OwnSide, match.PlayerSide.Players), (OwnSide.Other(), match.OpponentSide.Players) })
        {
            var sideSeats = SideSeats(seats, side);
            for (int i = 0; i < sideSeats.Length && i < players.Count; i++)
            {
                _players[sideSeats[i].Actor] = players[i];
                _sides[sideSeats[i].Actor] = side;
            }
        }
    }

    /// <summary>The player an actor plays; none for an actor of no seat.</summary>
    public MatchPlayer? PlayerOf(int actor) => _players.GetValueOrDefault(actor);

    /// <summary>The actor of a player's seat; 0 for none.</summary>
    public int ActorOf(MatchPlayer player) => _players.FirstOrDefault(p => p.Value == player).Key;

    /// <summary>The actor sits on this game's side (a teammate sees the match as this game does).</summary>
    public bool IsTeammate(int actor) => _sides.TryGetValue(actor, out var side) && side == OwnSide;

    /// <summary>Every actor of a seat but this game's own.</summary>
    public IEnumerable<int> OtherActors => _players.Keys.Where(a => a != OwnActor);
}
