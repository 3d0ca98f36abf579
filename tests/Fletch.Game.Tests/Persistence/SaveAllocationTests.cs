using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Game.Tests.Persistence;

[Collection(AllocationCountCollection.Name)]
public class SaveAllocationTests
{
    // The file handle of the temporary file is the one object a save makes: its log lines are
    // written from kept buffers.
    private const long HandleAllowance = 128;

    [Fact]
    public void A_level_end_save_allocates_only_its_file_handle_and_logs_and_writes_the_same_texts()
    {
        using var env = new SaveTestEnv();
        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        var seed = env.CreateHelper(scene: "seed");
        for (int i = 1; i <= 12; i++) LevelStarsRecord.Record(seed._SavedData, "Level_" + i, 1);
        seed.SaveData();

        // A new scene's helper loads that file and prepares its buffers; the level's end then saves.
        var h = env.CreateHelper(scene: "level");
        long fewest = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            int before = env.Log.Lines.Count;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            h.RecordStars("Level_" + (3 + round), 2 + round % 2);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            var lines = env.Log.Lines.Skip(before).Select(l => l.Message).ToArray();
            Assert.Equal(2, lines.Length);
            // The smallest round shows the save alone, should anything grow once.
            fewest = Math.Min(fewest, bytes);

            string json = RecordJson.Serialize(h._SavedData);
            string text = EncryptorClass.Encrypt(json);
            Assert.Equal($"Original:   {json} \n", lines[0]);
            Assert.Equal($"Encrypted:   {text} \n", lines[1]);
            Assert.Equal(text, File.ReadAllText(env.SavePath));
        }
        Assert.InRange(fewest, 0, HandleAllowance);
        Assert.Equal(3, LevelStarsRecord.Best(h._SavedData, "Level_4"));
    }
}
