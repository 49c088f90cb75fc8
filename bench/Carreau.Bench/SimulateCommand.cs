/*
 * Plays a batch of games without a window and prints one line of totals: wall time, simulated
 * time, the player's wins and the games that ran into the bound. Run builds a new HeadlessMatch
 * for each game, starts it as singles or with two sides made by Side, and lets PlayToTheEnd drive
 * it. The result is then read from the static Running.Match, so it must be taken before the next
 * turn of the loop builds another match. The games share one temporary folder, which is deleted
 * after the last of them.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Game.Match;
using Carreau.Game.Testing;

namespace Carreau.Bench;

/// <summary>
/// Whole games headless: the computer at a level against the scripted player, pointing at the jack, pointing
/// just in front of it, or lofting its balls short on the line to it; in doubles and triples a side of scripted
/// players against a side of computers. A game that has not ended within the
/// bound counts as unfinished.
/// </summary>
public sealed class SimulateCommand : BenchCommand
{
    private readonly Option<int> _games = OptionKinds.WholeNumber("--games", "games played", 20, 1, 1_000_000);
    private readonly Option<int> _level = new("--level") { HelpName = "0|70|150", Description = "the computer's level", DefaultValueFactory = _ => 0 };
    private readonly Option<int> _winscore = OptionKinds.WholeNumber("--winscore", "points that win a game", 7, 1, 100);
    private readonly Option<AutoPlayer.Style> _player = new("--player")
    {
        Description = "how the scripted player places its balls: pointing at the jack, pointing just in front of it (short), or lofted short on the line to it",
        DefaultValueFactory = _ => AutoPlayer.Style.Pointing,
    };
    private readonly Option<GameFormat> _format = new("--format")
    {
        HelpName = "singles|doubles|triples",
        Description = "one against one, or a side of scripted players against a side of computers, two or three a side",
        DefaultValueFactory = _ => GameFormat.Singles,
    };
    private readonly Option<double> _bound = OptionKinds.Number("--bound", "simulated seconds a game may last before it counts as unfinished", 3600, 60, 86_400);

    public SimulateCommand() : base("simulate", "Whole games headless: the computer at a level against the scripted player; counts the games that do not finish.")
    {
        _level.AcceptOnlyFromAmong("0", "70", "150");
        Add(_games, _level, _winscore, _player, _format, _bound);
    }

    protected override int Run(ParseResult args)
    {
        Log.MinimumLevel = Log.Level.Warn;
        int games = args.GetValue(_games);
        int level = args.GetValue(_level);
        int winscore = args.GetValue(_winscore);
        var style = args.GetValue(_player);
        var format = args.GetValue(_format);
        float bound = (float)args.GetValue(_bound);
        int unfinished = 0;
        var dir = Directory.CreateTempSubdirectory("carreau-sim-").FullName;
        int playerWins = 0;
        double simulated = 0;
        var wall = Stopwatch.StartNew();
        for (int g = 0; g < games; g++)
        {
            // Game g is seeded with 1000 + g, so game 3 has seed 1003 in every run, and runs with
            // different options meet the same seeds. A frame time of 0.02 makes 50 frames to a
            // simulated second.
            var options = new HostOptions { SettingsDirectory = dir, DataDirectory = dir, Seed = 1000 + g, Language = "en", HeadlessFrameTime = 0.02f };
            using var match = new HeadlessMatch(options);
            match.Player.Play = style;
            // Seats run on from one side to the other: in doubles the scripted players get 1 and 2
            // and the computers 3 and 4, in triples 1 to 3 and 4 to 6.
            if (format == GameFormat.Singles)
                match.StartGame(level, winscore);
            else
                match.StartTeamGame(format, Side(format, PlayerKind.Person, 1), Side(format, PlayerKind.Computer, GameFormats.PlayersPerSide(format) + 1), level, winscore);
            // Read after the start, so the simulated time leaves out whatever the clock ran during
            // setup.
            double start = match.Host.Clock.Now;
            bool ended = match.PlayToTheEnd(bound);
            simulated += match.Host.Clock.Now - start;
            if (!ended)
            {
                unfinished++;
                Console.WriteLine($"game {g}: did not end (phase {Running.Match.Phase}, score {Running.Match.PlayerScore}:{Running.Match.OpponentScore})");
            }
            else if (Running.Match.PlayerScore >= winscore || Running.Match.PlayerScore > Running.Match.OpponentScore)
            {
                // An ended game is the player's at winscore, or below it when ahead: with winscore
                // 7, 5:3 counts and 3:3 does not.
                playerWins++;
            }
        }
        Directory.Delete(dir, recursive: true);
        // The wall time takes in building the matches and deleting the folder. 3600 simulated
        // seconds in 60 s of it print a speedup of 60 x.
        double w = wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"games: {games}, wall s: {w:0.0}, simulated s: {simulated:0}, speedup: {simulated / w:0} x, player wins: {playerWins}, unfinished: {unfinished}"));
        // Unfinished games do not change the exit code; a script has to read their count from the
        // printed line.
        return 0;
    }

    /// <summary>A side of scripted players or of computers (at the game's level), its seats numbered from <paramref name="firstSeat"/>.</summary>
    private static SeatChoice[] Side(GameFormat format, PlayerKind kind, int firstSeat) =>
        [.. Enumerable.Range(firstSeat, GameFormats.PlayersPerSide(format)).Select(seat => new SeatChoice(TeamSeats.Name(kind, seat, french: false), kind))];
}
