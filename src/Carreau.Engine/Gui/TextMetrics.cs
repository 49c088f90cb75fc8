namespace Carreau.Engine;

/// <summary>
/// Text measuring shared by layout and drawing. The graphics side installs the real font metrics; until then
/// an average advance of 0.55 em stands in.
/// </summary>
public static class TextMetrics
{
    /// <summary>Width in px of <paramref name="text"/> at <paramref name="size"/> px (one line).</summary>
    public static Func<string, float, bool, float> MeasureWidth { get; set; } = (text, size, _) => text.Length * size * 0.55f;

    /// <summary>Splits text into lines no wider than <paramref name="maxWidth"/>, breaking at spaces (and at newlines).</summary>
    public static List<string> Wrap(string text, float size, float maxWidth, bool bold = false)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureWidth(candidate, size, bold) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    public static int CountLines(string text, float size, float maxWidth) => Wrap(text, size, maxWidth).Count;
}
