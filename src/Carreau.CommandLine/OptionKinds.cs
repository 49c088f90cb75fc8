using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Carreau.CommandLine;

/// <summary>
/// The kinds of option our programs take, each refusing a bad value with a message that names the option and
/// what it takes. Every option's help ends with its default.
/// </summary>
public static class OptionKinds
{
    public static Option<int> WholeNumber(string name, string description, int fallback, int min, int max) =>
        Parsed(name, "N", description, $"a whole number from {min} to {max}", fallback,
            text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n : null);

    public static Option<double> Number(string name, string description, double fallback, double min, double max) =>
        Parsed(name, "X", description, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", fallback,
            text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && x >= min && x <= max && double.IsFinite(x) ? x : null);

    /// <summary>A text option whose absence means something the help says in words (<paramref name="absent"/>).</summary>
    public static Option<string?> Text(string name, string helpName, string description, string absent) =>
        new(name) { HelpName = helpName, Description = $"{description} [default: {absent}]" };

    /// <summary>A text option that must not be empty when given.</summary>
    public static Option<string?> NonEmptyText(string name, string helpName, string description, string absent)
    {
        var option = Text(name, helpName, description, absent);
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && r.Tokens[0].Value.Length == 0)
                r.AddError($"{name} must not be empty");
        });
        return option;
    }

    /// <summary>An option read by <paramref name="read"/> (null: refused, saying it takes <paramref name="expected"/>).</summary>
    public static Option<T> Parsed<T>(string name, string helpName, string description, string expected, T fallback, Func<string, T?> read)
        where T : struct =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            DefaultValueFactory = _ => fallback,
            CustomParser = r => Read(r, name, expected, read) ?? fallback,
        };

    /// <summary>Like <see cref="Parsed{T}"/> for an option with no value when absent (<paramref name="absent"/> says what that means).</summary>
    public static Option<T?> Optional<T>(string name, string helpName, string description, string absent, string expected, Func<string, T?> read)
        where T : struct =>
        new(name)
        {
            HelpName = helpName,
            Description = $"{description} [default: {absent}]",
            CustomParser = r => Read(r, name, expected, read),
        };

    private static T? Read<T>(ArgumentResult r, string name, string expected, Func<string, T?> read) where T : struct
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (read(text) is { } value)
            return value;
        r.AddError($"{name} takes {expected}, not '{text}'");
        return null;
    }
}
