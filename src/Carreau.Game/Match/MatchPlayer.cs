namespace Carreau.Game.Match;

/// <summary>One player of a side: a name, who plays the seat, the computer's skill there, and the balls left in the round.</summary>
/// <param name="seat">The seat's number on this machine, from 1: a person at seat k plays gamepad k.</param>
public sealed class MatchPlayer(Side side, string name, PlayerKind kind, int seat, int? level = null)
{
    public Side Side { get; } = side;
    public string Name { get; set; } = name;
    public PlayerKind Kind { get; set; } = kind;
    public int Seat { get; } = seat;

    /// <summary>The computer's skill at this seat (150, 70 or 0); none: the match's level, as in a single game.</summary>
    public int? Level { get; set; } = level;

    /// <summary>Balls left to throw in this round.</summary>
    public int BallsLeft;
}
