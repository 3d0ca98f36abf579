using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fletch.Engine;

/// <summary>
/// Preferences in a JSON file, written atomically (a temporary file, then a rename) after every
/// change, so that a crash never leaves a half-written file. Format:
/// <c>{"ints": {...}, "floats": {...}, "strings": {...}}</c>.
/// Damage never costs the player silently: a file that is not JSON (or not UTF-8, or huge) is
/// moved aside and the game starts from defaults; a file that is JSON but holds anything else
/// (an unknown or doubled section, a section or value of the wrong kind, a doubled key) is copied
/// aside and its readable values are kept. Either way one warning names the file and the copy.
/// When no copy can be kept, the file is never written over. A failed write is logged and the
/// values stay in memory; the game goes on. A path that is a folder, a pipe or a device cannot
/// be used at all (<see cref="DataFileException"/>).
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private static readonly (string Name, PrefKind Kind)[] Sections = [("ints", PrefKind.Int), ("floats", PrefKind.Float), ("strings", PrefKind.String)];

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private bool _keepFile;
    private string? _lastWriteError;

    public FilePreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was kept aside, if one was found at start.</summary>
    public string? QuarantinedPath { get; private set; }

    public bool TryGet(string key, out PrefValue value) => _values.TryGetValue(key, out value);

    public void Set(string key, PrefValue value)
    {
        if (value.Kind == PrefKind.Float && !float.IsFinite(value.Float))
        {
            // JSON cannot hold it, and no setting of the game means infinity.
            Log.Warning($"Preference '{key}' not set: {value.Float} is not a finite number.");
            return;
        }
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public bool Delete(string key)
    {
        if (!_values.Remove(key)) return false;
        Save();
        return true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public void Save()
    {
        if (_keepFile) return;
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize());
            _lastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged once per kind of failure: a full disk must not flood the log at every change.
            if (_lastWriteError == e.Message) return;
            _lastWriteError = e.Message;
            Log.Error($"Preferences not saved to '{FilePath}': {e.Message}; they are kept until the game ends.");
        }
    }

    private string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v.Kind)
            {
                case PrefKind.Int: ints[k] = v.Int; break;
                case PrefKind.Float: floats[k] = v.Float; break;
                default: strings[k] = v.Text; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private void Load()
    {
        AtomicFile.RemoveLeftovers(FilePath);
        switch (DataFiles.KindOf(FilePath))
        {
            case FileKind.Missing: return;
            case FileKind.Folder: throw new DataFileException($"preferences file '{FilePath}' is a folder, not a file");
            case FileKind.Other: throw new DataFileException($"preferences file '{FilePath}' is not a regular file");
        }
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(DataFiles.ReadText(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            ReadSections(doc.RootElement, problems);
        }
        catch (Exception e) when (e is JsonException or DataFileException or InvalidOperationException)
        {
            // InvalidOperationException: a section name that is not valid Unicode ("\ud800").
            _values.Clear();
            SetAside(move: true, e.Message, "started from defaults");
            return;
        }
        if (problems.Count > 0)
            SetAside(move: false, problems[0] + (problems.Count > 1 ? $" and {problems.Count - 1} more" : ""), "kept the readable values");
    }

    private void ReadSections(JsonElement root, List<string> problems)
    {
        var seenSections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            int index = Array.FindIndex(Sections, s => s.Name == section.Name);
            if (index < 0) { problems.Add($"unknown section '{section.Name}'"); continue; }
            if (!seenSections.Add(section.Name)) { problems.Add($"section '{section.Name}' appears twice"); continue; }
            if (section.Value.ValueKind != JsonValueKind.Object) { problems.Add($"section '{section.Name}' is not an object"); continue; }
            var kind = Sections[index].Kind;
            foreach (var entry in section.Value.EnumerateObject())
            {
                try
                {
                    if (_values.ContainsKey(entry.Name)) { problems.Add($"'{entry.Name}' appears twice"); continue; }
                    if (Read(entry.Value, kind) is { } value) _values[entry.Name] = value;
                    else problems.Add($"'{section.Name}.{entry.Name}' is not a {Noun(kind)}");
                }
                catch (InvalidOperationException)
                {
                    problems.Add($"an entry of '{section.Name}' holds text that is not valid Unicode");
                }
            }
        }
    }

    private static PrefValue? Read(JsonElement v, PrefKind kind) => kind switch
    {
        PrefKind.Int => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? PrefValue.Of(i) : null,
        PrefKind.Float => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? PrefValue.Of(f) : null,
        _ => v.ValueKind == JsonValueKind.String ? PrefValue.Of(v.GetString()!) : null,
    };

    private static string Noun(PrefKind kind) => kind switch
    {
        PrefKind.Int => "whole number that fits 32 bits",
        PrefKind.Float => "finite number",
        _ => "text",
    };

    /// <summary>Keeps the damaged file aside; without a copy the file is left alone for good.</summary>
    private void SetAside(bool move, string problem, string outcome)
    {
        QuarantinedPath = DataFiles.KeepAside(FilePath, move);
        if (QuarantinedPath is null)
        {
            _keepFile = true;
            Log.Warning($"Preferences file '{FilePath}' is damaged ({problem}); no copy could be kept, so it is left as it is and changes are not saved.");
            return;
        }
        Log.Warning($"Preferences file '{FilePath}' is damaged ({problem}); kept a copy at '{QuarantinedPath}' and {outcome}.");
    }
}
