using System.CommandLine;
using System.CommandLine.Parsing;

namespace Carreau.CommandLine;

/// <summary>
/// Runs a program's command line the same way for the game, the server and the benchmarks: <c>--help</c> and
/// <c>--version</c> print and exit 0 before anything else starts; an unknown option or a bad value is refused
/// with its message, a suggestion and exit 2; a clean command line runs the command's action.
/// </summary>
public static class CommandLineRun
{
    public const int UsageError = 2;

    /// <param name="program">The program's name in messages (the root command takes the running executable's, a test host's under tests).</param>
    public static int Invoke(string program, RootCommand root, IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var result = root.Parse(args);
        if (result.Errors.Count == 0)
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });

        foreach (var e in result.Errors)
            error.WriteLine($"{program}: {e.Message}");
        foreach (var token in result.UnmatchedTokens)
        {
            if (OptionSuggestion.Closest(token, result.CommandResult.Command) is { } suggestion)
                error.WriteLine($"{program}: did you mean {suggestion}?");
        }
        string command = string.Join(' ', result.CommandResult.Command is RootCommand ? [program] : new[] { program, result.CommandResult.Command.Name });
        error.WriteLine($"Run '{command} --help' to see every option.");
        return UsageError;
    }
}
