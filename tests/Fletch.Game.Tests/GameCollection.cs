namespace Fletch.Game.Tests;

/// <summary>
/// Game tests run scenes with static manager instances and static touch events: they share one
/// sequential collection, and each test disposes its host, which destroys the scene's objects.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
