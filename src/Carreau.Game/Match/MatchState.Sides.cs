using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// The sides and their players: who is seated, whose throw it is, and which throw record plays it.
public sealed partial class MatchState
{
    /// <summary>Singles, doubles or triples.</summary>
    public GameFormat Format { get; private set; } = GameFormat.Singles;

    /// <summary>The side of player 1 (this machine's first seat).</summary>
    public MatchSide PlayerSide { get; } = new(Side.Player);

    /// <summary>Balls per player in singles, as the menu set them.</summary>
    private readonly int _singlesBalls;

    /// <summary>The side player 1 plays against.</summary>
    public MatchSide OpponentSide { get; } = new(Side.Opponent);

    public MatchSide SideOf(Side side) => side == Side.Player ? PlayerSide : OpponentSide;

    /// <summary>The player whose throw is under way or came last.</summary>
    public MatchPlayer? Thrower;

    /// <summary>The player who throws (or threw) this round's jack; none until the jack phase names one.</summary>
    public MatchPlayer? JackThrower;

    /// <summary>Who throws this round's jack: the one named, or the one due on the side holding it.</summary>
    public MatchPlayer JackThrowerDue => JackThrower ?? SideOf(PlayerHoldsJack ? Side.Player : Side.Opponent).NextJackThrower;

    /// <summary>The side asked whose throw it is: its turn waits for a pick (<see cref="PickedThrower"/>).</summary>
    public MatchSide? Choosing;

    /// <summary>The player picked for the side being asked.</summary>
    public MatchPlayer? PickedThrower;

    /// <summary>Every player of both sides, the player side first.</summary>
    public IEnumerable<MatchPlayer> Players => PlayerSide.Players.Concat(OpponentSide.Players);

    /// <summary>
    /// One against one: player 1 against the opponent the mode names (the remote player online, player 2 in a
    /// hot-seat game, else the computer at the match's level).
    /// </summary>
    public void SeatSingles()
    {
        if (Format != GameFormat.Singles)
            PlayerBallsPerRound = OpponentBallsPerRound = _singlesBalls;
        Format = GameFormat.Singles;
        PlayerSide.Players.Clear();
        OpponentSide.Players.Clear();
        PlayerSide.Players.Add(new MatchPlayer(Side.Player, "Player 1", PlayerKind.Person, 1));
        OpponentSide.Players.Add(new MatchPlayer(Side.Opponent, "Player 2", ModeKind, 2));
        PlayerSide.LastThrower = OpponentSide.LastThrower = PlayerSide.LastJackThrower = OpponentSide.LastJackThrower = -1;
        BindSeries();
    }

    /// <summary>A team game: the seats of each side in order, each a name, who plays it and the computer's skill there.</summary>
    public void SeatTeams(GameFormat format, IReadOnlyList<SeatChoice> playerSide, IReadOnlyList<SeatChoice> opponentSide)
    {
        if (format == GameFormat.Singles)
        {
            SeatSingles();
            return;
        }
        Format = format;
        int seat = 1;
        foreach (var (side, seats) in new[] { (PlayerSide, playerSide), (OpponentSide, opponentSide) })
        {
            side.Players.Clear();
            foreach (var choice in seats)
                side.Players.Add(new MatchPlayer(side.Side, choice.Name, choice.Kind, seat++, choice.Kind == PlayerKind.Computer ? choice.Level : null));
            side.LastThrower = side.LastJackThrower = -1;
        }
        PlayerBallsPerRound = OpponentBallsPerRound = GameFormats.BallsEach(format);
        BindSeries();
    }

    /// <summary>Player 1's record throws the player side's balls, the others the opponent side's, until a turn binds one elsewhere.</summary>
    private void BindSeries()
    {
        foreach (var record in ThrowRecords)
            record.Series = record == Player1Record ? PlayerSide.Series : OpponentSide.Series;
    }

    /// <summary>Whether any seat is played by <paramref name="kind"/>, on <paramref name="side"/> or on either.</summary>
    public bool Seats(PlayerKind kind, Side side = Side.None) =>
        Players.Any(p => p.Kind == kind && (side == Side.None || p.Side == side));

    /// <summary>
    /// The throw record that plays <paramref name="player"/>'s turns: player 1's for a person of the player side,
    /// player 2's for one of the other side, the computer's, the remote player's.
    /// </summary>
    public ThrowRecord RecordOf(MatchPlayer player) => player.Kind switch
    {
        PlayerKind.Remote => RemoteRecord,
        PlayerKind.Computer => ComputerRecord,
        _ => player.Side == Side.Player ? Player1Record : Player2Record,
    };

    /// <summary><paramref name="player"/>'s throw record, its balls made the player's side's for the turn it is given.</summary>
    public ThrowRecord BindRecord(MatchPlayer player)
    {
        var record = RecordOf(player);
        record.Series = SideOf(player.Side).Series;
        return record;
    }

    /// <summary>The ball type a side plays: player 1's pick, or the opponent side's first player's.</summary>
    public int BallTypeOf(Side side) =>
        side == Side.Player ? Player1Record.BallType : OpponentSide.Players.Count > 0 ? RecordOf(OpponentSide.Players[0]).BallType : ComputerRecord.BallType;

    /// <summary>The computer's skill for a computer player's throw: its seat's, or the match's level.</summary>
    public int SkillOf(MatchPlayer? player) => player?.Level ?? ComputerSkill;

    /// <summary>A round's start: every player of both sides holds the balls of a round.</summary>
    public void RefillBalls()
    {
        PlayerSide.Refill(PlayerBallsPerRound);
        OpponentSide.Refill(OpponentBallsPerRound);
    }

    private PlayerKind ModeKind => IsOnline ? PlayerKind.Remote : IsHotSeat ? PlayerKind.Person : PlayerKind.Computer;

    /// <summary>In singles the opponent is whoever the mode names, from the moment the mode changes.</summary>
    private void FollowMode()
    {
        if (Format == GameFormat.Singles && OpponentSide.Players.Count == 1)
            OpponentSide.Players[0].Kind = ModeKind;
    }
}

/// <summary>A seat as the set-up screen leaves it: the player's name, who plays it, and the computer's skill there.</summary>
/// <param name="Level">The computer's skill at the seat; none: the match's level.</param>
public readonly record struct SeatChoice(string Name, PlayerKind Kind, int? Level = null);
