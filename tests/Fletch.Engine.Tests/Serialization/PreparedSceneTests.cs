/*
 * Checks scenes whose objects are built before the load is asked for. PreparedScene.Start gets the
 * sources and a scene name, its result is added to the world as another scene source, and the
 * later host.Load takes the scene from it. The tests cover that handover, the cases where there is
 * nothing to prepare, and a file that fails to build.
 */
namespace Fletch.Engine.Tests.Serialization;

/// <summary>A scene built on another thread ahead of its load: asleep until the world takes it, then loaded like any other.</summary>
public class PreparedSceneTests
{
    [Fact]
    public void Built_ahead_it_sleeps_until_the_world_loads_it_once()
    {
        using var content = new TempContent();
        var files = new FileSceneSource(content.Root);
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [files] }));
        FxEnemy.Awakes = 0;

        // The code source knows just "Other", so the request for "Main" must get past it to the
        // file source.
        var ahead = PreparedScene.Start(host.World, [new CodeSceneSource().Add("Other", _ => { }), files], "Main")!;
        host.World.AddSceneSource(ahead);
        Assert.True(ahead.Has("Main"));
        Assert.Equal(0, FxEnemy.Awakes);

        var scene = host.Load("Main");

        // The fixture's own enemy woke on this thread; the level's, inactive, did not.
        Assert.Equal(1, FxEnemy.Awakes);
        Assert.Equal(Path.Combine(content.Root, "scenes/Main.scene.json"), scene.Path);
        Assert.All(scene.AllObjects(), o => Assert.Same(scene, o.Scene));
        Assert.Equal(scene.Roots.Count, new HashSet<GameObject>(scene.Roots).Count);
        // A separate direct load of the same file gives the expected root names in file order.
        var expected = SceneFiles.Load("scenes/Main.scene.json", null, content.Root).Roots.Select(r => r.Name);
        Assert.Equal(expected, scene.Roots.Select(r => r.Name));
        host.Step();

        // Taken once: a reload builds the scene afresh from its files.
        Assert.False(ahead.Has("Main"));
        // Kept to show that loading again destroys the objects of the first load.
        var first = scene.Roots[0];
        var again = host.Load("Main");
        Assert.False(EngineObject.Exists(first));
        Assert.Equal(expected, again.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Only_a_scene_from_files_is_built_ahead()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var code = new CodeSceneSource().Add("Main", _ => new GameObject("Made here"));
        // A code source that does have "Main" still gives null, as does an empty source list.
        Assert.Null(PreparedScene.Start(host.World, [code], "Main"));
        Assert.Null(PreparedScene.Start(host.World, [], "Main"));
    }

    [Fact]
    public void A_broken_file_fails_the_load_and_the_running_scene_stays()
    {
        using var content = new TempContent();
        // The file must be written before Start, which reads it ahead of the load.
        content.Write("scenes/Broken.scene.json", """{"objects": [{"id": "x", "components": {"NoSuchThing": {}}}]}""");
        var files = new FileSceneSource(content.Root);
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [files] }));
        host.Load("Before", _ => new GameObject("Survivor"));
        host.World.AddSceneSource(PreparedScene.Start(host.World, [files], "Broken")!);

        // Start has already returned normally; the build error comes out here, at the load.
        var e = Assert.Throws<SceneLoadException>(() => host.Load("Broken"));

        Assert.StartsWith("scenes/Broken.scene.json: object 'x'", e.Message);
        Assert.Equal(["Survivor"], host.Scene.AllObjects().Select(o => o.Name));
    }
}
