using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Graphics;
using Carreau.Game.Content.Menu;

namespace Carreau.Game.Ui;

/// <summary>
/// Builds the rate prompt in a scene: a card of the retained UI with the title, the sentence, five stars, the
/// action button, a "no, thanks" button and a close cross, over a dimmed screen, driven by a <see cref="RateManager"/>.
/// </summary>
public static class RatePanel
{
    public const string ObjectName = "RatePrompt";
    public const string PanelName = "RatePanel";
    public const int StarCount = 5;

    /// <summary>Draw layer of the prompt: above the match's own texts and buttons.</summary>
    public const int Layer = 100;

    /// <summary>Option names in the host's options (<c>--rate-package ID --rate-email ADDRESS</c>).</summary>
    public const string PackageOption = "rate-package", EmailOption = "rate-email";

    /// <summary>Adds the prompt to <paramref name="scene"/>; <paramref name="canvas"/>, when given, is hidden while the prompt shows.</summary>
    public static RateManager Build(Scene scene, GameObject? canvas = null)
    {
        var root = new GameObject(ObjectName);
        var panel = Child(root, PanelName);

        // The dim covers the screen: while it shows, the keys and pads work the prompt alone, and Escape or B is "later".
        var dim = Element(panel, "RateDim", new UiButton { Background = MenuPalette.Dim, Size = new Vector2(4000, 4000), Interactable = false, CornerRadius = 0, Layer = Layer, Covers = true });
        Element(panel, "RateCard", new UiButton
        {
            Background = MenuPalette.Card with { W = 1f },
            Size = new Vector2(470, 540),
            Offset = new Vector2(0, 10),
            CornerRadius = 28,
            Interactable = false,
            Layer = Layer + 1,
        });
        Element(panel, "RateEmblem", new UiButton { Picture = Picture(MenuResources.RateEmblem), Size = new Vector2(200, 100), Offset = new Vector2(0, -190), Interactable = false, Layer = Layer + 2 });
        var title = Element(panel, "RateTitle", Text(RateTexts.EnglishTitle, 32, new Vector2(0, -118), new Vector2(420, 48)));
        var sentence = Element(panel, "RateSentence", Text(RateTexts.EnglishSentence, 20, new Vector2(0, -42), new Vector2(410, 100)));
        sentence.Bold = false;

        var manager = new RateManager
        {
            Title = title,
            Sentence = sentence,
            Canvas = canvas,
            Panel = panel,
            StarPictures = [Picture(MenuResources.StarEmpty), Picture(MenuResources.StarFull)],
        };
        dim.Back = manager.OnClickLater;
        var options = EngineHost.Current?.Options.Extra;
        if (options is not null && options.TryGetValue(PackageOption, out var package) && package.Length > 0)
            manager.AndroidPackageName = package;
        if (options is not null && options.TryGetValue(EmailOption, out var address) && address.Length > 0)
            manager.Email = address;

        manager.Stars = new UiButton[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            int index = i;
            manager.Stars[i] = Element(panel, "RateStar" + (i + 1), new UiButton
            {
                Picture = manager.StarPictures[0],
                Size = new Vector2(68, 68),
                Offset = new Vector2((i - (StarCount - 1) / 2f) * 74, 48),
                Layer = Layer + 2,
                Clicked = () => manager.OnClickRateStars(index),
            });
        }

        Element(panel, "RateAction", new UiButton
        {
            Background = MenuPalette.Terracotta,
            Size = new Vector2(330, 64),
            Offset = new Vector2(0, 138),
            CornerRadius = 32,
            Layer = Layer + 2,
            Clicked = manager.SendFeedbackRate,
        });
        var label = Element(panel, "RateActionLabel", Text(RateTexts.English.Options[0], 25, new Vector2(0, 138), new Vector2(320, 60)));
        label.Color = MenuPalette.Cream;
        label.Layer = Layer + 3;
        manager.ButtonText = label;

        var texts = RateTexts.For(Application.Language);
        Element(panel, "RateNever", new UiButton
        {
            Label = texts.Never,
            FontSize = 18,
            LabelColor = MenuPalette.Ink with { W = 0.7f },
            Size = new Vector2(240, 40),
            Offset = new Vector2(0, 210),
            Layer = Layer + 2,
            Clicked = manager.OnClickNever,
        });
        Element(panel, "RateClose", new UiButton
        {
            Label = "×",
            FontSize = 30,
            LabelColor = MenuPalette.Ink with { W = 0.6f },
            Size = new Vector2(48, 48),
            Offset = new Vector2(202, -228),
            Layer = Layer + 2,
            Clicked = manager.OnClickLater,
        });

        root.AddComponent(manager);
        scene.Add(root);
        return manager;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }

    private static T Element<T>(GameObject panel, string name, T element) where T : UiElement => Child(panel, name).AddComponent(element);

    private static UiText Text(string text, float size, Vector2 offset, Vector2 box) => new()
    {
        Text = text,
        FontSize = size,
        Offset = offset,
        Size = box,
        Color = MenuPalette.Ink,
        Outline = false,
        Layer = Layer + 2,
    };

    private static Texture? Picture(string path) => Resources.Load<Texture>(path);
}
