using Carreau.Engine;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Content.Menu;

/// <summary>
/// The menu's and the prompts' pictures and skin by resource path. Pictures are painted once per process and
/// shared: they never change once made.
/// </summary>
public static class MenuResources
{
    public const string MenuScreen = "menu/menuscreen";
    public const string LoadScreen = "menu/loadscreen";
    public const string Fleche1 = "menu/fleche1";
    public const string Fleche2 = "menu/fleche2";
    public const string StarEmpty = "menu/star_empty";
    public const string StarFull = "menu/star_full";
    public const string RateEmblem = "menu/rate_emblem";

    /// <summary>The spinner at its design size; the density-specific variant lives under the screen level's prefix.</summary>
    public const string Spinner = "spinner";
    public const int SpinnerDesignSize = 64;

    private static readonly Dictionary<string, Lazy<Image>> Pictures = new(StringComparer.Ordinal)
    {
        [MenuScreen] = new(MenuBackgrounds.MenuScreen),
        [LoadScreen] = new(MenuBackgrounds.LoadScreen),
        [Fleche1] = new(MenuBackgrounds.Instructions1),
        [Fleche2] = new(MenuBackgrounds.Instructions2),
        [StarEmpty] = new(() => MenuIcons.StarEmpty()),
        [StarFull] = new(() => MenuIcons.StarFull()),
        [RateEmblem] = new(MenuIcons.RateEmblem),
        [Spinner] = new(() => MenuIcons.Spinner(SpinnerDesignSize)),
        [DensityPrefix + Spinner] = new(() => MenuIcons.Spinner(SpinnerDesignSize * 2)),
    };

    /// <summary>The folder of the twice-as-dense pictures.</summary>
    public const string DensityPrefix = "200percent/";

    public static IEnumerable<string> PicturePaths => Pictures.Keys;

    public static void Register(ResourceRegistry resources)
    {
        foreach (var (path, image) in Pictures)
        {
            // The texture is named after the picture's own name, so its density variant is found under a prefix.
            string name = path.StartsWith(DensityPrefix, StringComparison.Ordinal) ? path[DensityPrefix.Length..] : path;
            resources.Register(path, () => new Texture(name, image.Value));
        }
        resources.Register(MenuSkin.ResourcePath, MenuSkin.Make);
    }

    /// <summary>The picture behind <paramref name="path"/>, painted on first use.</summary>
    public static Image Picture(string path) => Pictures[path].Value;
}
