/*
 * Checks the rules an asset catalog keeps: a second built-in on a taken path, or a second loader
 * for a type that has one, is rejected at the moment it is added, and a catalog handed to a
 * HeadlessHost serves the static Assets calls until that host is disposed. The catalogs come from
 * EngineAssets.Catalog(), which already holds the cube and a Material loader to collide with.
 */
namespace Fletch.Engine.Tests.Serialization;

public class AssetCatalogTests
{
    [Fact]
    public void A_path_registered_twice_is_refused_naming_it_and_the_first_stays()
    {
        var catalog = EngineAssets.Catalog();
        var e = Assert.Throws<InvalidOperationException>(() => catalog.AddBuiltIn(MeshPrimitives.Cube, () => new Material("Impostor", Color.Red)));
        Assert.Contains("'builtin/cube' is registered twice", e.Message);

        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { Assets = catalog }));
        // Asking for the base type Asset lets either registration through, so the Mesh check
        // proves the rejected Material did not replace the cube.
        Assert.IsType<Mesh>(Assets.Load<Asset>(MeshPrimitives.Cube));
    }

    [Fact]
    public void A_second_reader_for_one_asset_type_is_refused()
    {
        var catalog = EngineAssets.Catalog();
        var e = Assert.Throws<InvalidOperationException>(() => catalog.AddLoader(_ => new Material("Other", Color.Red)));
        Assert.Contains("Material", e.Message);
    }

    [Fact]
    public void A_host_loads_from_its_own_catalog_and_puts_the_one_before_back()
    {
        var before = Assets.Catalog;
        var catalog = EngineAssets.Catalog().AddBuiltIn("builtin/extra", () => new Material("Extra", Color.Green));
        using (var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { Assets = catalog })))
        {
            Assert.Equal("Extra", Assets.Load<Material>("builtin/extra").Name);
        }
        Assert.Same(before, Assets.Catalog);
        Assert.Throws<AssetLoadException>(() => Assets.Load<Material>("builtin/extra"));
        // A catalog also loads by itself, whichever one is in place, and keeps what it loaded.
        Assert.Same(catalog.Load<Material>("builtin/extra"), catalog.Load<Material>("builtin/extra"));
    }
}
