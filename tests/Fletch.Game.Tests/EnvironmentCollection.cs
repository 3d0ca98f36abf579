namespace Fletch.Game.Tests;

/// <summary>
/// Test classes that set environment variables (the save key's, the menu links'): those belong to
/// the process, not to a world, so these classes run by themselves after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "Environment variables";
}
