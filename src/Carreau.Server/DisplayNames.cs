namespace Carreau.Server;

/// <summary>One rule for every name a player chooses and others see: nick names in rooms and leaderboard names.</summary>
internal static class DisplayNames
{
    public const int MaxLength = 32;

    /// <summary>The name without control characters or outer spaces, cut to 32 characters; null when nothing is left.</summary>
    public static string? Clean(string name)
    {
        string cleaned = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (cleaned.Length > MaxLength)
            cleaned = cleaned[..MaxLength];
        if (cleaned.Length > 0 && char.IsHighSurrogate(cleaned[^1]))
            cleaned = cleaned[..^1];
        cleaned = cleaned.TrimEnd();
        return cleaned.Length > 0 ? cleaned : null;
    }
}
