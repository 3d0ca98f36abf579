/*
 * Checks how GameSaveHelper loads, saves, merges and deletes the player's record, and what it does
 * when a file, a file name or a setting is bad. The tests work in a SaveTestEnv and put files and
 * preferences in place before creating the helper, because it loads as it starts up. Results are
 * read from the helper's records, the files on disk and the captured log. A second CreateHelper in
 * the same environment plays the part of the next game start.
 */
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Game.Tests.Persistence;

/// <summary>
/// The tests change process-wide environment variables; xUnit does not run classes of one
/// collection in parallel, so others in it never see a half-changed setting.
/// </summary>
[Collection(EnvironmentCollection.Name)]
public class GameSaveHelperTests
{
    /// <summary>
    /// The currency of 42 is looked for again in the log text of the save test.
    /// </summary>
    private static SavedData Record(int levelsCompleted, string bg = "_DefaultBG")
        => new() { _LevelsCompleted = levelsCompleted, _InGameCurrency = 42, _SelectedBGId = bg };

    [Fact]
    public void Start_up_without_a_save_logs_the_path_only_keeps_the_scene_record_and_caps_the_frame_rate()
    {
        using var env = new SaveTestEnv();
        var sceneRecord = Record(0, "Scene");
        // The callback sets the record before start-up, as a scene would, so the Same check below
        // shows that a start without a file leaves that very object in place.
        var h = env.CreateHelper(x => x._SavedData = sceneRecord);
        Assert.Same(h, GameSaveHelper.Instance);
        Assert.Equal(env.SavePath, h._FilePath);
        // Comparing the whole list also proves that nothing else was logged, such as an error
        // about the absent file.
        Assert.Equal(["File Path : " + env.SavePath], env.Log.Lines.Select(l => l.Message));
        Assert.Same(sceneRecord, h._SavedData);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(PlayerPrefs.HasKey(DataStrings._Tutorial));
    }

    [Fact]
    public void Save_waits_for_the_tutorial_flag_then_writes_a_file_that_loads_back_equal()
    {
        using var env = new SaveTestEnv();
        var h = env.CreateHelper();
        h._SavedData = Record(0, "Forest");
        h._SavedData._ItemsOwned.Add(new SavedData.ShopSaveItem("bow", false));
        // The tutorial flag is still unset here and no level is completed, so this call must leave
        // the disk alone.
        h.SaveData();
        Assert.False(File.Exists(env.SavePath));

        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        h.SaveData();
        Assert.True(File.Exists(env.SavePath));
        string text = File.ReadAllText(env.SavePath);
        // The text can be compared directly because key and IV come from the configuration:
        // encrypting the same JSON twice gives the same result.
        Assert.Equal(EncryptorClass.Encrypt(RecordJson.Serialize(h._SavedData)), text);
        Assert.True(env.Log.Contains("Original:   {\"_InGameCurrency\":42,"));
        Assert.True(env.Log.Contains($"Encrypted:   {text} \n"));
        // Nothing but the file itself is left in the folder (the temporary file was renamed).
        Assert.Equal([env.SavePath], Directory.GetFiles(Application.PersistentDataPath).Select(p => p.Replace('\\', '/')));

        // The second helper reads the file just written. Its record is a new object, so the two
        // are compared through their JSON.
        var again = env.CreateHelper(scene: "again");
        Assert.Equal(RecordJson.Serialize(h._SavedData), RecordJson.Serialize(again._SavedData));
        Assert.Equal("Forest", again._SavedData._SelectedBGId);
    }

    /// <summary>
    /// The file was not made by EncryptorClass, so this catches a change to the cipher or encoding
    /// that a save and load with the same code would hide.
    /// </summary>
    [Fact]
    public void A_file_made_by_openssl_loads_and_completed_levels_set_the_tutorial_flag()
    {
        using var env = new SaveTestEnv();
        File.WriteAllText(env.SavePath, SaveFileFormatTests.PartialRecordByOpenSsl);
        var h = env.CreateHelper();
        Assert.Equal(250, h._SavedData._InGameCurrency);
        Assert.Equal(3, h._SavedData._LevelsCompleted);
        Assert.Equal(1, PlayerPrefs.GetInt(DataStrings._Tutorial));
        Assert.True(env.Log.Contains("Decrypted:   {\"_InGameCurrency\":250,"));
        Assert.Equal(0, env.Errors);
    }

    /// <summary>
    /// The lower edge of the rule above: 3 completed levels set the flag on loading, 0 do not even
    /// create the key.
    /// </summary>
    [Fact]
    public void A_record_with_no_completed_levels_leaves_the_tutorial_flag_alone()
    {
        using var env = new SaveTestEnv();
        File.WriteAllText(env.SavePath, EncryptorClass.Encrypt(RecordJson.Serialize(Record(0))));
        env.CreateHelper();
        Assert.False(PlayerPrefs.HasKey(DataStrings._Tutorial));
    }

    /// <summary>
    /// The first string only labels the case. The second goes to Make, which turns the known words
    /// into file contents and returns anything else as it is, as with the bad Base64 text and the
    /// empty file.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "bad Base64", "this is *not* base64!" },
        { "wrong key", "WRONGKEY" },
        { "bad padding", "PADDING" },
        { "bad JSON", "JSON" },
        { "not a record", "NOTRECORD" },
        { "empty file", "" },
        { "lone surrogate in a value", "SURROGATE" },
        { "lone surrogate in a key", "SURROGATEKEY" },
        { "not UTF-8", "NOTUTF8" },
    };

    /// <summary>
    /// The JSON and record cases are encrypted properly, so decryption succeeds and the failure
    /// comes later, in parsing. The wrong-key case keeps the shipped IV, so the key is the only
    /// difference.
    /// </summary>
    private static string Make(string kind) => kind switch
    {
        "WRONGKEY" => EncryptWith("0123456789abcdef0123456789abcdef", SaveTestEnv.ShippedIv, RecordJson.Serialize(Record(5))),
        // A ciphertext cut by one block: the last block no longer ends in valid padding.
        "PADDING" => Convert.ToBase64String(Convert.FromBase64String(EncryptorClass.Encrypt(RecordJson.Serialize(Record(5))))[..^16]),
        "JSON" => EncryptorClass.Encrypt("{\"_LevelsCompleted\":5,"),
        "NOTRECORD" => EncryptorClass.Encrypt("{\"_LevelsCompleted\":\"five\"}"),
        "SURROGATE" => EncryptorClass.Encrypt("{\"_SelectedBGId\":\"\\ud800\"}"),
        "SURROGATEKEY" => EncryptorClass.Encrypt("{\"\\udc00\":1}"),
        "NOTUTF8" => "\u00e9t\u00e9",
        _ => kind,
    };

    /// <summary>
    /// Encrypts with AES in CBC mode without going through EncryptorClass, which makes it an
    /// independent check of that class. The key must be 16, 24 or 32 ASCII characters and the IV
    /// 16. "hello" is padded to one block of 16 bytes, which gives 24 Base64 characters.
    /// </summary>
    private static string EncryptWith(string key, string iv, string text)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.ASCII.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(System.Text.Encoding.ASCII.GetBytes(text), System.Text.Encoding.ASCII.GetBytes(iv)));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_the_record_logs_one_error_and_is_kept_aside(string what, string kind)
    {
        using var env = new SaveTestEnv();
        string content = Make(kind);
        // WriteAllText would encode the string as valid UTF-8, so this case writes raw bytes: 0xE9
        // opens a multi-byte sequence that 0x74 cannot continue.
        if (kind == "NOTUTF8") File.WriteAllBytes(env.SavePath, [0xE9, 0x74, 0xE9]);
        else File.WriteAllText(env.SavePath, content);
        // Read back from disk, so both ways of writing are compared by what the file really holds.
        byte[] bytes = File.ReadAllBytes(env.SavePath);
        // A good internal copy lies beside the damaged save, so the null internal record below
        // means it was not taken over, not that there was none.
        File.WriteAllText(env.InternalPath, EncryptorClass.Encrypt(RecordJson.Serialize(Record(1))));
        var sceneRecord = Record(0, "Scene");
        var h = env.CreateHelper(x => x._SavedData = sceneRecord);

        Assert.Same(sceneRecord, h._SavedData);
        Assert.Null(h._InternalSaveData);
        Assert.False(PlayerPrefs.HasKey(DataStrings._Tutorial));
        Assert.Equal(60, Application.TargetFrameRate);
        var error = Assert.Single(env.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("damaged", error.Message);
        Assert.Contains(env.SavePath + ".damaged", error.Message);
        // The damaged file is copied, not moved: the same bytes stand under both names until the
        // next save.
        Assert.Equal(bytes, File.ReadAllBytes(env.SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(env.SavePath + ".damaged"));

        // The same damaged file at the next start keeps its one copy; a save then replaces it.
        env.CreateHelper(scene: "again");
        Assert.False(File.Exists(env.SavePath + ".damaged-2"), what);
        // Without the flag SaveData would write nothing, and the last check could not tell a
        // replaced file from an untouched one.
        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        GameSaveHelper.Instance!.SaveData();
        Assert.Equal(bytes, File.ReadAllBytes(env.SavePath + ".damaged"));
        Assert.NotEqual(bytes, File.ReadAllBytes(env.SavePath));
    }

    [Fact]
    public void Request_flags_merge_save_and_delete_in_that_order_and_clear_themselves()
    {
        using var env = new SaveTestEnv();
        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        var h = env.CreateHelper();
        h._SavedData = Record(2, "Merged");
        // The flag is only a request: the next Step carries it out and clears it. A merge writes
        // the record to the internal path and leaves the save path without a file.
        h._MergeDataFile = true;
        env.Host.Step();
        Assert.False(h._MergeDataFile);
        Assert.Equal(env.SavePath, h._FilePath);
        Assert.True(File.Exists(env.InternalPath));
        Assert.False(File.Exists(env.SavePath));

        h._SaveData = true;
        env.Host.Step();
        Assert.False(h._SaveData);
        Assert.True(File.Exists(env.SavePath));

        // A later load reads the merged copy into the internal record.
        var reloaded = env.CreateHelper(scene: "reload");
        // Both files exist by now: the save loads into _SavedData and the merged copy into
        // _InternalSaveData.
        Assert.NotNull(reloaded._InternalSaveData);
        Assert.Equal("Merged", reloaded._InternalSaveData!._SelectedBGId);

        // Both requests fall in one step, which shows their order: saving first and then deleting
        // leaves no file, while the other way round the save would bring it back. The internal
        // copy is not touched by the delete.
        reloaded._SaveData = true;
        reloaded._DeleteDataFile = true;
        env.Host.Step();
        Assert.False(reloaded._DeleteDataFile);
        Assert.False(File.Exists(env.SavePath));
        Assert.True(File.Exists(env.InternalPath));
    }

    /// <summary>
    /// OUT stands for the outside folder's random name. The name is joined to the data folder as
    /// plain text, so "/../OUT/x.txt" climbs one level and lands beside it, and
    /// "/sub/../../OUT/x.txt" reaches the same place by a detour. The link case has no ".." at all
    /// and can only be caught by following the link.
    /// </summary>
    [Theory]
    [InlineData("/../OUT/x.txt", "leaves the data folder")]
    [InlineData("/sub/../../OUT/x.txt", "leaves the data folder")]
    [InlineData("PlayerData.save", "leaves the data folder")] // no separator: a sibling of the folder
    [InlineData("/link/x.txt", "symbolic link that leads out")]
    public void A_save_file_name_that_leaves_the_data_folder_reads_writes_and_deletes_nothing(string pattern, string why)
    {
        using var env = new SaveTestEnv();
        // Both data folders sit in the temporary folder; so does the folder the name reaches for.
        string outside = Path.Combine(Path.GetTempPath(), "fletch-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        string name = pattern.Replace("OUT", Path.GetFileName(outside));
        try
        {
            // The save and the internal copy live in different folders, so each gets a link and
            // neither path can pass just because the link is missing.
            foreach (var folder in new[] { Application.PersistentDataPath, env.DataFolder })
                Directory.CreateSymbolicLink(Path.Combine(folder, "link"), outside);
            File.WriteAllText(Path.Combine(outside, "x.txt"), "someone else's");
            PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
            var h = env.CreateHelper(x => x._SaveFileName = name);
            // The name is refused once, at start-up, before any request is made.
            var error = Assert.Single(env.Log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("GameSaveHelper._SaveFileName", error.Message);
            Assert.Contains(name, error.Message);
            Assert.Contains(why, error.Message);

            // All three requests are raised for one step, so a merge, a save or a delete that
            // still used the name would show in the checks below.
            h._MergeDataFile = h._SaveData = h._DeleteDataFile = true;
            env.Host.Step();
            Assert.Equal("someone else's", File.ReadAllText(Path.Combine(outside, "x.txt")));
            // The unchanged text rules out an overwrite or a delete; the single file rules out a
            // temporary or additional one.
            Assert.Single(Directory.GetFiles(outside));
            // Where a name without a separator would have gone: beside each data folder.
            Assert.False(File.Exists(Application.PersistentDataPath + "PlayerData.save"));
            Assert.False(File.Exists(env.DataFolder + "PlayerData.save"));
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_preference_write_that_fails_at_start_up_is_logged_and_the_record_still_loads()
    {
        string blocked = Path.Combine(Path.GetTempPath(), "fletch-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, ""); // a file where the preferences' folder should be
        try
        {
            using var env = new SaveTestEnv(new FilePreferenceStore(Path.Combine(blocked, "preferences.json")));
            // Three completed levels make the load set the tutorial flag, and that is the
            // preference write that has to fail.
            File.WriteAllText(env.SavePath, EncryptorClass.Encrypt(RecordJson.Serialize(Record(3))));
            var h = env.CreateHelper();
            Assert.Equal(3, h._SavedData._LevelsCompleted);
            Assert.Equal(1, PlayerPrefs.GetInt(DataStrings._Tutorial)); // kept in memory
            Assert.Contains(env.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Preferences not saved"));
        }
        finally
        {
            // The environment is disposed when the try block ends, so the store is finished with
            // before the blocking file goes.
            File.Delete(blocked);
        }
    }

    /// <summary>
    /// Opening a named pipe for reading blocks until something opens it for writing, and nothing
    /// here does. The load therefore runs in a task with a time limit, and a hang becomes a failed
    /// test instead of a stuck run.
    /// </summary>
    [Fact]
    public async Task A_pipe_or_a_huge_file_as_the_save_neither_hangs_nor_runs_out_of_memory()
    {
        using var env = new SaveTestEnv();
        var world = env.Host.World;
        if (OperatingSystem.IsLinux())
        {
            using (var mk = System.Diagnostics.Process.Start("mkfifo", [env.SavePath])) mk.WaitForExit();
            var loading = Task.Run(() =>
            {
                // The world belongs to the thread that enters it, so the pool thread has to enter
                // before it can create a helper.
                using (world.EnterThread()) env.CreateHelper();
            });
            await loading.WaitAsync(TimeSpan.FromSeconds(10)); // a TimeoutException if the pipe blocked the load
            Assert.Contains(env.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be read"));
        }
        using var here = world.EnterThread(); // the test may go on on another thread after the wait
        // Clears away the pipe; where none was made, deleting an absent file does nothing.
        File.Delete(env.SavePath);
        using (var fs = new FileStream(env.SavePath, FileMode.Create)) fs.SetLength(1L << 30); // sparse: no real gigabyte on disk
        var h = env.CreateHelper(scene: "huge");
        Assert.Equal(0, h._SavedData._LevelsCompleted);
        Assert.Contains(env.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("larger than"));
        Assert.Equal(1L << 30, new FileInfo(env.SavePath + ".damaged").Length); // moved aside whole, not copied
    }

    /// <summary>
    /// A folder at the save path makes the write fail on any platform. SaveData must return
    /// normally, as an exception would fail the test, and the single error means that start-up
    /// logged none of its own about the folder.
    /// </summary>
    [Fact]
    public void A_failed_write_is_logged_and_the_game_goes_on()
    {
        using var env = new SaveTestEnv();
        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        Directory.CreateDirectory(env.SavePath); // a folder where the file should be
        var h = env.CreateHelper();
        h.SaveData();
        var error = Assert.Single(env.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("not written", error.Message);
    }

    /// <summary>
    /// Saving and loading both log the record's plain and encrypted text, so the log lines of a
    /// save, a good load and a damaged load are searched. The NotEmpty check keeps an empty log
    /// from passing.
    /// </summary>
    [Fact]
    public void Key_and_iv_never_reach_the_log()
    {
        using var env = new SaveTestEnv();
        PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
        var h = env.CreateHelper();
        h.SaveData();
        env.CreateHelper(scene: "again");
        File.WriteAllText(env.SavePath, "garbage");
        env.CreateHelper(scene: "damaged");
        Assert.NotEmpty(env.Log.Lines);
        Assert.DoesNotContain(env.Log.Lines, l => l.Message.Contains(SaveTestEnv.ShippedKey) || l.Message.Contains(SaveTestEnv.ShippedIv));
    }

    [Fact]
    public void Environment_variables_override_the_configuration_and_bad_values_are_refused_without_echo()
    {
        using var env = new SaveTestEnv();
        const string key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", iv = "abcdefghijklmnop";
        try
        {
            Environment.SetEnvironmentVariable(SaveCipherConfig.KeyVariable, key);
            Environment.SetEnvironmentVariable(SaveCipherConfig.IvVariable, iv);
            // A changed variable takes effect through this call, so each change below is followed
            // by it.
            EncryptorClass.ReloadConfiguration();
            Assert.Equal(EncryptWith(key, iv, "hello"), EncryptorClass.Encrypt("hello"));

            Environment.SetEnvironmentVariable(SaveCipherConfig.KeyVariable, "short-secret");
            EncryptorClass.ReloadConfiguration();
            // Reloading accepts the bad value quietly; the first use of the cipher throws. The
            // message has to name the variable but not repeat its value.
            var e = Assert.Throws<SaveConfigException>(() => EncryptorClass.Encrypt("hello"));
            Assert.DoesNotContain("short-secret", e.Message);
            Assert.Contains(SaveCipherConfig.KeyVariable, e.Message);

            // A save under a broken setting logs an error instead of throwing; the file is untouched.
            PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
            // There is no file to decrypt at start-up, so the one error expected below comes from
            // SaveData.
            var h = env.CreateHelper();
            h.SaveData();
            Assert.False(File.Exists(env.SavePath));
            Assert.Single(env.Log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            // The variables outlive the test, so they are removed and the configuration is read
            // again; otherwise later tests would encrypt with this key.
            Environment.SetEnvironmentVariable(SaveCipherConfig.KeyVariable, null);
            Environment.SetEnvironmentVariable(SaveCipherConfig.IvVariable, null);
            EncryptorClass.ReloadConfiguration();
        }
    }

    [Fact]
    public void Extra_stars_keep_the_count_vibrate_when_on_and_hide_the_panel_after_half_a_second()
    {
        // Each round gets its own environment, so the haptics played with vibration on cannot leak
        // into the round with it off.
        foreach (bool vibration in new[] { true, false })
        {
            using var env = new SaveTestEnv();
            // Has to be set before the first step, when the sound manager reads it.
            PlayerPrefs.SetInt(DataStrings._Vibrations, vibration ? 1 : 0);
            GameObject? panel = null;
            GameSaveHelper? h = null;
            env.Host.Load("stars", _ =>
            {
                new GameObject("Sound").AddComponent<SoundManager>();
                panel = new GameObject("StarPanel");
                h = new GameObject("Save").AddComponent<GameSaveHelper>();
                h._starRequirementPanel = panel.Transform;
            });
            env.Host.Step(); // the sound manager reads the settings on its first frame
            h!.GetExtraStars(3);
            Assert.Equal(3, h.extraStars);
            Assert.Equal(vibration ? ["LightImpact"] : [], env.Host.Haptics.Played);
            // The panel is checked on both sides of the half second: still shown at 0.4 s, hidden
            // at 0.4 + 0.15 = 0.55 s.
            env.Host.StepSeconds(0.4f);
            Assert.True(panel!.ActiveSelf);
            env.Host.StepSeconds(0.15f);
            Assert.False(panel.ActiveSelf);
        }
    }
}
