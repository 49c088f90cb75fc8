using System.Globalization;
using System.Text;

namespace Carreau.Net;

/// <summary>
/// One rule for every name a player chooses and others see: nick names in rooms, names sent to the opponent and
/// leaderboard names, on the server and in the game alike.
/// </summary>
public static class DisplayNames
{
    public const int MaxLength = 32;

    /// <summary>
    /// The name without control, format (bidi overrides and isolates, zero-width characters, soft hyphens), line
    /// separator, private-use, unassigned or lone-surrogate characters, with its runs of spaces made one space and its
    /// outer spaces cut, at most 32 characters; null when nothing is left. Such characters could reorder or hide
    /// what is shown next to the name, or pass two names that look alike for different ones.
    /// </summary>
    public static string? Clean(string name)
    {
        var sb = new StringBuilder(Math.Min(name.Length, MaxLength * 2));
        foreach (var rune in Runes(name))
        {
            if (Rune.IsWhiteSpace(rune) && rune.Value is not (0x2028 or 0x2029))
            {
                if (sb.Length > 0 && sb[^1] != ' ')
                    sb.Append(' ');
                continue;
            }
            if (!IsShown(rune))
                continue;
            if (sb.Length + rune.Utf16SequenceLength > MaxLength)
                break;
            sb.Append(rune.ToString());
        }
        string cleaned = sb.ToString().Trim();
        return cleaned.Length > 0 ? cleaned : null;
    }

    private static bool IsShown(Rune rune) => Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate);

    // Lone surrogates become U+FFFD while enumerating; they are dropped like the other unshowable characters.
    private static IEnumerable<Rune> Runes(string s)
    {
        for (int i = 0; i < s.Length;)
        {
            if (Rune.DecodeFromUtf16(s.AsSpan(i), out var rune, out int used) == System.Buffers.OperationStatus.Done)
                yield return rune;
            i += Math.Max(1, used);
        }
    }
}
