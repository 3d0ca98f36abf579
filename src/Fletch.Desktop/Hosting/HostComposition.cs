using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// What a run of the executable is made of, set up once before any verb: the assemblies whose
/// component types scene files may name (the game's) and
/// the asset catalog, the engine's built-ins then the game's. The game's music starts being made
/// on another core here, and so are the save's JSON writers and cipher, so a run's first scene load
/// does not wait for all of it.
/// </summary>
public static class HostComposition
{
    public static void Apply()
    {
        ComponentTypes.Register(GameModule.Assembly);
        Assets.Use(GameModule.Catalog());
        GameSounds.PrepareInBackground();
        GameSaveHelper.PrepareInBackground();
    }
}
