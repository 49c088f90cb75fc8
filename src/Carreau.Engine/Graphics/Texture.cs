namespace Carreau.Engine.Graphics;

/// <summary>A picture for the screen: an <see cref="Image"/> that the graphics backend uploads on first use.</summary>
public sealed class Texture
{
    private Image _image;

    public string Name { get; }
    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>Smooth (bilinear, mipmapped) sampling; off for pixel-exact pictures.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>Tile the picture when texture coordinates leave 0…1 (ground, walls).</summary>
    public bool Repeat { get; init; }

    /// <summary>Bumped when the pixels change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    internal object? BackendHandle { get; set; }
    internal int BackendVersion { get; set; } = -1;

    public Texture(string name, Image image)
    {
        Name = name;
        _image = image;
    }

    public Image Image => _image;

    public void Replace(Image image)
    {
        _image = image;
        Version++;
    }
}
