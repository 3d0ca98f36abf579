/*
 * Runs one test body over several edits that a scene file cannot express. Each case loads the
 * fixture scene in edit mode, makes one such edit, and expects Save to throw a SceneSaveException
 * whose message holds the listed parts. The case name ties the data to the edit in the switch, so
 * both must change together.
 */
namespace Fletch.Engine.Tests.Serialization;

/// <summary>Saving refuses what the file format cannot hold, names the object and field, and writes no file.</summary>
public class SceneSaveErrorTests
{
    /// <summary>
    /// Each entry pairs a case name with the fragments its message must contain, in no fixed order.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "level refers out to the scene", ["levels/Level_1.level.json", "object 'boss'", "FxEnemy._Target", "does not include"] },
        { "template object destroyed", ["object 'canvas'", "template instance 'Levels/Enemy'", "destroyed"] },
        { "template component removed", ["scenes/Main.scene.json", "object 'enemy-07'", "template object 'root'", "FxEnemy was removed"] },
        { "asset made at run time", ["scenes/Main.scene.json", "object 'game'", "FxSpawner._Sound", "made at run time"] },
        { "template object moved out", ["object 'Game/Model'", "moved out"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Save_refuses_with_a_clear_message_and_writes_nothing(string name, string[] expected)
    {
        using var content = new TempContent();
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { IsPlaying = false, SceneSources = [new FileSceneSource(content.Root)] }));
        host.Load("Main");
        var doc = SceneDocument.Of(host.Scene)!;
        var before = content.Read("scenes/Main.scene.json");
        switch (name)
        {
            case "level refers out to the scene":
                // The level is a file of its own, so it cannot name "lane-a", which exists just in
                // the scene that includes it.
                doc.Find("level-1/boss")!.GetComponent<FxEnemy>()!._Target = doc.Find("lane-a")!.Transform;
                break;
            case "template object destroyed":
                // Destroyed at once, so the object is already gone when Save looks at the
                // instance.
                EngineObject.DestroyImmediate(doc.Find("enemy-07/canvas"));
                break;
            case "template component removed":
                EngineObject.DestroyImmediate(doc.Find("enemy-07")!.GetComponent<FxEnemy>());
                break;
            case "asset made at run time":
                // An asset created with new has no file or built-in name that could be written.
                doc.Find("game")!.GetComponent<FxSpawner>()!._Sound = new FxSound { Name = "made" };
                break;
            case "template object moved out":
                // The model now sits under another parent, which is why the expected message calls
                // it "Game/Model".
                doc.Find("enemy-07/model")!.Transform.SetParent(doc.Find("game")!.Transform, false);
                break;
        }

        var e = Assert.Throws<SceneSaveException>(() => doc.Save());

        foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{name}: expected '{part}' in: {e.Message}");
        // Compared with the text read before the edit, so a partly written scene would fail here.
        Assert.Equal(before, content.Read("scenes/Main.scene.json"));
    }
}
