namespace Carreau.Game.Match;

/// <summary>The seats a team game starts with, and the names and levels a seat can take.</summary>
public static class TeamSeats
{
    /// <summary>The computer's levels a seat steps through: easy, medium, hard (the level screen's 150, 70, 0).</summary>
    public static readonly int[] Levels = [150, 70, 0];

    /// <summary>"Player 3" or "Computer 3" (French "Joueur 3", "Ordinateur 3"): the name of seat <paramref name="seat"/> (from 1).</summary>
    public static string Name(PlayerKind kind, int seat, bool french) =>
        (kind == PlayerKind.Computer ? french ? "Ordinateur " : "Computer " : french ? "Joueur " : "Player ") + seat;

    /// <summary>"Easy", "Medium", "Hard" or the French.</summary>
    public static string LevelName(int? level, bool french) => level switch
    {
        >= 150 => french ? "Facile" : "Easy",
        >= 70 => french ? "Moyen" : "Medium",
        _ => french ? "Difficile" : "Hard",
    };

    /// <summary>A game against the computer: player 1 with computer teammates, against a side of computers, all at the match's level.</summary>
    public static (SeatChoice[] Player, SeatChoice[] Opponent) AgainstTheComputer(GameFormat format, bool french)
    {
        int each = GameFormats.PlayersPerSide(format);
        var seats = Enumerable.Range(1, 2 * each)
            .Select(seat => seat == 1 ? new SeatChoice(Name(PlayerKind.Person, 1, french), PlayerKind.Person) : new SeatChoice(Name(PlayerKind.Computer, seat, french), PlayerKind.Computer))
            .ToArray();
        return (seats[..each], seats[each..]);
    }

    /// <summary>A hot-seat game: every seat a person at first.</summary>
    public static SeatChoice[] People(GameFormat format, bool french) =>
        [.. Enumerable.Range(1, 2 * GameFormats.PlayersPerSide(format)).Select(seat => new SeatChoice(Name(PlayerKind.Person, seat, french), PlayerKind.Person))];

    /// <summary>The seat after a press of its button: a person, then the computer easy, medium, hard, then a person again.</summary>
    public static SeatChoice Next(SeatChoice seat, int number, bool french)
    {
        if (seat.Kind == PlayerKind.Person)
            return new SeatChoice(Name(PlayerKind.Computer, number, french), PlayerKind.Computer, Levels[0]);
        int i = Array.IndexOf(Levels, seat.Level ?? Levels[1]);
        return i >= 0 && i + 1 < Levels.Length
            ? seat with { Level = Levels[i + 1] }
            : new SeatChoice(Name(PlayerKind.Person, number, french), PlayerKind.Person);
    }

    /// <summary>Seats in order split into the two sides.</summary>
    public static (SeatChoice[] Player, SeatChoice[] Opponent) Split(SeatChoice[] seats) => (seats[..(seats.Length / 2)], seats[(seats.Length / 2)..]);

    /// <summary>The longest name a seat takes.</summary>
    public const int LongestName = 12;

    /// <summary>A seat's name as typing edits it: letters, digits, spaces, hyphens and apostrophes, up to <see cref="LongestName"/>.</summary>
    public static string EditName(string name, string typed, bool backspace)
    {
        if (backspace && name.Length > 0)
            name = name[..^1];
        foreach (char ch in typed)
            if (name.Length < LongestName && (char.IsLetterOrDigit(ch) || ch is ' ' or '-' or '\''))
                name += ch;
        return name;
    }
}
