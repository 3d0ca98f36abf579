using System.Text.Json;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Where the save file's key and IV come from: the environment variables
/// <see cref="KeyVariable"/> and <see cref="IvVariable"/> when set, otherwise
/// <c>config/save.json</c> in the game's data folder (<c>{"saveKey": "...", "saveIv": "..."}</c>).
/// The key is 32 ASCII characters and the IV 16. Neither value is ever written to the log: a
/// faulty setting is reported by where it came from and what is wrong with it.
/// </summary>
public static class SaveCipherConfig
{
    public const string KeyVariable = "FLETCH_SAVE_KEY";
    public const string IvVariable = "FLETCH_SAVE_IV";
    public const int KeyLength = 32;
    public const int IvLength = 16;

    /// <summary>The configuration file, relative to the data folder.</summary>
    public static readonly string RelativePath = Path.Combine("config", "save.json");

    /// <summary>Reads the pair; throws <see cref="SaveConfigException"/> when it is missing or malformed.</summary>
    public static (string Key, string Iv) Resolve()
    {
        string? key = Environment.GetEnvironmentVariable(KeyVariable);
        string? iv = Environment.GetEnvironmentVariable(IvVariable);
        string keyFrom = KeyVariable, ivFrom = IvVariable;
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(iv))
        {
            var file = Path.Combine(Application.DataPath, RelativePath);
            var (fileKey, fileIv) = ReadFile(file);
            if (string.IsNullOrEmpty(key)) { key = fileKey; keyFrom = file + " (saveKey)"; }
            if (string.IsNullOrEmpty(iv)) { iv = fileIv; ivFrom = file + " (saveIv)"; }
        }
        Check(key, KeyLength, keyFrom);
        Check(iv, IvLength, ivFrom);
        return (key!, iv!);
    }

    private static (string? Key, string? Iv) ReadFile(string file)
    {
        if (!File.Exists(file)) return (null, null);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SaveConfigException($"{file} is not a JSON object.");
            return (Text(doc.RootElement, "saveKey"), Text(doc.RootElement, "saveIv"));
        }
        catch (JsonException e)
        {
            // Only the position: the parser's own message may quote a piece of the file.
            throw new SaveConfigException($"{file} is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveConfigException($"{file} cannot be read: {e.Message}");
        }
    }

    private static string? Text(JsonElement root, string name)
        => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static void Check(string? value, int length, string from)
    {
        if (string.IsNullOrEmpty(value))
            throw new SaveConfigException($"No save cipher setting found (looked in {from}).");
        if (value.Length != length || value.Any(c => c < 0x20 || c > 0x7E))
            throw new SaveConfigException($"The save cipher setting from {from} must be {length} printable ASCII characters (it has {value.Length} characters).");
    }
}

/// <summary>The save file's key or IV is missing or malformed; the message never holds either value.</summary>
public sealed class SaveConfigException(string message) : Exception(message);
