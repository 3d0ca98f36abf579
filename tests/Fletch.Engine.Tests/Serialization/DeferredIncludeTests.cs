namespace Fletch.Engine.Tests.Serialization;

/// <summary>Includes built on demand: a stand-in while the scene loads, the file's objects in its place once asked for.</summary>
public class DeferredIncludeTests
{
    private const string ScenePath = "scenes/Levels.scene.json";

    // Two levels built on demand between two plain objects; a list names both stand-ins.
    private const string SceneText = """
        {
          "objects": [
            {
              "id": "game",
              "name": "Game",
              "components": {
                "FxSpawner": {
                  "_Lanes": [
                    {"ref": "level-1"},
                    {"ref": "level-2"}
                  ]
                }
              }
            },
            {
              "id": "levels",
              "name": "Levels"
            },
            {
              "id": "first",
              "name": "First",
              "parent": "levels"
            },
            {
              "id": "level-1",
              "parent": "levels",
              "include": "levels/Level_1.level.json",
              "deferred": true
            },
            {
              "id": "level-2",
              "parent": "levels",
              "include": "levels/Active.level.json",
              "deferred": true
            },
            {
              "id": "last",
              "name": "Last",
              "parent": "levels"
            }
          ]
        }

        """;

    // A level whose root is authored active: it wakes as soon as it is in place.
    private const string ActiveLevel = """{"objects": [{"id": "root", "name": "Active", "components": {"FxEnemy": {}}}, {"id": "spare", "name": "Spare"}]}""";

    private static (TempContent content, HeadlessHost host) Start()
    {
        var content = new TempContent();
        content.Write(ScenePath, SceneText.Replace("\r\n", "\n"));
        content.Write("levels/Active.level.json", ActiveLevel);
        var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [new FileSceneSource(content.Root)] }));
        host.Load("Levels");
        return (content, host);
    }

    private static string[] Names(Transform t) => t.Children.Select(c => c.GameObject.Name).ToArray();

    [Fact]
    public void Loads_in_the_stand_in_place_and_saves_back_the_entry()
    {
        var (content, host) = Start();
        using (content)
        using (host)
        {
            var doc = SceneDocument.Of(host.Scene)!;
            var levels = doc.Find("levels")!.Transform;
            var spawner = doc.Find("game")!.GetComponent<FxSpawner>()!;

            // Nothing of either file was built: two inactive stand-ins, which the list reaches.
            Assert.Equal(["First", "level-1", "level-2", "Last"], Names(levels));
            Assert.Equal(6, host.Scene.AllObjects().Count());
            var stand = spawner._Lanes[1].GetComponent<DeferredInclude>()!;
            Assert.Equal("levels/Active.level.json", stand.Path);
            Assert.False(stand.GameObject.ActiveSelf);
            Assert.Same(doc.Find("level-2"), stand.GameObject);
            Assert.Equal(content.Read(ScenePath), doc.RenderText());

            // The second file: both its roots in the stand-in's place, the first of them awake at once.
            FxEnemy.Awakes = 0;
            var roots = stand.Load();
            Assert.Equal(["Active", "Spare"], roots.Select(r => r.Name));
            Assert.Equal(["First", "level-1", "Active", "Spare", "Last"], Names(levels));
            Assert.False(EngineObject.Exists(stand.GameObject));
            Assert.Same(host.Scene, roots[0].Scene);
            Assert.Equal(1, FxEnemy.Awakes);

            // The first file keeps its authored inactive root asleep until it is activated.
            var level1 = spawner._Lanes[0].GetComponent<DeferredInclude>()!.Load().Single();
            Assert.Equal(["First", "Level_1", "Active", "Spare", "Last"], Names(levels));
            Assert.Equal(1, FxEnemy.Awakes);
            level1.SetActive(true);
            Assert.Equal(3, FxEnemy.Awakes);
            Assert.Equal(["Lane", "Boss", "Enemy"], Names(level1.Transform));
            host.Step();
        }
    }

    [Fact]
    public void A_broken_file_fails_its_load_naming_it_and_leaves_the_stand_in()
    {
        var (content, host) = Start();
        using (content)
        using (host)
        {
            content.Write("levels/Active.level.json", """{"objects": [{"id": "root", "name": "R", "components": {"FxEnemy": {"_Height": "tall"}}}]}""");
            var doc = SceneDocument.Of(host.Scene)!;
            var stand = doc.Find("level-2")!.GetComponent<DeferredInclude>()!;

            var e = Assert.Throws<SceneLoadException>(() => stand.Load());

            Assert.StartsWith("levels/Active.level.json: object 'root' (R), field 'FxEnemy._Height'", e.Message);
            Assert.True(EngineObject.Exists(stand.GameObject));
            Assert.Equal(["First", "level-1", "level-2", "Last"], Names(doc.Find("levels")!.Transform));
        }
    }
}
