/*
 * Runs scene edit requests against the fixture's level file and checks both the new content and
 * how little of the file changed. One test lays out the runway in place; the other spawns enemies
 * into separate output files and leaves the source alone. Both compare raw text first or last and
 * also load the result again, so that saved values are checked as objects as well as lines.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Tools;

public class LevelEditTests
{
    /// <summary>
    /// Each set is text of the form object:Component.field=value. With no outPath the level file
    /// itself is rewritten; with one, the result goes there and the source stays as it was.
    /// </summary>
    private static SceneEditRequest Request(ContentFolder content, string? outPath = null, params string[] sets) => new()
    {
        File = content.Full(LevelEditFixture.LevelPath),
        Sets = sets.Select(FieldEdit.Parse).ToList(),
        OutPath = outPath,
    };

    [Fact]
    public void Runway_request_relays_the_tiles_and_only_their_lines_change()
    {
        using var content = LevelEditFixture.Create();
        var before = content.Read(LevelEditFixture.LevelPath);
        SceneEditSession.Run(Request(content, null, "Level_1/Runway:TileChilds._Set=true"));
        var after = content.Read(LevelEditFixture.LevelPath);

        // Tiles under a runway at world (2, 1, 110): local (2, 1, 6k), multipliers 1 + 0.2k.
        var doc = SceneFiles.Load(LevelEditFixture.LevelPath, null, content.Root);
        var tiles = doc.Find("runway")!.Transform.Children;
        Assert.Equal(["Bonus_1", "Bonus_1.2", "Bonus_1.4", "Bonus_1.6", "Bonus_1.8"], tiles.Select(t => t.GameObject.Name));
        Assert.Equal([1f, 1.2f, 1.4f, 1.6f, 1.8f], tiles.Select(t => t.GameObject.GetComponent<BonusTile>()!._Multiplier));
        for (int k = 0; k < 5; k++) Assert.Equal(new Vector3(2, 1, 6 * k), tiles[k].LocalPosition);

        // Everything outside the runway's entries reads as before: the level stays inactive, the
        // area spawned nothing, and the level root keeps its authored fields.
        static string Outside(string text) => text[..text.IndexOf("\"id\": \"runway\"", StringComparison.Ordinal)];
        // The cut falls at the runway's id, since the runway and its tiles come last in the file
        // and everything before them must match exactly.
        Assert.Equal(Outside(before), Outside(after));
        Assert.Contains("\"active\": false", after);
        // The flag only triggers the layout; if it were saved, the file would carry a pending
        // request.
        Assert.DoesNotContain("_Set", after);
        Assert.Contains("\"name\": \"Bonus_1.8\"", after);

        // Laid out again, the runway reads the same.
        Assert.Empty(SceneEditSession.Run(Request(content, null, "Level_1/Runway:TileChilds._Set=true")).Written);
    }

    [Fact]
    public void Spawn_request_saves_the_enemies_as_template_copies_the_same_way_every_time()
    {
        using var content = LevelEditFixture.Create();
        var before = content.Read(LevelEditFixture.LevelPath);
        var outA = content.Full("out/a.level.json");
        var outB = content.Full("out/b.level.json");
        // Addresses the area by its id, where the runway request used a path of names. Running the
        // request twice from the same source shows that the spawn gives identical text each time.
        SceneEditSession.Run(Request(content, outA, "area:SpawnArea._Spawn=true"));
        SceneEditSession.Run(Request(content, outB, "area:SpawnArea._Spawn=true"));

        Assert.Equal(before, content.Read(LevelEditFixture.LevelPath));
        var text = File.ReadAllText(outA);
        Assert.Equal(text, File.ReadAllText(outB));

        // The file grew only by the three copies, placed after the area's own entry.
        var lines = text.Split('\n');
        var old = before.Split('\n');
        // Steps back from the line with the finish line's id to the line where that entry starts.
        // With 80 old lines and areaEnd at 30, the first 30 and the last 50 lines of the output
        // must equal the old ones, so additions can only lie between them.
        int areaEnd = Array.FindIndex(old, l => l.Contains("\"id\": \"finish\"", StringComparison.Ordinal)) - 1;
        Assert.Equal(old[..areaEnd], lines[..areaEnd]);
        Assert.Equal(old[areaEnd..], lines[^(old.Length - areaEnd)..]);
        // The text also appears once in the area's own _Prefab field. Three copies make four
        // occurrences, which split into five pieces, and five minus two is three.
        Assert.Equal(3, text.Split("\"template\": \"prefabs/Enemy.prefab.json\"").Length - 2);

        var previous = Application.DataPath;
        // Points the data path at the temporary content while the spawned level and its templates
        // are loaded and inspected.
        Application.DataPath = content.Root;
        try
        {
            File.Copy(outA, content.Full("levels/Spawned.level.json"));
            var doc = SceneFiles.Load("levels/Spawned.level.json", null, content.Root);
            var area = doc.Find("area")!;
            var enemies = area.Transform.Children.Select(t => t.GameObject).ToList();
            Assert.Equal(3, enemies.Count);
            foreach (var e in enemies)
            {
                Assert.Equal(LevelEditFixture.EnemyPath, e.TemplatePath);
                Assert.True(e.ActiveSelf);
                Assert.Equal(0f, e.Transform.Position.Y);
                var ai = e.GetComponent<EnemyAI>()!;
                // The area lists two behaviours, and each enemy must end up with just one of them.
                Assert.Single(ai._Behaviours);
                Assert.True(ai._ActivateOnProximity);
                Assert.Equal(30f, ai._MinDistToActivate);
            }
            // Compares each pair once, (0,1), (0,2) and (1,2), and requires a gap of at least 1
            // along x.
            for (int i = 0; i < 3; i++)
                for (int j = i + 1; j < 3; j++)
                    Assert.True(MathF.Abs(enemies[i].Transform.Position.X - enemies[j].Transform.Position.X) >= 1f);
        }
        finally
        {
            Application.DataPath = previous;
        }
    }
}
