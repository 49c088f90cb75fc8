/*
 * Lays the flags out row by row on a single image sized beforehand from their number, each with a
 * frame and its code below, then saves it as a PNG and prints the average painting time.
 */
using System.CommandLine;
using System.Diagnostics;
using Carreau.CommandLine;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Flags;

namespace Carreau.Bench;

/// <summary>Paints every flag into one labelled grid image, to look them over, and reports how long the painting took.</summary>
public sealed class FlagGridCommand : BenchCommand
{
    private readonly Option<string> _out = new("--out") { HelpName = "FILE.png", Description = "the grid image to write", Required = true };
    private readonly Option<int> _columns = OptionKinds.WholeNumber("--columns", "flags on a row", 16, 1, 1000);
    private readonly Option<string?> _codes = OptionKinds.Text("--codes", "FR,GB,…", "the flags to paint", "every flag");

    public FlagGridCommand() : base("flag-grid", "Paints every flag into one labelled grid image and reports how long the painting took.") =>
        Add(_out, _columns, _codes);

    protected override int Run(ParseResult args)
    {
        string output = args.GetValue(_out)!;
        // Empty parts are dropped, so "FR,,GB" paints two flags; without --codes the whole of
        // Flags.Codes is painted.
        var codes = args.GetValue(_codes)?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? [.. Flags.Codes];
        int columns = args.GetValue(_columns);
        const int Gap = 10, Label = 18;
        int cellW = Flags.Width + Gap, cellH = Flags.Height + Label + Gap;
        // Rounds up so that a last, partly filled row gets its space: 17 flags in 16 columns give
        // (17 + 15) / 16 = 2 rows.
        int rows = (codes.Length + columns - 1) / columns;
        // Each cell holds one gap, and the extra one closes the margin at the right and bottom.
        var grid = new Image(columns * cellW + Gap, rows * cellH + Gap, new Color32(236, 238, 242));
        var painter = new Painter(grid);

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < codes.Length; i++)
        {
            // Evaluated from left to right: with 16 columns, index 17 falls in column 1 of row 1,
            // both counted from 0.
            float x = Gap + i % columns * cellW, y = Gap + i / columns * cellH;
            var flag = Flags.Make(codes[i]);
            // One pixel larger than the flag on each side and painted first, so its rim stays
            // visible as a frame.
            painter.FillRect(x - 1, y - 1, Flags.Width + 2, Flags.Height + 2, new Color32(150, 155, 165));
            painter.DrawImage(flag, x, y);
            painter.DrawText(Fonts.Sans, codes[i], 13, x + Flags.Width / 2f, y + Flags.Height + 2, new Color32(40, 44, 52), TextAlign.Center);
        }
        // Read before the save, so writing the file isn't counted.
        double ms = watch.Elapsed.TotalMilliseconds;
        PngFile.Save(grid, output);
        Console.WriteLine($"wrote {output}: {codes.Length} flags, {grid.Width} x {grid.Height}");
        Console.WriteLine($"painting: {ms / codes.Length:F2} ms per flag including the grid");
        return 0;
    }
}
