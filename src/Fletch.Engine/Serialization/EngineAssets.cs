namespace Fletch.Engine;

/// <summary>The engine's part of an asset catalog: its primitive meshes, the default material, and
/// the readers of material, animation clip and animator controller files.</summary>
public static class EngineAssets
{
    /// <summary>A catalog that holds the engine's assets only; a game adds its own after.</summary>
    public static AssetCatalog Catalog() => AddTo(new AssetCatalog());

    public static AssetCatalog AddTo(AssetCatalog catalog)
    {
        MeshPrimitives.AddTo(catalog);
        Material.AddTo(catalog);
        catalog.AddLoader(static fullPath => AnimationJson.ReadClip(File.ReadAllText(fullPath)));
        catalog.AddLoader(fullPath => AnimationJson.ReadController(File.ReadAllText(fullPath), catalog.Load<AnimationClip>));
        return catalog;
    }
}
