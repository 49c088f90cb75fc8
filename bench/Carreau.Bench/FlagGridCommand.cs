using System.Diagnostics;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Flags;

namespace Carreau.Bench;

/// <summary>Paints every flag into one labelled grid image, to look them over, and reports how long the painting took.</summary>
public sealed class FlagGridCommand : IBenchCommand
{
    public string Name => "flag-grid";
    public string Usage => "--out FILE.png [--columns 16] [--codes FR,GB,…]";

    public int Run(string[] args)
    {
        string? output = BenchArgs.Get(args, "--out");
        if (output is null)
        {
            Console.Error.WriteLine($"usage: {Name} {Usage}");
            return 2;
        }
        var codes = BenchArgs.Get(args, "--codes")?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? [.. Flags.Codes];
        int columns = Math.Max(1, BenchArgs.GetInt(args, "--columns", 16));
        const int gap = 10, label = 18;
        int cellW = Flags.Width + gap, cellH = Flags.Height + label + gap;
        int rows = (codes.Length + columns - 1) / columns;
        var grid = new Image(columns * cellW + gap, rows * cellH + gap, new Color32(236, 238, 242));
        var painter = new Painter(grid);

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < codes.Length; i++)
        {
            float x = gap + i % columns * cellW, y = gap + i / columns * cellH;
            var flag = Flags.Make(codes[i]);
            painter.FillRect(x - 1, y - 1, Flags.Width + 2, Flags.Height + 2, new Color32(150, 155, 165));
            painter.DrawImage(flag, x, y);
            painter.DrawText(Fonts.Sans, codes[i], 13, x + Flags.Width / 2f, y + Flags.Height + 2, new Color32(40, 44, 52), TextAlign.Center);
        }
        double ms = watch.Elapsed.TotalMilliseconds;
        PngWriter.Save(grid, output);
        Console.WriteLine($"wrote {output}: {codes.Length} flags, {grid.Width} x {grid.Height}");
        Console.WriteLine($"painting: {ms / codes.Length:F2} ms per flag including the grid");
        return 0;
    }
}
