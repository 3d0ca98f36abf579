namespace Fletch.Engine;

/// <summary>A stored preference: an integer, a float or a text.</summary>
public readonly record struct PrefValue(PrefKind Kind, long Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);
}

public enum PrefKind { Int, Float, String }

/// <summary>Where preferences live: a JSON file on the desktop, memory in tests.</summary>
public interface IPreferenceStore
{
    bool TryGet(string key, out PrefValue value);
    void Set(string key, PrefValue value);
    bool Delete(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to storage.</summary>
    void Save();
}

public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);

    public bool TryGet(string key, out PrefValue value) => _values.TryGetValue(key, out value);
    public void Set(string key, PrefValue value) => _values[key] = value;
    public bool Delete(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }
}

/// <summary>
/// The player-preferences store. A key holds one kind of value; reading it as another kind gives
/// the default, as reading an absent key does.
/// </summary>
public static class PlayerPrefs
{
    private static IPreferenceStore Store => Services.Preferences;

    public static int GetInt(string key, int defaultValue = 0)
        => Store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? (int)v.Int : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, PrefValue.Of(value));

    public static float GetFloat(string key, float defaultValue = 0f)
        => Store.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public static void SetFloat(string key, float value) => Store.Set(key, PrefValue.Of(value));

    public static string GetString(string key, string defaultValue = "")
        => Store.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? defaultValue : defaultValue;

    public static void SetString(string key, string value) => Store.Set(key, PrefValue.Of(value ?? ""));

    public static bool HasKey(string key) => Store.TryGet(key, out _);

    public static void DeleteKey(string key) => Store.Delete(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
