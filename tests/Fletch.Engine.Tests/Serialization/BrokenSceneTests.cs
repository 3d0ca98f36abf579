/*
 * Feeds the scene loader one small broken file per case and checks both the error text and the
 * state left behind. A case is wrapped by One, written to a temporary content folder and loaded by
 * a HeadlessHost that already runs a healthy scene, so a partial load would show up as a changed
 * scene or a woken component. Two further tests cover a scene file that does not exist, and a load
 * requested through SceneManager, where the fault ends up in the log instead of reaching the
 * caller as an exception.
 */
namespace Fletch.Engine.Tests.Serialization;

/// <summary>Each kind of fault stops the load with one message naming the file, the object and the field, and leaves nothing behind.</summary>
public class BrokenSceneTests
{
    private const string Scene = "scenes/Broken.scene.json";

    /// <summary>
    /// Puts the entry after a sound root object with id "a" and name "A", which the cases use as
    /// parent, as reference target or as an id to clash with. For example, the entry {"id": "a"}
    /// gives two objects with id "a", hence "used twice", and an entry named B with parent "a" is
    /// reported by its path, A/B. The doubled dollar sign keeps single braces literal, so only
    /// {{entry}} is filled in.
    /// </summary>
    private static string One(string entry) => $$"""{"objects": [{"id": "a", "name": "A"}, {{entry}}]}""";

    /// <summary>
    /// Each expected part must occur in the message, and where the fault sits decides which file is
    /// named: the faults in Bad.level.json, Loop.prefab.json and Two.prefab.json are reported under
    /// those names, not under the scene. Objects that come from a template are named by the placing
    /// id plus their own, as in 'e/root'. Field names go down to the faulty part: in [[1, 2], [3]]
    /// element 0 is a valid pair and element 1 has a single number, so the message says _Points[1].
    /// A row with an extra file must give its text as well.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string[]> Cases => new()
    {
        // name, scene text, extra file, its text, expected parts of the message
        { "bad JSON", """{"objects": [{"id": "a",, }]}""", null, null, [Scene, "bad JSON at line 1"] },
        { "not a scene", """[{"id": "a"}]""", null, null, [Scene, "{\"objects\": [...]}"] },
        { "missing include", One("""{"id": "lv", "parent": "a", "include": "levels/Missing.level.json"}"""), null, null,
            [Scene, "object 'lv'", "file 'levels/Missing.level.json' not found"] },
        { "missing deferred include", One("""{"id": "lv", "parent": "a", "include": "levels/Missing.level.json", "deferred": true}"""), null, null,
            [Scene, "object 'lv'", "field 'include'", "file 'levels/Missing.level.json' not found"] },
        { "deferred that is not a flag", One("""{"id": "lv", "include": "levels/Level_1.level.json", "deferred": "yes"}"""), null, null,
            [Scene, "object 'lv'", "field 'deferred'", "expected true or false"] },
        { "reference into a deferred include", One("""{"id": "lv", "include": "levels/Level_1.level.json", "deferred": true}, {"id": "b", "name": "B", "components": {"FxEnemy": {"_Target": {"ref": "lv/lane"}}}}"""), null, null,
            [Scene, "field 'FxEnemy._Target'", "'lv' in scenes/Broken.scene.json is included on demand", "refer to 'lv' itself"] },
        { "missing template", One("""{"id": "e", "template": "prefabs/Nope.prefab.json"}"""), null, null,
            [Scene, "object 'e'", "file 'prefabs/Nope.prefab.json' not found"] },
        { "unknown component", One("""{"id": "b", "name": "B", "parent": "a", "components": {"NoSuchThing": {}}}"""), null, null,
            [Scene, "object 'b' (A/B)", "field 'NoSuchThing'", "unknown component type 'NoSuchThing'"] },
        { "unknown field", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Heigth": 3}}}"""), null, null,
            [Scene, "object 'b' (B)", "field 'FxEnemy._Heigth'", "no stored field '_Heigth'"] },
        { "unknown id", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Target": {"ref": "nobody"}}}}"""), null, null,
            [Scene, "object 'b' (B)", "field 'FxEnemy._Target'", "unknown id 'nobody'"] },
        { "unknown id inside a template", One("""{"id": "e", "template": "prefabs/Enemy.prefab.json", "overrides": {"root": {"components": {"FxEnemy": {"_Buddy": {"ref": "e/ghost", "component": "FxEnemy"}}}}}}"""), null, null,
            [Scene, "object 'e/root' (Enemy)", "field 'FxEnemy._Buddy'", "unknown id 'e/ghost'"] },
        { "unknown parent", One("""{"id": "b", "parent": "later"}"""), null, null,
            [Scene, "object 'b'", "field 'parent'", "unknown id 'later'"] },
        { "duplicate id", One("""{"id": "a"}"""), null, null, [Scene, "object 'a'", "used twice"] },
        { "unknown key", One("""{"id": "b", "positon": [0, 1, 0]}"""), null, null, [Scene, "object 'b'", "field 'positon'", "unknown key"] },
        { "bad number", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Height": "tall"}}}"""), null, null,
            [Scene, "field 'FxEnemy._Height'", "expected a number, got \"tall\""] },
        { "int given a fraction", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Hits": 1.5}}}"""), null, null,
            [Scene, "field 'FxEnemy._Hits'", "expected an integer"] },
        { "bad enum", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Mood": "Sleepy"}}}"""), null, null,
            [Scene, "field 'FxEnemy._Mood'", "one of Calm, Angry"] },
        { "bad colour", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Tint": "red"}}}"""), null, null,
            [Scene, "field 'FxEnemy._Tint'", "#RRGGBB"] },
        { "bad record field", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Range": {"min": true}}}}"""), null, null,
            [Scene, "field 'FxEnemy._Range.min'", "expected a number, got true"] },
        { "bad list element", One("""{"id": "b", "name": "B", "components": {"FxSpawner": {"_Points": [[1, 2], [3]]}}}"""), null, null,
            [Scene, "field 'FxSpawner._Points[1]'", "expected [x, y]"] },
        { "bad vector", One("""{"id": "b", "position": [0, 1]}"""), null, null, [Scene, "object 'b'", "field 'position'", "[x, y, z]"] },
        { "component of the wrong type", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Buddy": {"ref": "a", "component": "FxSpin"}}}}"""), null, null,
            [Scene, "field 'FxEnemy._Buddy'", "FxSpin does not fit"] },
        { "missing component on target", One("""{"id": "b", "name": "B", "components": {"FxEnemy": {"_Buddy": {"ref": "a", "component": "FxEnemy"}}}}"""), null, null,
            [Scene, "field 'FxEnemy._Buddy'", "has no FxEnemy"] },
        { "missing asset", One("""{"id": "b", "name": "B", "components": {"FxSpawner": {"_Sound": "sounds/none.wav"}}}"""), null, null,
            [Scene, "field 'FxSpawner._Sound'", "sounds/none.wav"] },
        { "unknown template object", One("""{"id": "e", "template": "prefabs/Enemy.prefab.json", "overrides": {"nose": {"active": false}}}"""), null, null,
            [Scene, "object 'e' (Enemy)", "field 'overrides'", "has no object 'nose'"] },
        { "fault inside an included file", One("""{"id": "lv", "parent": "a", "include": "levels/Bad.level.json"}"""),
            "levels/Bad.level.json", """{"objects": [{"id": "x", "name": "X", "components": {"FxEnemy": {"_Label": 3}}}]}""",
            ["levels/Bad.level.json", "object 'x' (A/X)", "field 'FxEnemy._Label'", "expected a string"] },
        { "template that places itself", One("""{"id": "e", "template": "prefabs/Loop.prefab.json"}"""),
            "prefabs/Loop.prefab.json", """{"objects": [{"id": "r"}, {"id": "again", "parent": "r", "template": "prefabs/Loop.prefab.json"}]}""",
            ["prefabs/Loop.prefab.json", "includes itself"] },
        { "template with two roots", One("""{"id": "e", "template": "prefabs/Two.prefab.json"}"""),
            "prefabs/Two.prefab.json", """{"objects": [{"id": "r"}, {"id": "s"}]}""",
            ["prefabs/Two.prefab.json", "exactly one root"] },
        { "required component missing", One("""{"id": "b", "name": "B", "components": {"FxSpinReader": {"_Gain": 2}}}"""), null, null,
            [Scene, "object 'b' (B)", "field 'FxSpinReader'", "FxSpinReader needs a FxSpin on the same object"] },
        { "required component missing on a template object", One("""{"id": "e", "template": "prefabs/Enemy.prefab.json", "overrides": {"model": {"components": {"FxSpinReader": {}}}}}"""), null, null,
            [Scene, "object 'e/model' (Enemy/Model)", "FxSpinReader needs a FxSpin"] },
        { "collider the physics cannot hold", One("""{"id": "b", "name": "B", "components": {"BoxCollider": {"Size": [1e30, 3, 144]}}}"""), null, null,
            [Scene, "object 'b' (B)", "field 'BoxCollider.Size'", "beyond what the physics can hold"] },
        { "radius that is not finite", One("""{"id": "b", "name": "B", "components": {"SphereCollider": {"Radius": "Infinity"}}}"""), null, null,
            [Scene, "field 'SphereCollider.Radius'", "finite"] },
        { "position too far out", One("""{"id": "b", "position": [0, 1e30, 0]}"""), null, null, [Scene, "object 'b'", "field 'position'", "beyond what the physics can hold"] },
        { "scale that is not a number", One("""{"id": "b", "scale": ["NaN", 1, 1]}"""), null, null, [Scene, "object 'b'", "field 'scale'", "finite"] },
        { "burst cycles without an interval", One("""{"id": "b", "name": "B", "components": {"ParticleSystem": {"Bursts": [{"Count": 5, "Cycles": 2147483647, "Interval": 0}]}}}"""), null, null,
            [Scene, "field 'ParticleSystem.Bursts[0].Interval'", "interval above 0"] },
        { "missing template held by a field", One("""{"id": "b", "name": "B", "components": {"FxSpawner": {"_CoinPrefab": {"template": "prefabs/Gone.prefab.json"}}}}"""), null, null,
            [Scene, "field 'FxSpawner._CoinPrefab'", "template 'prefabs/Gone.prefab.json' not found"] },
    };

    /// <summary>
    /// Runs once per row of Cases. The order matters: the broken file is on disk before the host is
    /// built, and a healthy scene is running before the broken one is requested, so the last three
    /// checks have something to compare with.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_file_stops_the_load_with_a_clear_message(string name, string text, string? extraFile, string? extraText, string[] expected)
    {
        using var content = new TempContent();
        content.Write(Scene, text);
        if (extraFile is not null) content.Write(extraFile, extraText!);
        // TestHost.Options makes this assembly's components known to the host. Without it FxEnemy
        // and the other fixture types would be unknown themselves, and many rows would fail with
        // "unknown component type" instead of the fault they are meant to show.
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [new FileSceneSource(content.Root)] }));
        host.Load("Before", _ => new GameObject("Survivor"));
        // The counter is static and keeps its value from one row to the next, so it is set to zero
        // just before the load under test. After that, any count above zero means an FxEnemy of
        // the broken file woke up.
        FxEnemy.Awakes = 0;

        // The source turns the plain name "Broken" into scenes/Broken.scene.json under the content
        // root, the same path the Scene constant holds. That is why the message can be matched
        // against Scene.
        var e = Assert.Throws<SceneLoadException>(() => host.Load("Broken"));

        // The parts may come in any order. The row's name and the whole message go into the
        // failure text, because a bare failed Contains would not tell which of the many cases
        // broke or what was said instead.
        foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{name}: expected '{part}' in: {e.Message}");
        // The message has to stay on one line, even for JSON faults that carry a position.
        Assert.DoesNotContain("\n", e.Message);
        // Nothing half-loaded: the running scene is untouched and nothing of the broken file woke up.
        Assert.Equal("Before", host.Scene.Name);
        // Comparing the full list of names catches both a lost Survivor and extra objects, such as
        // the sound root "A" that precedes the faulty entry.
        Assert.Equal(["Survivor"], host.Scene.AllObjects().Select(o => o.Name));
        Assert.Equal(0, FxEnemy.Awakes);
    }

    /// <summary>
    /// Goes to SceneFiles directly, without a host, so the path given to Load is the one the
    /// message must start with.
    /// </summary>
    [Fact]
    public void Missing_scene_file_names_the_file()
    {
        using var content = new TempContent();
        var e = Assert.Throws<SceneLoadException>(() => SceneFiles.Load("scenes/Nope.scene.json", null, content.Root));
        Assert.StartsWith("scenes/Nope.scene.json: file not found", e.Message);
        Assert.False(new FileSceneSource(content.Root).Has("Nope"));
        // Has takes a scene name, not a path. A name that climbs out of the scenes folder is
        // answered with false, as an absent scene is, and does not throw.
        Assert.False(new FileSceneSource(content.Root).Has("../levels/Level_1"));
    }

    /// <summary>
    /// SceneManager.LoadScene only records a request, and the following Step carries it out. A
    /// failure then surfaces inside the frame, where no caller is waiting for it, so Step must
    /// return normally, log the message and leave the scene from the earlier request running.
    /// Compare host.Load, which throws SceneLoadException to its caller.
    /// </summary>
    [Fact]
    public void A_failed_load_at_the_end_of_a_frame_logs_and_keeps_the_running_scene()
    {
        using var content = new TempContent();
        content.Write(Scene, One("""{"id": "b", "components": {"NoSuchThing": {}}}"""));
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [new FileSceneSource(content.Root)] }));
        SceneManager.LoadScene("Main");
        // This step makes Main the running scene. Without it the second request would take the
        // place of the first, and there would be no loaded scene to keep.
        host.Step();
        SceneManager.LoadScene("Broken");
        host.Step();
        Assert.Equal("Main", host.Scene.Name);
        Assert.True(host.LogSink.Contains("unknown component type 'NoSuchThing'"));
    }
}
