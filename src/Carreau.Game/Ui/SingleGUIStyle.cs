using Carreau.Engine;

namespace Carreau.Game.Ui;

/// <summary>Holds one GUI style set by the scene.</summary>
public sealed class SingleGUIStyle : Behaviour
{
    public GuiStyle? Style;
}
