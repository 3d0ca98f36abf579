/*
 * Damages a file that a sound top scene pulls in, either an included level or an animator's
 * controller, and checks whom the load error blames. Each case supplies the raw bytes of the
 * damaged file, the parts its message must hold and the parts it must not hold. The single test
 * writes both files, points the static data path at the temporary folder and loads the top scene.
 */
using System.Text;

namespace Fletch.Engine.Tests.Serialization;

/// <summary>A load error names the file that is damaged (not the one that pulled it in) and never quotes what is in it.</summary>
public class DamagedFileNamingTests
{
    private const string Scene = "scenes/Top.scene.json";
    private const string Level = "levels/Inner.level.json";

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Joins byte runs so that a case can put a byte between two pieces of text that no C# string
    /// would encode to.
    /// </summary>
    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private const string Include = """{"objects": [{"id": "a", "name": "A"}, {"id": "lv", "parent": "a", "include": "levels/Inner.level.json"}]}""";
    private const string Animated = """{"objects": [{"id": "a", "name": "A", "components": {"Animator": {"Controller": "animation/a.controller.json"}}}]}""";

    public static TheoryData<string, string, string, byte[], string[], string[]> Cases => new()
    {
        // case, main file text, damaged file, its bytes, expected in the message, never in it
        {
            "invalid UTF-8 in an included file", Include, Level,
            Concat(Bytes("{\"objects\": [\n  {\"id\": \"x\", \"name\": \"X"), [0xC3], Bytes("y\"}\n]}")),
            [Level, "not valid UTF-8", "line 2"], [Scene]
        },
        {
            "lone surrogate escape in an included file", Include, Level,
            Bytes("""{"objects": [{"id": "x", "name": "\ud800"}]}"""),
            [Level], [Scene]
        },
        {
            "lone surrogate escape in a key of an included file", Include, Level,
            Bytes("""{"objects": [{"id": "x", "na\ud800me": "X"}]}"""),
            [Level, "bad JSON"], [Scene]
        },
        {
            "included file that is not JSON", Include, Level,
            Bytes("root:x:0:0:root:/root:/bin/bash\n"),
            [Level, "bad JSON at line 1"], ["root", "'r'"]
        },
        {
            "controller naming a missing clip", Animated, "animation/a.controller.json",
            Bytes("""{"parameters": [], "defaultState": "S", "states": [{"name": "S", "clip": "animation/gone.clip.json"}], "transitions": []}"""),
            ["animation/a.controller.json", "animation/gone.clip.json"], []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_message_names_the_damaged_file(string name, string main, string damaged, byte[] bytes, string[] expected, string[] never)
    {
        using var content = new TempContent();
        content.Write(Scene, main);
        // WriteAllBytes needs an existing folder. Bytes are written instead of text because a
        // string could not carry the invalid UTF-8.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content.Root, damaged))!);
        File.WriteAllBytes(Path.Combine(content.Root, damaged), bytes);
        var previous = Application.DataPath;
        Application.DataPath = content.Root;
        try
        {
            var e = Assert.Throws<SceneLoadException>(() => SceneFiles.Load(Scene, null, content.Root));
            foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{name}: expected '{part}' in: {e.Message}");
            // For the included files the forbidden part is mostly the top scene's name, which
            // would send the reader to a sound file.
            foreach (var part in never) Assert.False(e.Message.Contains(part, StringComparison.Ordinal), $"{name}: did not expect '{part}' in: {e.Message}");
        }
        finally
        {
            // Runs after a failed assertion too, so later tests get their data path back and no
            // asset cached from the temporary folder.
            Application.DataPath = previous;
            Assets.ClearCache();
        }
    }
}
