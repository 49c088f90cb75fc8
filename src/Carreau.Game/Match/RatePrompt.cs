using Carreau.Game.Ui;

namespace Carreau.Game.Match;

/// <summary>The rate prompt as the match reaches it at the end of a game: the running scene's, if it has one.</summary>
public static class RatePrompt
{
    public static void SetRate() => RateManager.SetRate();

    /// <summary>The prompt is on screen.</summary>
    public static bool Showing() => RateManager.Instance is { GameObject.ActiveInHierarchy: true };
}
