namespace Carreau.Game.Tests.Online;

/// <summary>
/// Peers playing through a cluster of nodes over one Redis: a node that finds Redis slow to answer matches within
/// itself (two peers then wait in rooms of their own), and the parallel suite's load makes Redis slow, so these
/// tests run on their own, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClusterRuns
{
    public const string Name = "phones through a cluster";
}
