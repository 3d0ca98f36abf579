namespace Fletch.Engine;

/// <summary>Registers the animator system with every new world and the readers of clip and controller files.</summary>
internal static class AnimationModule
{
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        World.SystemFactories.Add(static _ => new AnimatorSystem());
        Assets.RegisterLoader(static fullPath => AnimationJson.ReadClip(File.ReadAllText(fullPath)));
        Assets.RegisterLoader(static fullPath => AnimationJson.ReadController(File.ReadAllText(fullPath), Assets.Load<AnimationClip>));
    }
}
