using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The scene's save manager. At creation it loads the save file from the persistent data folder
/// and caps the frame rate at 60; afterwards it writes, merges or deletes the file when asked
/// (by the public calls or by the request flags, which also work while a scene is being
/// authored). Saves wait for the "Tutorial" preference: nothing is written before the first
/// tutorial has been seen.
/// </summary>
[RunInEditMode]
public sealed class GameSaveHelper : Behaviour, IFieldChecks
{
    /// <summary>
    /// What the first save of a process brings in, made on a pool thread as a host starts: the
    /// record's JSON writers (and the expression compiler with them) and the platform's AES. The
    /// save helper sizes its buffers while the first level loads, which would otherwise pay for both.
    /// </summary>
    public static void PrepareInBackground()
    {
        RecordJson.PrepareInBackground(typeof(SavedData));
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try
            {
                using var aes = System.Security.Cryptography.Aes.Create();
                aes.CreateEncryptor().Dispose();
            }
            catch (System.Security.Cryptography.CryptographicException) { } // the save reports it
        });
    }

    public static ref GameSaveHelper? Instance => ref Singleton.Slot<GameSaveHelper>();

    public bool _MergeDataFile;
    public bool _SaveContentID;
    public bool _SaveData;
    public bool _RetrieveData;
    public bool _DeleteDataFile;

    // Scene references of the level-select screen; the game logic does not use them.
    public Component? _FirstLvlBtn;
    public Transform? _starRequirementPanel;
    public Component? _StarRequiredText;
    public Component? _StarRequirementImg;

    /// <summary>Appended to a folder path as it is, so it brings its own leading separator.</summary>
    public string _SaveFileName = "/PlayerData.save";
    public string _ResourcesFilePath = "PlayerData.txt";
    public string _FilePath = "";
    public SavedData _SavedData = new();
    public SavedData? _InternalSaveData;
    public int extraStars;

    /// <summary>The texts of a save, kept by the world across scene loads: each level's end saves
    /// through the same buffers and cipher, sized when the save is loaded.</summary>
    private sealed class SaveTexts
    {
        public readonly TextBuffer Json = new();
        public readonly TextBuffer Encrypted = new();
        // The log line being written, "Original:   " and the JSON or "Encrypted:   " and the Base64.
        public readonly TextBuffer Line = new();

        public ReadOnlySpan<char> LogLine(string label, ReadOnlySpan<char> text)
        {
            Line.Clear();
            Line.Append(label);
            Line.Append(text);
            Line.Append(" \n");
            return Line.Span;
        }
    }

    private static SaveTexts Texts => WorldLocal<SaveTexts>.Value;

    // Room for the entries a level's end adds to the record (a level's stars are about 90 characters).
    private const int GrowthRoom = 2048;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        SetUp();
        // The cap is applied even when the save file could not be read: a damaged save must not
        // change how the game runs.
        Application.TargetFrameRate = 60;
    }

    /// <summary>Points <see cref="_FilePath"/> at the persistent data folder and loads when playing.
    /// A file name that leaves its folder is refused with one error, and the helper then reads,
    /// writes and deletes nothing.</summary>
    public void SetUp()
    {
        _FilePath = PersistentPath ?? "";
        Log.Info("File Path : " + _FilePath);
        if (!Application.IsPlaying) return;
        if (_FilePath.Length > 0) AtomicFile.RemoveLeftovers(_FilePath);
        RetrieveData();
        PrepareSave();
    }

    /// <summary>Builds the cipher and sizes the save's buffers for the loaded record and what a
    /// few levels add to it, so that a level's end does not grow them.</summary>
    private void PrepareSave()
    {
        if (_FilePath.Length == 0 || _SavedData is null) return;
        var texts = Texts;
        try
        {
            RecordJson.Write(_SavedData, texts.Json);
            texts.Json.EnsureCapacity(texts.Json.Length + GrowthRoom);
            texts.Json.Append(' ', GrowthRoom);
            EncryptorClass.Encrypt(texts.Json.Span, texts.Encrypted);
            texts.Line.EnsureCapacity(texts.Encrypted.Length + 32);
        }
        catch (Exception e) when (e is SaveConfigException or CryptographicException)
        {
            // Reported by the first save, which needs the same key.
        }
    }

    private string? PersistentPath => Confined(Application.PersistentDataPath);

    private string? InternalPath => Confined(Application.DataPath);

    /// <summary>The save file in <paramref name="folder"/>: <see cref="_SaveFileName"/> is appended
    /// to it and must stay inside it (no "..", absolute path or symbolic link leading out).</summary>
    private string? Confined(string folder)
    {
        try
        {
            return DataFiles.Confine(folder, _SaveFileName, $"{Where()}: GameSaveHelper._SaveFileName");
        }
        catch (DataFileException e)
        {
            Log.Error($"Save file refused: {e.Message}; nothing is read, written or deleted.");
            return null;
        }
    }

    /// <summary>A save file name that climbs out of its folder is refused at load and by validate.</summary>
    public FieldFault? CheckFields()
        => DataFiles.NameProblem(_SaveFileName) is { } problem ? new FieldFault(nameof(_SaveFileName), $"'{_SaveFileName}' {problem}") : null;

    private string Where()
    {
        var names = new List<string>();
        for (Transform? t = Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        string path = string.Join("/", names);
        return GameObject.Scene?.Path is { } file ? $"object '{path}' in '{file}'" : $"object '{path}'";
    }

    public override void Update()
    {
        if (_MergeDataFile)
        {
            _MergeDataFile = false;
            // Writes the live record over the copy in the game's data folder, which later loads
            // read into _InternalSaveData; nothing is combined field by field.
            string previous = _FilePath;
            _FilePath = InternalPath ?? "";
            try { SaveData(); }
            finally { _FilePath = previous; }
        }
        if (_SaveData)
        {
            _SaveData = false;
            SaveData();
        }
        if (_DeleteDataFile)
        {
            _DeleteDataFile = false;
            DeleteData();
        }
    }

    /// <summary>
    /// Loads the record from <see cref="_FilePath"/>. No file: nothing changes. A file that cannot
    /// be decoded, decrypted or parsed leaves the live record as it was, is copied aside next to
    /// itself (so that a later save cannot destroy what the player might still recover) and
    /// logs one error; the game goes on.
    /// </summary>
    public void RetrieveData()
    {
        if (_FilePath.Length == 0 || DataFiles.KindOf(_FilePath) is FileKind.Missing or FileKind.Folder) return;
        string text;
        try
        {
            text = DataFiles.ReadText(_FilePath);
        }
        catch (DataFileException e) when (DataFiles.KindOf(_FilePath) is FileKind.Regular)
        {
            // Too large or not text: damage, kept aside like any other.
            string? copy = DataFiles.KeepAside(_FilePath, move: false);
            Log.Error($"Save file damaged: {e.Message}; "
                + (copy is null ? "no copy could be kept" : $"kept a copy at '{copy}'") + "; the current record is kept.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file '{_FilePath}' cannot be read ({e.Message}); the current record is kept.");
            return;
        }
        Log.Info(string.Format("Encrypted:   {0} \n", text));
        SavedData loaded;
        bool decrypted = false;
        try
        {
            string json = EncryptorClass.Decrypt(text);
            decrypted = true;
            Log.Info(string.Format("Decrypted:   {0} \n", json));
            loaded = RecordJson.Deserialize<SavedData>(json);
        }
        catch (SaveConfigException e)
        {
            // The file may be fine; it is the build's key setting that is wrong. Leave it alone.
            Log.Error($"Save file '{_FilePath}' not loaded: {e.Message}");
            return;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException
            or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            // A lone surrogate escape ("\ud800") makes the JSON reader throw InvalidOperationException.
            string? copy = DataFiles.KeepAside(_FilePath, move: false);
            Log.Error($"Save file '{_FilePath}' is damaged ({Reason(e, decrypted)}); "
                + (copy is null ? "no copy could be kept" : $"kept a copy at '{copy}'")
                + "; the current record is kept.");
            return;
        }
        _SavedData = loaded;
        RetrieveInternalFile();
        if (_SavedData._LevelsCompleted > 0) PlayerPrefs.SetInt(DataStrings._Tutorial, 1);
    }

    /// <summary>Reads the record shipped in the game's data folder, if there is one.</summary>
    private void RetrieveInternalFile()
    {
        if (InternalPath is not { } path || DataFiles.KindOf(path) == FileKind.Missing) return;
        try
        {
            string text = DataFiles.ReadText(path);
            Console.Write(string.Format("Encrypted:   {0} \n", text));
            _InternalSaveData = RecordJson.Deserialize<SavedData>(EncryptorClass.Decrypt(text));
            Console.Write(string.Format("Original:   {0} \n", _InternalSaveData.GetType().Name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
            or CryptographicException or JsonException or SaveConfigException
            or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            // The player's own save is already loaded; a bad shipped copy only loses itself.
            Log.Error($"Internal save file '{path}' cannot be read ({e.Message}).");
        }
    }

    /// <summary>Writes the live record to <see cref="_FilePath"/> once the tutorial flag is set,
    /// replacing the file atomically. A failure is logged and the previous file stays whole.</summary>
    public void SaveData()
    {
        if (PlayerPrefs.GetInt(DataStrings._Tutorial, 0) == 0 || _FilePath.Length == 0) return;
        if (_SavedData is null)
        {
            // Writing a blank record here would wipe the player's progress on disk.
            Log.Error($"Save file '{_FilePath}' not written: there is no live record.");
            return;
        }
        try
        {
            // The texts and the log lines are built in buffers kept for the next save.
            var texts = Texts;
            RecordJson.Write(_SavedData, texts.Json);
            Log.Info(texts.LogLine("Original:   ", texts.Json.Span));
            EncryptorClass.Encrypt(texts.Json.Span, texts.Encrypted);
            Log.Info(texts.LogLine("Encrypted:   ", texts.Encrypted.Span));
            AtomicFile.WriteAllText(_FilePath, texts.Encrypted.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SaveConfigException or CryptographicException)
        {
            Log.Error($"Save file '{_FilePath}' not written: {e.Message}");
        }
    }

    /// <summary>Deletes the file at <see cref="_FilePath"/> if there is one.</summary>
    public void DeleteData()
    {
        try
        {
            if (_FilePath.Length > 0 && DataFiles.KindOf(_FilePath) is FileKind.Regular or FileKind.Link) File.Delete(_FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file '{_FilePath}' not deleted: {e.Message}");
        }
    }

    /// <summary>Keeps a completed level's stars (the best so far) in the record and writes the file.</summary>
    public void RecordStars(string contentId, int stars)
    {
        if (_SavedData is null) return;
        LevelStarsRecord.Record(_SavedData, contentId, stars);
        SaveData();
    }

    /// <summary>The extra-stars step: a light haptic, the count kept, the star panel hidden 0.5 s later.</summary>
    public void GetExtraStars(int stars)
    {
        if (SoundManager.Instance is { } sound && sound && sound._Vibration) Util.Vibrate(HapticTypes.LightImpact);
        extraStars = stars;
        StartCoroutine(HideStarPanel());
    }

    private IEnumerator HideStarPanel()
    {
        yield return new WaitForSeconds(0.5f);
        Live(_starRequirementPanel)?.GameObject.SetActive(false);
    }

    private static string Reason(Exception e, bool decrypted) => e switch
    {
        FormatException when !decrypted => "not Base64 text",
        CryptographicException => "cannot be decrypted: " + e.Message,
        _ => "not a save record: " + e.Message,
    };
}
