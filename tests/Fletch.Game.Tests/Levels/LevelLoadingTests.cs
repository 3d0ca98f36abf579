using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>The main scene builds only the level that is played; moving on builds the next one.</summary>
public class LevelLoadingTests
{
    private static Transform LevelParent => GameManager.Instance!._LevelParent!;

    /// <summary>The built level roots under the level parent (the rest are stand-ins), by child index.</summary>
    private static (int Index, string Name)[] BuiltLevels() =>
        Enumerable.Range(0, LevelParent.ChildCount)
            .Select(i => (i, LevelParent.GetChild(i)))
            .Where(x => x.Item2.GetComponent<DeferredInclude>() is null)
            .Select(x => (x.i, x.Item2.GameObject.Name))
            .ToArray();

    [Theory]
    [InlineData(3, 2, "Level_3_Towers")]
    [InlineData(27, 2, "Level_3_Towers")] // the cycle: the same file again
    [InlineData(24, 23, "Level_24_Grand Finale")]
    public void Only_the_chosen_level_is_built_in_its_place(int level, int index, string name)
    {
        using var p = new LevelPlayer(level);
        int count = WholeLevelTests.LevelCount;
        // Before the first frame every level is a stand-in, and the scene is small.
        Assert.Equal(count, LevelParent.ChildCount);
        Assert.All(LevelParent.Children, c => Assert.NotNull(c.GetComponent<DeferredInclude>()));
        int standing = p.Host.Scene.AllObjects().Count();

        p.Frame(1f / 60f);

        var lm = LevelManager.Instance!;
        Assert.Equal(count, lm._MaxLevel);
        Assert.Equal([(index, name)], BuiltLevels());
        Assert.Same(LevelParent.GetChild(index), lm._Levels[index]);
        Assert.True(lm._Levels[index].GameObject.ActiveSelf);
        Assert.Same(lm._Levels[index].GetComponent<LevelDetailScript>(), GameManager.Instance!._CurrentLevelScript);
        Assert.True(standing < 2000, $"{standing} objects before the level was built");
    }

    [Fact]
    public void Moving_on_builds_the_next_level_and_a_retry_the_same_one()
    {
        using var p = new LevelPlayer(5);
        p.Frame(1f / 60f);
        Assert.Equal([(4, "Level_5_Stack and Guard")], BuiltLevels());

        LevelManager.Instance!.GoToNextLevel();
        p.Frame(1f / 60f); // the reload at the end of this frame
        p.Frame(1f / 60f); // the set-up in the first frame of the new scene
        Assert.Equal(6, PlayerPrefs.GetInt(DataStrings._Level, 0));
        Assert.Equal([(5, "Level_6_Commanders")], BuiltLevels());

        GameManager.Instance!.RetryLevel();
        p.Frame(1f / 60f);
        p.Frame(1f / 60f);
        Assert.Equal([(5, "Level_6_Commanders")], BuiltLevels());
        Assert.Equal(6, LevelManager.Instance!._ExternalLevel);
    }

    [Fact]
    public void A_broken_level_stops_the_run_naming_its_file()
    {
        using var content = new ContentCopy();
        var file = Path.Combine(content.Root, "levels", "Level_2.level.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"_Name\": \"Rescue\"", "\"_Name\": 7"));
        var previous = Application.DataPath;
        Application.DataPath = content.Root;
        try
        {
            // Level 1 does not read the broken file; level 2 does, at its set-up in the first frame.
            using (var first = new LevelPlayer(1)) first.Frame(1f / 60f);
            using var second = new LevelPlayer(2);
            var e = Assert.Throws<SceneLoadException>(() => second.Frame(1f / 60f));
            Assert.StartsWith("levels/Level_2.level.json: object 'level'", e.Message);
            Assert.Contains("LevelDetailScript._Name", e.Message);
        }
        finally
        {
            Application.DataPath = previous;
        }
    }

    /// <summary>The game's content in a temporary folder, to damage a file without touching the repository.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "fletch-levels-" + Guid.NewGuid().ToString("N"));

        public ContentCopy()
        {
            foreach (var f in Directory.EnumerateFiles(Application.DataPath, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Root, Path.GetRelativePath(Application.DataPath, f));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(f, target);
            }
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }
}
