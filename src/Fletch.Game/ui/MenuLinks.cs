using System.Text.Json;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The four links of the menus, as configuration: <c>config/links.json</c> in the game's data
/// folder (<c>{"playStoreUrl", "appStoreUrl", "privacyPolicyUrl", "instagramPageUrl"}</c>), each
/// overridable by an environment variable. A missing or unreadable file leaves the links empty
/// (the menu then opens nothing) and says so once in the log, without quoting any link.
/// </summary>
public static class MenuLinks
{
    public static readonly string RelativePath = Path.Combine("config", "links.json");

    public const string PlayStoreVariable = "FLETCH_PLAY_STORE_URL";
    public const string AppStoreVariable = "FLETCH_APP_STORE_URL";
    public const string PrivacyPolicyVariable = "FLETCH_PRIVACY_POLICY_URL";
    public const string InstagramPageVariable = "FLETCH_INSTAGRAM_PAGE_URL";

    public readonly record struct Values(string PlayStore, string AppStore, string PrivacyPolicy, string InstagramPage);

    // One reference, written whole, so a thread never reads one folder's path with another's links.
    private sealed record Cached(string Path, Values Links);

    private static Cached? _cache;

    /// <summary>The links for the current data folder; the file is read once per folder.</summary>
    public static Values Current
    {
        get
        {
            var file = System.IO.Path.Combine(Application.DataPath, RelativePath);
            var c = _cache;
            if (c is null || c.Path != file) _cache = c = new Cached(file, ReadFile(file));
            var v = c.Links;
            return new Values(
                Env(PlayStoreVariable) ?? v.PlayStore,
                Env(AppStoreVariable) ?? v.AppStore,
                Env(PrivacyPolicyVariable) ?? v.PrivacyPolicy,
                Env(InstagramPageVariable) ?? v.InstagramPage);
        }
    }

    private static string? Env(string name)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    private static Values ReadFile(string file)
    {
        var empty = new Values("", "", "", "");
        if (!File.Exists(file))
        {
            Log.Warning($"No menu links: {file} is missing.");
            return empty;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"No menu links: {file} is not a JSON object.");
                return empty;
            }
            return new Values(Text(root, "playStoreUrl"), Text(root, "appStoreUrl"), Text(root, "privacyPolicyUrl"), Text(root, "instagramPageUrl"));
        }
        catch (JsonException e)
        {
            Log.Warning($"No menu links: {file} is not valid JSON (line {e.LineNumber + 1}).");
            return empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No menu links: {file} cannot be read ({e.GetType().Name}).");
            return empty;
        }
    }

    private static string Text(JsonElement root, string name)
        => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
