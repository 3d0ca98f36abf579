/*
 * Follows the star rating from its formula through the save record to the panel that shows it.
 * StarRating turns hits and rescues into one to three stars, and LevelStarsRecord keeps the best
 * result per level and a running total. The save tests work on an existing file and on an empty
 * record. The last test plays a recorded level and checks that the panel, a fresh measurement and
 * the saved value agree before it watches the stars appear.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;
using Fletch.Game.Tests.Persistence;

namespace Fletch.Game.Tests.UI;

public class LevelStarsTests
{
    /// <summary>
    /// The share is the mean of the two fractions: 9 of 10 enemies and 2 of 2 hostages give (0.9 +
    /// 1) / 2 = 0.95. A group with no members is left out of the mean, not counted as zero, so 7 of
    /// 10 alone is 0.7 and earns two stars. Reaching a threshold exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 2, 2, 3)]
    [InlineData(9, 10, 2, 2, 3)]   // 0.95
    [InlineData(10, 10, 1, 2, 2)]  // 0.75
    [InlineData(5, 10, 0, 2, 1)]   // 0.25
    [InlineData(5, 10, 1, 2, 2)]   // exactly 0.5
    [InlineData(7, 10, 0, 0, 2)]   // no hostages: enemies alone
    [InlineData(0, 0, 1, 1, 3)]    // no enemies: hostages alone
    [InlineData(0, 0, 0, 0, 3)]    // nothing to judge: every star
    [InlineData(0, 12, 0, 3, 1)]   // finishing is always worth one
    public void Stars_follow_the_share_of_enemies_hit_and_hostages_freed(int hit, int enemies, int freed, int hostages, int stars)
        => Assert.Equal(stars, new StarRating(hit, enemies, freed, hostages).Stars(0.5f, 0.85f));

    [Fact]
    public void An_old_save_file_keeps_its_levels_and_gains_the_best_stars_of_each_played_level()
    {
        using var env = new SaveTestEnv();
        // A record written before stars were kept per level here: one chapter holding "L-01".
        File.WriteAllText(env.SavePath, SaveFileFormatTests.PartialRecordByOpenSsl);
        var h = env.CreateHelper();
        h.RecordStars("Level_2", 2);
        h.RecordStars("Level_2", 1); // a worse replay keeps the best
        h.RecordStars("Level_5", 3);

        // A second helper is created after the recording, so the values checked here have been
        // through the save file.
        var again = env.CreateHelper(scene: "again")._SavedData;
        Assert.Equal(250, again._InGameCurrency);
        var levels = Assert.Single(again._ListOfChapters)._ListOfLevels;
        Assert.Equal(["L-01", "Level_2", "Level_5"], levels.Select(l => l._ContentID));
        Assert.Equal(3, levels[0]._StarsAcquired);
        Assert.Equal(2, LevelStarsRecord.Best(again, "Level_2"));
        Assert.True(levels[1]._IsLevelCompleted);
        Assert.Equal(LevelState.Completed, levels[1]._UnlockState);
        // The total includes the 3 stars that the old record already held for "L-01", and counts
        // Level_2 once, at its best.
        Assert.Equal(3 + 2 + 3, again._TotalStarsAchieved);
        Assert.Equal(0, env.Errors);
    }

    [Fact]
    public void A_record_with_no_chapter_gets_one_for_its_stars()
    {
        var data = new SavedData();
        Assert.Equal(2, LevelStarsRecord.Record(data, "Level_1", 2));
        // A better result replaces the earlier 2 instead of adding to it, so the total ends at 3
        // and not 5.
        Assert.Equal(3, LevelStarsRecord.Record(data, "Level_1", 7)); // held to three
        Assert.True(Assert.Single(data._ListOfChapters)._IsUnlocked);
        Assert.Equal(3, data._TotalStarsAchieved);
    }

    [Fact]
    public void The_complete_panel_pops_the_earned_stars_one_by_one_and_keeps_them_in_the_save_record()
    {
        var replay = LevelPlayer.Replay(1);
        using var p = new LevelPlayer(1, replay.Seed ?? 1);
        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        p.Play(replay, stop: () => p.Completed);
        Assert.True(p.Completed);

        var panel = EngineObject.FindObjectsOfType<LevelStars>().Single();
        var rating = StarRating.Measure(p.Game._CurrentLevelScript);
        var level = p.Game._CurrentLevelScript!;
        // Makes sure the level has both groups, so the comparison below uses the full formula and
        // not one of its special cases.
        Assert.True(rating.Enemies > 0 && rating.Hostages > 0);
        Assert.Equal(rating.Stars(level._TwoStarShare, level._ThreeStarShare), panel._Earned);
        Assert.Equal(panel._Earned, LevelStarsRecord.Best(GameSaveHelper.Instance!._SavedData, "Level_1"));

        var stars = panel._Stars;
        // Earned stars start hidden, the rest dim at full size.
        for (int i = 0; i < 3; i++)
        {
            if (i < panel._Earned) Assert.Equal(Vector3.Zero, stars[i].Transform.LocalScale);
            else Assert.Equal(panel._UnlitColor, stars[i].Color);
        }
        // Notes the number of visible stars whenever it changes. Unlit stars are visible from the
        // start: with two earned the list must be 1, 2, 3, and with three it must be 0, 1, 2, 3.
        // Two stars appearing in one frame would skip a number and fail.
        var seen = new List<int>();
        for (int f = 0; f < 120; f++)
        {
            p.Frame(1f / 60f);
            int shown = stars.Count(s => s.Transform.LocalScale.X > 0f);
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        }
        // One star after another, never all at once.
        Assert.Equal(Enumerable.Range(3 - panel._Earned, panel._Earned + 1), seen);
        // ... each ending at its authored size (the scene's stars are not scaled).
        foreach (var star in stars) Assert.True(Vector3.Distance(star.Transform.LocalScale, Vector3.One) < 1e-3f);
    }
}
