using Fletch.Engine.Tests.Serialization;

namespace Fletch.Engine.Tests;

/// <summary>What the engine tests' hosts are made of: the engine's assets plus the built-in sound
/// the fixture scenes name, and the component types of this assembly.</summary>
public static class TestHost
{
    public static HeadlessOptions Options(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        return options with
        {
            Assets = options.Assets ?? Catalog(),
            ComponentAssemblies = [typeof(TestHost).Assembly, .. options.ComponentAssemblies],
        };
    }

    public static AssetCatalog Catalog() => EngineAssets.Catalog().AddBuiltIn("builtin/fx-sound", () => new FxSound());
}
