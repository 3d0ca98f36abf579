/*
 * Checks how a stored level number becomes a level to play, and how going on to the next level
 * survives a scene reload. LevelFixture supplies roots "A", "B", "C" and so on; the level manager
 * picks one in the first frame, activates it and hands it to the game controller. Two numbers run
 * side by side: the external one is the player's count, which is stored and reported, and the
 * internal one is the index of the root. Preferences must therefore be set before the scene is
 * loaded.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

public class LevelProgressionTests
{
    /// <summary>
    /// The index is (external - 1) modulo 5, wrapped to stay non-negative: 6 gives 5 % 5 = 0, and 0
    /// gives -1, which wraps to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(10, 4)]
    [InlineData(11, 0)]
    [InlineData(0, 4)]
    public void The_authored_levels_repeat_in_a_cycle(int external, int expectedIndex)
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [LevelFixture.Source(5)] }));
        PlayerPrefs.SetInt("Level", external);
        host.Load(LevelFixture.SceneName);
        host.Step();
        var lm = LevelManager.Instance!;
        Assert.Equal(5, lm._MaxLevel);
        Assert.Equal(external, lm._ExternalLevel);
        Assert.Equal(expectedIndex, lm._InternalLevel);
        Assert.Equal([((char)('A' + expectedIndex)).ToString()], LevelFixture.ActiveRoots());
        Assert.Same(lm._Levels[expectedIndex].GetComponent<LevelDetailScript>(), lm._CurrentLevelInfo);
        Assert.Same(lm._CurrentLevelInfo, GameManager.Instance!._CurrentLevelScript);
        // Analytics gets the player's number, not the wrapped index: level 11 is reported as 11
        // although it plays "A".
        Assert.Equal([$"start level={external}"], host.Analytics.Events);
    }

    [Fact]
    public void Without_a_stored_number_level_1_plays_and_nothing_is_stored()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [LevelFixture.Source(3)] }));
        host.Load(LevelFixture.SceneName);
        host.Step();
        Assert.Equal((1, 0), (LevelManager.Instance!._ExternalLevel, LevelManager.Instance._InternalLevel));
        // The default of 1 is used for this run without being written back.
        Assert.False(PlayerPrefs.HasKey("Level"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Editor, 7, 7)]
    [InlineData(RuntimePlatform.LinuxPlayer, 7, 7)]
    [InlineData(RuntimePlatform.WindowsPlayer, 7, 7)]
    [InlineData(RuntimePlatform.Android, 2, 2)]
    [InlineData(RuntimePlatform.IPhonePlayer, 2, 2)]
    public void The_override_holds_off_phones_and_is_stored_at_once(RuntimePlatform platform, int played, int stored)
    {
        // The configure callback runs while the scene is built, so the override is in place before
        // the first frame picks a level.
        var source = LevelFixture.Source(5, lm => { lm._OverrideLevel = true; lm.levelToOverride = 7; });
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { Platform = platform, SceneSources = [source] }));
        PlayerPrefs.SetInt("Level", 2);
        host.Load(LevelFixture.SceneName);
        host.Step();
        Assert.Equal(played, LevelManager.Instance!._ExternalLevel);
        Assert.Equal(stored, PlayerPrefs.GetInt("Level"));
        // On the two phone platforms the manager clears the flag itself, so the stored 2 is
        // played; elsewhere the flag stays set and 7 replaces the stored number.
        Assert.Equal(platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer, !LevelManager.Instance._OverrideLevel);
    }

    /// <summary>
    /// Zero is not part of this case: it wraps to the last root, as the cycle test shows. Negative
    /// numbers fall back to level 1, whether they come from the preferences or the override.
    /// </summary>
    [Theory]
    [InlineData(false, -3)]
    [InlineData(true, -4)]
    public void A_level_number_below_0_plays_the_first_level_and_says_so(bool viaOverride, int number)
    {
        var source = LevelFixture.Source(3, lm => { lm._OverrideLevel = viaOverride; lm.levelToOverride = number; });
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [source] }));
        if (!viaOverride) PlayerPrefs.SetInt("Level", number);
        host.Load(LevelFixture.SceneName);
        host.Step();
        Assert.Equal((1, 0), (LevelManager.Instance!._ExternalLevel, LevelManager.Instance._InternalLevel));
        Assert.Equal(["A"], LevelFixture.ActiveRoots());
        // The warning must quote the rejected number, so that the log tells which value was wrong.
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(number.ToString()));
        Assert.Equal(["start level=1"], host.Analytics.Events);
    }

    [Fact]
    public void While_authoring_the_indices_are_computed_but_no_level_starts()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        PlayerPrefs.SetInt("Level", 5);
        host.Load("edit", _ => LevelFixture.Build(3, lm => { lm._OverrideLevel = true; lm.levelToOverride = 8; }));
        host.Step();
        var lm = LevelManager.Instance!;
        // The override 8 wins over the stored 5, and (8 - 1) % 3 = 1.
        Assert.Equal((8, 1), (lm._ExternalLevel, lm._InternalLevel));
        // The override is written to the preferences even though no level is being played.
        Assert.Equal(8, PlayerPrefs.GetInt("Level"));
        Assert.Empty(LevelFixture.ActiveRoots());
        Assert.Null(lm._CurrentLevelInfo);
        Assert.Empty(host.Analytics.Events);
    }

    [Fact]
    public void Rename_names_every_root_after_its_place_and_descriptor_once()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        host.Load("edit", _ => LevelFixture.Build(3));
        var lm = LevelManager.Instance!;
        // The second round shows that a name is built from the place and the descriptor, not from
        // the current name; otherwise the prefix would pile up.
        for (int i = 0; i < 2; i++)
        {
            lm._Rename = true;
            host.Step();
            Assert.False(lm._Rename);
            Assert.Equal(["Level_1_CourseA", "Level_2_CourseB", "Level_3_CourseC"], lm._Levels.Select(t => t.GameObject.Name));
        }
    }

    [Fact]
    public void Level_4_of_three_roots_plays_the_first_and_going_on_stores_5_across_a_real_reload()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [LevelFixture.Source(3)] }));
        PlayerPrefs.SetInt("Level", 4);
        host.Load(LevelFixture.SceneName);
        host.Step();
        var first = LevelManager.Instance!;
        Assert.Equal((4, 0), (first._ExternalLevel, first._InternalLevel));
        Assert.Equal(["A"], LevelFixture.ActiveRoots());

        // The new number is stored inside the call, before the reload, because the manager that
        // replaces this one learns it from the preferences.
        first.GoToNextLevel();
        Assert.Equal(5, PlayerPrefs.GetInt("Level"));
        host.Step(); // the reload happens at the end of this frame
        // The old manager is destroyed with its scene, so it converts to false although the
        // variable still refers to it.
        Assert.False(first);
        var second = LevelManager.Instance!;
        Assert.NotSame(first, second);
        // The new manager exists after the reload but chooses its level in its own first frame.
        host.Step();
        // (5 - 1) % 3 = 1, hence root "B".
        Assert.Equal((5, 1), (second._ExternalLevel, second._InternalLevel));
        Assert.Equal(["B"], LevelFixture.ActiveRoots());
        // Starting the reloaded level must not raise the number a second time.
        Assert.Equal(5, PlayerPrefs.GetInt("Level"));
        Assert.Equal(["start level=4", "start level=5"], host.Analytics.Events);
    }
}
