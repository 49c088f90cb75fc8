namespace Carreau.Engine.Graphics;

/// <summary>The fonts shipped inside the engine (DejaVu Sans, see Fonts/LICENSE-DejaVu.txt), loaded on first use.</summary>
public static class Fonts
{
    private static readonly Lazy<Font> SansFont = new(() => Load("DejaVuSans.ttf"));
    private static readonly Lazy<Font> SansBoldFont = new(() => Load("DejaVuSans-Bold.ttf"));

    public static Font Sans => SansFont.Value;
    public static Font SansBold => SansBoldFont.Value;

    private static Font Load(string file)
    {
        string name = "Carreau.Engine.Fonts." + file;
        using var stream = typeof(Fonts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"font resource {name} is missing from the engine");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return new Font(bytes.ToArray());
    }
}
