/*
 * Get finds the first argument equal to the option name and returns the one after it; the number
 * readers parse that text and give the fallback when it is missing or malformed.
 */
namespace Carreau.Bench;

/// <summary>Reads "--name value" options of a benchmark command.</summary>
public static class BenchArgs
{
    public static string? Get(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int GetInt(string[] args, string name, int fallback) =>
        int.TryParse(Get(args, name), out var v) ? v : fallback;

    public static double GetDouble(string[] args, string name, double fallback) =>
        double.TryParse(Get(args, name), System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
