namespace Carreau.Bench;

/// <summary>One benchmark, chosen by its name on the command line. Each prints its figures, the headline last.</summary>
public interface IBenchCommand
{
    string Name { get; }
    string Usage { get; }
    int Run(string[] args);
}
