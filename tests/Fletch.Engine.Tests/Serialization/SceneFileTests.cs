/*
 * Takes scene, level and template files through loading, running, editing, saving and validating.
 * Each test works on its own TempContent folder with a HeadlessHost, or on the fixture folder when
 * it just validates. Objects are looked up in a SceneDocument by id, where a slash steps into an
 * included file or a template instance, as in "level-1/boss". Saving is judged by comparing whole
 * texts, so the fixtures must stay in canonical form for these tests to hold.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Serialization;

public class SceneFileTests
{
    private const string MainPath = "scenes/Main.scene.json";
    private const string LevelPath = "levels/Level_1.level.json";

    [Fact]
    public void Fixture_scene_loads_by_name_runs_and_saves_back_to_the_same_text()
    {
        using var content = new TempContent();
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [new FileSceneSource(content.Root)] }));
        // Reset before the load, since the count may hold wakes from an earlier test on this
        // thread.
        FxEnemy.Awakes = 0;
        SceneManager.LoadScene("Main");
        // The load is asked for through SceneManager, so a step runs before host.Scene is read.
        host.Step();
        var scene = host.Scene;
        Assert.Equal("Main", scene.Name);
        Assert.Equal(Path.Combine(content.Root, MainPath), scene.Path);
        var doc = SceneDocument.Of(scene)!;

        // The template instance with its overrides; its own reference points at its own copy of "model".
        var front = doc.Find("enemy-07")!.GetComponent<FxEnemy>()!;
        var model = doc.Find("enemy-07/model")!;
        Assert.Equal("Enemy", front.GameObject.Name);
        Assert.Equal("Enemy", front.GameObject.Tag);
        // The field starts at 5 in FxEnemy, so 6 can only come from the files.
        Assert.Equal(6f, front._Height);
        Assert.Equal("front guard", front._Label);
        Assert.Same(model, front._Model);
        Assert.Same(front.Transform, model.Transform.Parent);
        Assert.False(model.ActiveSelf);
        // The field starts as 1 to 2; the loaded range is 1 to 4, so both members are checked even
        // though just max differs from the start value.
        Assert.Equal(1f, front._Range.min);
        Assert.Equal(4f, front._Range.max);
        Assert.Same(doc.Find("lane-a")!.Transform, front._Target);
        Assert.Equal(new Vector3(1, 0, 40), front.Transform.LocalPosition);

        // The included level hangs under "levels", after the objects before it, and its ids are its own.
        var levels = doc.Find("levels")!.Transform;
        Assert.Equal(["Level_1", "Enemy"], levels.Children.Select(c => c.GameObject.Name));
        var level = doc.Find("level-1/level")!;
        var boss = doc.Find("level-1/boss")!.GetComponent<FxEnemy>()!;
        var grunt = doc.Find("level-1/grunt")!.GetComponent<FxEnemy>()!;
        // Both ids carry the "level-1/" prefix of the include, yet the reference between them was
        // resolved inside the level.
        Assert.Same(grunt, boss._Buddy);
        Assert.Same(boss.GameObject.Transform.GetChild(0).GameObject, boss._Model);
        // The scene's enemy and the level's boss each have a model of their own, not one shared
        // object.
        Assert.NotSame(front._Model, boss._Model);
        Assert.Equal(FxMood.Angry, boss._Mood);
        // An alpha of 128 out of 255, about 0.50196, compared to five decimals.
        Assert.Equal(128f / 255f, boss._Tint.A, 5);
        Assert.Equal(new Vector3(2, 2, 2), boss.Transform.LocalScale);
        // Ids nest: the include "level-1", its object "boss", then "model" inside the boss's
        // template.
        Assert.Equal("level-1/boss/model", boss._Model!.SceneId);

        // Cross references, lists, records, a template held by a field, an asset and a private stored field.
        var spawner = doc.Find("game")!.GetComponent<FxSpawner>()!;
        Assert.Same(boss, spawner._Boss);
        // One lane is in the scene and the other inside the included level, so the list crosses
        // the file border and keeps its order.
        Assert.Equal([doc.Find("lane-a")!.Transform, doc.Find("level-1/lane")!.Transform], spawner._Lanes);
        Assert.Equal([3, 1], spawner._Waves.Select(w => w.Count));
        Assert.Equal(0.1f, spawner._Waves[1].Delay);
        Assert.Equal([new Vector2(1, 2), new Vector2(3.5f, -4)], spawner._Points);
        // Going from quaternion to angles is not exact, hence three decimals.
        Assert.Equal(90f, EulerMath.ToEuler(spawner._Spin).Y, 3);
        Assert.Equal(2f, spawner.Secret);
        Assert.IsType<FxSound>(spawner._Sound);
        // A template held by a field belongs to no scene; it is just a source for Instantiate.
        Assert.Null(spawner._CoinPrefab!.Scene);
        Assert.Equal("prefabs/Coin.prefab.json", spawner._CoinPrefab.TemplatePath);

        var camera = doc.Find("camera")!;
        var sources = camera.GetComponents<AudioSource>();
        Assert.Equal(2, sources.Length);
        Assert.False(sources[0].Enabled);
        Assert.True(sources[0].Loop);
        Assert.True(sources[1].Enabled);
        Assert.Equal(20f, camera.Transform.LocalEulerAngles.X, 3);

        // The level root is inactive, so its stickmen were not created yet; the scene's own were.
        Assert.Equal(1, FxEnemy.Awakes);
        level.SetActive(true);
        // The one enemy awake before plus boss and grunt, which wake when their root becomes
        // active: 1 + 2 = 3.
        Assert.Equal(3, FxEnemy.Awakes);

        // Running: the spawner made a coin from the template field, and the coin turns.
        host.Step(10);
        var coin = spawner.spawned!;
        Assert.Same(scene, coin.Scene);
        Assert.Equal("Coin", coin.Tag);
        Assert.True(coin.Transform.LocalEulerAngles.Y > 5f);

        // Back to the authored state: the same text, byte for byte, for the scene and the level.
        EngineObject.Destroy(coin);
        level.SetActive(false);
        host.Step();
        var texts = doc.RenderAll();
        // Just the scene and the included level are rendered, not the templates they use. The keys
        // are full paths, whereas Save returns paths relative to the content folder.
        Assert.Equal(2, texts.Count);
        Assert.Equal(content.Read(MainPath), texts[Path.Combine(content.Root, MainPath)]);
        Assert.Equal(content.Read(LevelPath), texts[Path.Combine(content.Root, LevelPath)]);
        // Save returns the files it wrote; the texts equal those on disk, so there are none.
        Assert.Empty(doc.Save());
    }

    /// <summary>
    /// Runs with IsPlaying off, so the saved differences come from the edits below and not from
    /// components running.
    /// </summary>
    [Fact]
    public void Edit_mode_save_changes_only_the_edited_lines_and_keeps_ids()
    {
        using var content = new TempContent();
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { IsPlaying = false, SceneSources = [new FileSceneSource(content.Root)] }));
        host.Load("Main");
        var doc = SceneDocument.Of(host.Scene)!;
        // Both texts are read before the first edit. The expected results are made from them by
        // one replacement, which also proves that the rest of the file is unchanged.
        var mainBefore = content.Read(MainPath);
        var levelBefore = content.Read(LevelPath);

        doc.Find("enemy-07")!.GetComponent<FxEnemy>()!._Height = 7f;
        Assert.Equal([MainPath], doc.Save());
        Assert.Equal(mainBefore.Replace("\"_Height\": 6,", "\"_Height\": 7,"), content.Read(MainPath));
        Assert.Equal(levelBefore, content.Read(LevelPath));

        // A change inside the level is written to the level's file; a field back at its template value disappears.
        var grunt = doc.Find("level-1/grunt")!;
        grunt.Transform.LocalPosition = new Vector3(3, 0, 26);
        doc.Find("enemy-07")!.GetComponent<FxEnemy>()!._Height = 5f;
        // Two files are written by one save. The result is sorted before comparing, so the test
        // does not depend on the order of writing: "levels/" comes before "scenes/".
        Assert.Equal([LevelPath, MainPath], doc.Save().Order(StringComparer.Ordinal));
        Assert.Equal(levelBefore.Replace("[3, 0, 25.5]", "[3, 0, 26]"), content.Read(LevelPath));
        // This searches the whole scene file, so it holds only while no other object in the
        // fixture scene stores a _Height.
        Assert.DoesNotContain("_Height", content.Read(MainPath));

        // New objects get ids from their names, in place in the file; a copied template is saved as an instance.
        var lane = doc.Find("lane-a")!;
        // Created without an id; the save derives "extra-light" from the name "Extra Light", and
        // "coin" for the copy below.
        var light = new GameObject("Extra Light");
        light.Transform.SetParent(lane.Transform, false);
        light.AddComponent<FxSpin>()._Speed = 10f;
        var coin = EngineObject.Instantiate(SceneFiles.LoadTemplate("prefabs/Coin.prefab.json", content.Root), lane.Transform);
        coin.GetComponent<FxSpin>()!._Speed = 30f;
        doc.Save();

        // A second document read from disk, so the checks see what was written and not the objects
        // still in memory.
        var reloaded = SceneFiles.Load(MainPath, null, content.Root);
        var savedLight = reloaded.Find("extra-light")!;
        Assert.Equal("Extra Light", savedLight.Name);
        Assert.Equal("LaneA", savedLight.Transform.Parent!.GameObject.Name);
        Assert.Equal(10f, savedLight.GetComponent<FxSpin>()!._Speed);
        var savedCoin = reloaded.Find("coin")!;
        // The copy still knows its template, so its entry names the template file and keeps the
        // changed speed of 30.
        Assert.Equal("prefabs/Coin.prefab.json", savedCoin.TemplatePath);
        Assert.Equal(30f, savedCoin.GetComponent<FxSpin>()!._Speed);
        var text = content.Read(MainPath);
        Assert.Contains("\"template\": \"prefabs/Coin.prefab.json\"", text);
        // Positions in the text show the order: the new child comes after its parent "lane-a" and
        // before the next object, "levels".
        Assert.True(text.IndexOf("\"id\": \"lane-a\"", StringComparison.Ordinal) < text.IndexOf("\"id\": \"extra-light\"", StringComparison.Ordinal));
        Assert.True(text.IndexOf("\"id\": \"extra-light\"", StringComparison.Ordinal) < text.IndexOf("\"id\": \"levels\"", StringComparison.Ordinal));
        // A second save of the reloaded file writes nothing: the ids given on the first save stay.
        Assert.Empty(reloaded.Save());
        Assert.Empty(doc.Save());
    }

    [Fact]
    public void A_template_loads_detached_and_copies_get_their_own_inner_references()
    {
        using var content = new TempContent();
        using var host = new HeadlessHost(TestHost.Options());
        var template = SceneFiles.LoadTemplate("prefabs/Enemy.prefab.json", content.Root);
        Assert.Null(template.Scene);
        // Loading a template must not put anything into the running scene.
        Assert.Empty(host.Scene.Roots);
        // Reset after the template is loaded, so the 1 below counts the copy alone.
        FxEnemy.Awakes = 0;
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(1, FxEnemy.Awakes);
        var enemy = copy.GetComponent<FxEnemy>()!;
        // The reference must follow the copy to its own child and not keep pointing into the
        // template.
        Assert.Same(copy.Transform.GetChild(0).GameObject, enemy._Model);
        Assert.Equal(0.0035f, enemy._Model!.Transform.LocalScale.X);
    }

    [Fact]
    public void Nested_templates_are_addressed_by_id_paths_and_round_trip()
    {
        using var host = new HeadlessHost(TestHost.Options());
        using var content = new TempContent();
        // A template that holds another: "mount" is an instance of the enemy template, and its
        // overrides reach that template's top object through the id "root". Line ends are
        // normalised because a raw string takes those of the source file.
        content.Write("prefabs/Rider.prefab.json", """
            {
              "objects": [
                {
                  "id": "rider",
                  "name": "Rider"
                },
                {
                  "id": "mount",
                  "parent": "rider",
                  "template": "prefabs/Enemy.prefab.json",
                  "overrides": {
                    "root": {
                      "components": {
                        "FxEnemy": {
                          "_Label": "mount"
                        }
                      }
                    }
                  }
                }
              ]
            }

            """.Replace("\r\n", "\n"));
        // Ids chain through both templates: "r" is the Rider instance, "r/mount" the enemy in it
        // and "r/mount/model" that enemy's child. The outer override reaches the same child with
        // "mount/model", without the "r".
        var scene = """
            {
              "objects": [
                {
                  "id": "r",
                  "template": "prefabs/Rider.prefab.json",
                  "overrides": {
                    "mount/model": {
                      "active": false
                    }
                  }
                },
                {
                  "id": "watcher",
                  "name": "Watcher",
                  "components": {
                    "FxEnemy": {
                      "_Model": {"ref": "r/mount/model"},
                      "_Buddy": {"ref": "r/mount", "component": "FxEnemy"}
                    }
                  }
                }
              ]
            }

            """.Replace("\r\n", "\n");
        content.Write("scenes/Nested.scene.json", scene);
        var doc = SceneFiles.Load("scenes/Nested.scene.json", null, content.Root);
        var watcher = doc.Find("watcher")!.GetComponent<FxEnemy>()!;
        Assert.Same(doc.Find("r/mount/model"), watcher._Model);
        Assert.False(watcher._Model!.ActiveSelf);
        Assert.Equal("mount", watcher._Buddy!._Label);
        // The inner enemy's reference to its model points at the child of this very instance, two
        // templates deep.
        Assert.Same(watcher._Buddy.GameObject.Transform.GetChild(0).GameObject, watcher._Buddy._Model);
        // The text above is already canonical, so the rendered scene must equal it exactly.
        Assert.Equal(scene, doc.RenderText());
        // Covers the two files written here together with the copied fixtures.
        Assert.Empty(SceneValidator.ValidateAll(content.Root));
    }

    [Fact]
    public void Every_fixture_file_validates_and_is_canonical()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Assert.Empty(SceneValidator.ValidateAll(TempContent.FixtureRoot));
        // The scene, the level and the enemy and coin templates; adding a fixture file means
        // raising this number.
        Assert.Equal(4, SceneValidator.Files(TempContent.FixtureRoot).Count);
    }

    [Fact]
    public void Validator_reports_broken_and_non_canonical_files()
    {
        using var host = new HeadlessHost(TestHost.Options());
        using var content = new TempContent();
        // Three files with one problem each: an unknown component type, valid content in the wrong
        // layout, and a component without the one it requires.
        content.Write("levels/Bad.level.json", """{"objects": [{"id": "a", "components": {"Nope": {}}}]}""");
        content.Write("prefabs/Loose.prefab.json", """{"objects": [{"id": "a", "name": "A"}]}""");
        content.Write("prefabs/Alone.prefab.json", """{"objects": [{"id": "a", "name": "A", "components": {"FxSpinReader": {}}}]}""");
        var problems = SceneValidator.ValidateAll(content.Root);
        // Problems come sorted by path, not in the order of writing, and the copied fixtures add
        // none.
        Assert.Equal(["levels/Bad.level.json", "prefabs/Alone.prefab.json", "prefabs/Loose.prefab.json"], problems.Select(p => p.File));
        Assert.Contains("unknown component type 'Nope'", problems[0].Message);
        Assert.Contains("FxSpinReader needs a FxSpin on the same object", problems[1].Message);
        Assert.Contains("not in canonical form, first difference at line 1", problems[2].Message);
    }
}
