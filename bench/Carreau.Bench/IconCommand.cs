using System.CommandLine;
using Carreau.CommandLine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content;

namespace Carreau.Bench;

/// <summary>Paints the game's desktop icon (the logo's medallion) into a PNG file, as the player packages carry it.</summary>
public sealed class IconCommand : BenchCommand
{
    private readonly Option<string?> _output = OptionKinds.NonEmptyText("--output", "FILE", "the PNG to write", "carreau.png");
    private readonly Option<int> _size = OptionKinds.WholeNumber("--size", "width and height of the icon in px", 256, 16, 1024);

    public IconCommand() : base("icon", "Paints the game's icon into a PNG file (used by tools/package).") => Add(_output, _size);

    protected override int Run(ParseResult args)
    {
        string path = args.GetValue(_output) ?? "carreau.png";
        var icon = LogoPicture.MakeIcon(args.GetValue(_size));
        PngFile.Save(icon, path);
        Console.WriteLine($"icon: {icon.Width} x {icon.Height} px written to {path}");
        return 0;
    }
}
