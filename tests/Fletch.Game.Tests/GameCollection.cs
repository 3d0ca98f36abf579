namespace Fletch.Game.Tests;

/// <summary>
/// The game's managers keep static <c>Instance</c> fields, <c>TouchManager</c> has static events,
/// and the run summary (<c>GameReport</c>) and the save key are static too: tests whose scenes hold
/// such components, or that read those statics, share this one sequential collection, and each
/// disposes its host, which destroys the scene's objects for the next test. So do the tests that
/// count the bytes a frame allocates: xUnit runs this collection by itself after the parallel ones,
/// and other threads' garbage collections would leave bytes of the runtime's own in the counts.
/// Every other test class is a collection of its own and runs in parallel, each on its own
/// engine <c>World</c>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
