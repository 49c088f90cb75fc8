namespace Carreau.Game.Match;

/// <summary>The rate prompt as the match reaches it at the end of a game; the prompt registers itself here.</summary>
public static class RatePrompt
{
    /// <summary>Set by the rate prompt when its scene object wakes; none while the scene has no prompt.</summary>
    public static Action? OnGameEnded { get; set; }

    public static void SetRate() => OnGameEnded?.Invoke();
}
