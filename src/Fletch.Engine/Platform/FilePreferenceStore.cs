using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fletch.Engine;

/// <summary>
/// Preferences in a JSON file, written atomically (a temporary file, then a rename) after every
/// change, so that a crash never leaves a half-written file. A damaged file is moved aside with a
/// log line and the game starts from defaults; the damaged copy stays for the player to recover.
/// Format: <c>{"ints": {...}, "floats": {...}, "strings": {...}}</c>.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public FilePreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? QuarantinedPath { get; private set; }

    public bool TryGet(string key, out PrefValue value) => _values.TryGetValue(key, out value);

    public void Set(string key, PrefValue value)
    {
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

    public void Save() => AtomicFile.WriteAllText(FilePath, Serialize());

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
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (section, kind) in new[] { ("ints", PrefKind.Int), ("floats", PrefKind.Float), ("strings", PrefKind.String) })
            {
                if (root[section] is not JsonObject obj) continue;
                foreach (var (k, node) in obj)
                {
                    _values[k] = kind switch
                    {
                        PrefKind.Int => PrefValue.Of(checked((int)node!.GetValue<long>())),
                        PrefKind.Float => PrefValue.Of(node!.GetValue<float>()),
                        _ => PrefValue.Of(node!.GetValue<string>()),
                    };
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException or NullReferenceException)
        {
            _values.Clear();
            QuarantinedPath = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Move(FilePath, QuarantinedPath, overwrite: true);
            Log.Warning($"Preferences file '{FilePath}' is damaged ({e.Message}); moved it to '{QuarantinedPath}' and started from defaults.");
        }
    }
}

public static class AtomicFile
{
    /// <summary>Writes a whole file so that readers see either the old or the new text, never a part.</summary>
    public static void WriteAllText(string path, string text)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = System.IO.Path.Combine(dir, "." + System.IO.Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
