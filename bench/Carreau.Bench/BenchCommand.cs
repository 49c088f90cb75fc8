using System.CommandLine;

namespace Carreau.Bench;

/// <summary>One benchmark, a subcommand chosen by its name, with its options declared in its own class. Each prints its figures, the headline last.</summary>
public abstract class BenchCommand : Command
{
    protected BenchCommand(string name, string description) : base(name, description) => SetAction(Run);

    protected void Add(params Option[] options)
    {
        foreach (var option in options)
            Options.Add(option);
    }

    protected abstract int Run(ParseResult args);
}
