/*
 * Exercises the components that dress a level: shared material colours, shadows and scenery, UI
 * tints, product names and painted vertices. Tests that depend on the level first create a level
 * manager with LevelIndex, then build the component through Created or by hand and check what it
 * changed. The two tests of editing behaviour run a host that is not playing, raise a request flag
 * and step once to have it taken up. Several tests also check what must stay as it was when a
 * level is unlisted or an index lies past the end of a list.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Theming;

public class ThemingTests
{
    /// <summary>A level manager already past its set-up at internal level <paramref name="level"/>.</summary>
    private static void LevelIndex(int level)
    {
        // The manager is not handed to the caller or to the component under test, which has to
        // find the current level by itself.
        var lm = new GameObject("Levels").AddComponent<LevelManager>();
        lm._InternalLevel = level;
    }

    /// <summary>
    /// Adds the component while its object is inactive, so that configure can fill the fields
    /// before the component starts up. Switching the object on then lets it run with those fields
    /// in place, and callers check the effect straight away without stepping the host.
    /// </summary>
    private static T Created<T>(Action<T> configure) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        configure(go.AddComponent<T>());
        go.SetActive(true);
        return go.GetComponent<T>()!;
    }

    [Fact]
    public void Colour_manager_applies_only_the_first_entry_listing_the_level_to_its_shared_materials()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        LevelIndex(2);
        var ground = new Material("Ground", Color.White);
        var sky = new Material("Sky", Color.White);
        var untouched = new Material("Rock", Color.Gray);
        // Level 2 is listed by the second and third entries. Only the second may apply: if the
        // third ran as well, ground would end up blue instead of red.
        Created<ColorManager>(c => c._MatDetails =
        [
            new() { _Mats = [untouched], _Color = Color.Black, _Levels = [0, 1] },
            new() { _Mats = [ground, sky], _Color = Color.Red, _Levels = [2] },
            new() { _Mats = [ground], _Color = Color.Blue, _Levels = [2, 3] },
        ]);
        Assert.Equal(Color.Red, ground.Color);
        Assert.Equal(Color.Red, sky.Color);
        Assert.Equal(Color.Gray, untouched.Color);
    }

    [Fact]
    public void Environment_sets_shadows_and_scenery_of_the_first_matching_entry_and_leaves_unlisted_levels_alone()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        LevelIndex(1);
        var sun = new GameObject("Sun").AddComponent<Light>();
        var trees = new GameObject("Trees");
        trees.SetActive(false);
        var dunes = new GameObject("Dunes");
        var both = new GameObject("Both");
        both.SetActive(false);
        EnvironmentManager.EnvDetail Entry(float s, int level) => new()
        {
            _ShadowStrength = s, _Levels = [level], _ObjsToEnable = [trees, both], _ObjsToDisable = [dunes, both],
        };
        // Both entries list level 1 and differ only in strength, so reading back 0.3 and not 0.9
        // shows that the first match was used.
        Created<EnvironmentManager>(e => { e._DirectionalLight = sun; e._EnvDetails = [Entry(0.3f, 1), Entry(0.9f, 1)]; });
        Assert.Equal(0.3f, sun.ShadowStrength);
        Assert.True(trees.ActiveSelf);
        Assert.False(dunes.ActiveSelf);
        // Switched on, then off again: an object in both lists ends off.
        Assert.False(both.ActiveSelf);

        // The only entry lists level 7 while the level is still 1, so the light keeps 0.3 from the
        // first manager and the trees stay on.
        Created<EnvironmentManager>(e => { e._DirectionalLight = sun; e._EnvDetails = [new() { _ShadowStrength = 0f, _Levels = [7], _ObjsToDisable = [trees] }]; });
        Assert.Equal(0.3f, sun.ShadowStrength);
        Assert.True(trees.ActiveSelf);
    }

    [Fact]
    public void Ui_colour_preview_uses_the_one_based_debug_level_and_a_short_list_changes_nothing()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        var image = new GameObject("Panel").AddComponent<Image>();
        var text = new GameObject("Title").AddComponent<Text>();
        var ui = new GameObject("Tint").AddComponent<UIColorWithLevel>();
        ui._Images = [image];
        ui._Texts = [text];
        ui._Levelcolors = [Color.Red, Color.Green];
        ui._CheckColor = true;
        // Outside play, one step takes up the raised _CheckColor, applies the first colour and
        // lowers the flag again.
        host.Step(1);
        Assert.False(ui._CheckColor);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(Color.Red, text.Color);

        // Debug level 5 becomes index 4, but two colours only allow indexes 0 and 1. Both the
        // image and the warning are checked, and the flag must still drop so that the request is
        // not repeated on later steps.
        ui._SetDebugLevel = 5;
        ui._CheckColor = true;
        host.Step(1);
        Assert.False(ui._CheckColor);
        Assert.Equal(Color.Red, image.Color);
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("_Levelcolors has 2 entries, none for level index 4", StringComparison.Ordinal));

        // SetUI outside play applies nothing but still clears the request.
        ui._CheckColor = true;
        ui.SetUI();
        Assert.False(ui._CheckColor);
    }

    [Fact]
    public void Product_text_waits_for_the_first_tutorial_and_follows_the_current_level()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        LevelIndex(1);
        var label = new GameObject("Product").AddComponent<Text>();
        label.Value = "?";
        var product = new GameObject("PerLevel").AddComponent<ProductLevelPerLevel>();
        product._ProductText = label;
        product._LevelProductNames = ["Axe", "Bow"];

        // With no tutorial preference set, the call must leave the placeholder alone.
        product.SetUI();
        Assert.Equal("?", label.Value);
        // This preference is what holds the text back: once it is 1, the same SetUI call writes
        // the name at index 1, the current internal level, which is Bow.
        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        product.SetUI();
        Assert.Equal("Bow", label.Value);
        product.ChangeText(0);
        Assert.Equal("Axe", label.Value);
        // Index 2 is one past the end of the two names, so the label keeps Axe and a warning names
        // the list.
        product.ChangeText(2);
        Assert.Equal("Axe", label.Value);
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("_LevelProductNames", StringComparison.Ordinal));
    }

    [Fact]
    public void Vertex_painter_paints_its_own_mesh_copy_and_paints_again_when_created_anew()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        var shared = new Mesh("Quad") { Vertices = new Vector3[4], AssetPath = "meshes/quad" };
        GameObject Tile(bool painted)
        {
            var go = new GameObject("Tile");
            go.AddComponent<MeshFilter>().SharedMesh = shared;
            var p = go.AddComponent<UpdateVerts_Color>();
            p.newColor = Color.Blue;
            p._UpdateColor = painted;
            return go;
        }
        var tile = Tile(true);
        var plain = Tile(false);
        host.Step(1);
        // Painting swaps in a mesh that belongs to this tile alone. It keeps the asset path of the
        // shared mesh, while the shared mesh itself gets no colours, so the unpainted tile that
        // still uses it is not tinted.
        var own = tile.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.NotSame(shared, own);
        Assert.Equal(Enumerable.Repeat(Color.Blue, 4), own.Colors!);
        Assert.Equal("meshes/quad", own.AssetPath);
        Assert.Null(shared.Colors);
        Assert.Same(shared, plain.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.False(tile.GetComponent<UpdateVerts_Color>()!._UpdateColor);

        // A copy made from the painted tile (as a reload would) paints its own mesh on creation.
        tile.GetComponent<MeshFilter>()!.SharedMesh = shared;
        var again = EngineObject.Instantiate(tile);
        Assert.Equal(Enumerable.Repeat(Color.Blue, 4), again.GetComponent<MeshFilter>()!.SharedMesh!.Colors!);
    }
}
