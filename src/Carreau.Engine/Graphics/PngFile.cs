using SkiaSharp;

namespace Carreau.Engine.Graphics;

/// <summary>An <see cref="Image"/> as a PNG file (8-bit RGBA, straight alpha), encoded by Skia.</summary>
public static class PngFile
{
    public static byte[] Encode(Image image)
    {
        using var source = image.Source();
        using var data = source.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"Skia could not encode a {image.Width}x{image.Height} image as PNG");
        return data.ToArray();
    }

    /// <summary>Writes the file, creating its folder when needed.</summary>
    public static void Save(Image image, string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Encode(image));
    }
}
