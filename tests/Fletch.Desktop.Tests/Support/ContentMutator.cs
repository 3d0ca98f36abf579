/*
 * Picks one kind of damage at random and applies it to a copy of the file's bytes, returning the
 * result with a short description for failure messages. Flips, cuts and bad text work on the raw
 * bytes, so they need no valid JSON. The other kinds parse the file, list its values as slots of
 * parent, key and value, change one place and write the tree out again. Input that does not parse,
 * or has nothing to change, is cut in half instead.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fletch.Desktop.Tests.Support;

/// <summary>
/// Damages a content file the ways a disk, a careless edit or a hostile author would: flipped
/// bytes, a cut, a value of the wrong type, a duplicated key, huge and non-finite numbers, deep
/// nesting, invalid text, and paths that point out of the content folder. Seeded: the same seed
/// and file give the same damage.
/// </summary>
internal static class ContentMutator
{
    /// <summary>
    /// Mutate draws a kind by its index here, so adding or reordering entries changes what a given
    /// seed does. A name without a case of its own in Mutate ends up in the default branch,
    /// duplicate-key.
    /// </summary>
    public static readonly string[] Kinds = ["flip", "truncate", "wrong-type", "duplicate-key", "number", "deep", "bad-text", "path"];

    /// <summary>
    /// JSON has no literal for non-finite numbers, so those are quoted strings. 2147483648 is one
    /// more than an int can hold, and 1e39 is beyond the range of a float.
    /// </summary>
    private static readonly string[] Numbers = ["1e39", "-1e300", "1e30", "3.4028235e38", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "2147483648", "-2147483649", "1e-45", "0", "-1"];

    private static readonly string[] Paths =
        ["/etc/passwd", "../../../../etc/passwd", "../outside.json", "levels/../../outside.level.json", "/proc/self/mem", "", "levels/", "scenes/Main.scene.json", "prefabs/Stickman.prefab.json", "nope/missing.json"];

    /// <summary>The damaged bytes of <paramref name="original"/>, and what was done.</summary>
    public static (byte[] Bytes, string What) Mutate(byte[] original, Random rng)
    {
        var kind = Kinds[rng.Next(Kinds.Length)];
        switch (kind)
        {
            case "flip":
            {
                var b = (byte[])original.Clone();
                int n = 1 + rng.Next(8);
                for (int i = 0; i < n && b.Length > 0; i++) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return (b, $"flip {n} bit(s)");
            }
            case "truncate":
            {
                // The cut lies below the length, so a file that is not empty loses at least its
                // last byte.
                int at = original.Length == 0 ? 0 : rng.Next(original.Length);
                return (original[..at], $"truncate at {at}");
            }
            case "bad-text":
            {
                var b = original.ToList();
                int at = rng.Next(b.Count + 1);
                // 0xC3 opens a two-byte UTF-8 sequence, 0xFF and 0xFE never occur in UTF-8, and
                // the last choice is the six plain characters of an escape for a lone surrogate.
                byte[] bad = rng.Next(3) switch { 0 => [0xC3], 1 => [0xFF, 0xFE], _ => Encoding.UTF8.GetBytes("\\ud800") };
                b.InsertRange(at, bad);
                return (b.ToArray(), $"insert {Convert.ToHexString(bad)} at {at}");
            }
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(original);
        }
        catch (JsonException)
        {
            return (original[..(original.Length / 2)], "truncate (not JSON to begin with)");
        }
        var slots = new List<(JsonNode? Parent, object Key, JsonNode? Value)>();
        Collect(root, slots);
        // The root has no parent and so is no slot: a bare number, {} or [] leaves the list empty.
        if (slots.Count == 0) return (original[..(original.Length / 2)], "truncate (no values)");
        string text;
        switch (kind)
        {
            case "wrong-type":
            {
                var (parent, key, value) = Pick(slots, rng, _ => true);
                string[] others = ["\"x\"", "7", "true", "null", "[]", "{}", "[1, 2]", "{\"a\": 1}"];
                // The path is taken before Set, because a replaced node loses its parent and with
                // it its place in the document.
                var where = PathOf(value, parent, key);
                Set(parent, key, JsonNode.Parse(others[rng.Next(others.Length)]));
                return (Bytes(root), $"wrong type at {where}");
            }
            case "number":
            {
                var (parent, key, value) = Pick(slots, rng, v => v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number);
                var n = Numbers[rng.Next(Numbers.Length)];
                var where = PathOf(value, parent, key);
                Set(parent, key, JsonNode.Parse(n));
                return (Bytes(root), $"number {n} at {where}");
            }
            case "path":
            {
                var (parent, key, value) = Pick(slots, rng, v => v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String && (jv.GetValue<string>().Contains('/') || jv.GetValue<string>().EndsWith(".json", StringComparison.Ordinal)));
                var p = Paths[rng.Next(Paths.Length)];
                var where = PathOf(value, parent, key);
                Set(parent, key, JsonValue.Create(p));
                return (Bytes(root), $"path '{p}' at {where}");
            }
            case "deep":
            {
                var (parent, key, value) = Pick(slots, rng, _ => true);
                int depth = 60 + rng.Next(2000);
                const string Marker = "\"__deep__\"";
                var where = PathOf(value, parent, key);
                // A marker string holds the place and is swapped for brackets in the finished
                // text, so the nesting never has to go through the JSON parser or writer. A depth
                // of 3 would give [[[]]].
                Set(parent, key, JsonValue.Create("__deep__"));
                text = root!.ToJsonString().Replace(Marker, new string('[', depth) + new string(']', depth));
                return (Encoding.UTF8.GetBytes(text), $"nesting {depth} deep at {where}");
            }
            default: // duplicate-key
            {
                var objects = slots.Select(s => s.Value).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                // The root is not among the slots, so it is added here as a candidate.
                if (root is JsonObject ro && ro.Count > 0) objects.Add(ro);
                if (objects.Count == 0) return (original[..(original.Length / 2)], "truncate (no objects)");
                var target = objects[rng.Next(objects.Count)];
                var first = target.First();
                const string Marker = "__dup__";
                // A JsonObject cannot hold a key twice, so the copy goes in under a marker name
                // that is renamed in the text: {"a":1,"b":2} becomes {"a":1,"b":2,"a":1}. The
                // clone is needed because a node can have only one parent.
                target[Marker] = first.Value?.DeepClone();
                text = root!.ToJsonString().Replace($"\"{Marker}\"", JsonSerializer.Serialize(first.Key));
                return (Encoding.UTF8.GetBytes(text), $"duplicate key '{first.Key}'");
            }
        }
    }

    private static byte[] Bytes(JsonNode? root) => Encoding.UTF8.GetBytes(root?.ToJsonString() ?? "null");

    /// <summary>
    /// Lists a container's entries depth first, nulls included; object entries carry a string key
    /// and array entries an int index, which Set relies on for its casts.
    /// </summary>
    private static void Collect(JsonNode? node, List<(JsonNode?, object, JsonNode?)> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList()) { into.Add((o, k, v)); Collect(v, into); }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) { into.Add((a, i, a[i])); Collect(a[i], into); }
                break;
        }
    }

    private static (JsonNode? Parent, object Key, JsonNode? Value) Pick(List<(JsonNode? Parent, object Key, JsonNode? Value)> slots, Random rng, Func<JsonNode?, bool> fits)
    {
        // When no value fits, any slot will do, so a file without numbers still gets a number put
        // somewhere. The list must not be empty.
        var fitting = slots.Where(s => fits(s.Value)).ToList();
        var from = fitting.Count > 0 ? fitting : slots;
        return from[rng.Next(from.Count)];
    }

    private static void Set(JsonNode? parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else if (parent is JsonArray a) a[(int)key] = value;
    }

    /// <summary>
    /// A JSON null is a null reference with no path of its own, so its place is built from the
    /// parent: key b under $.a gives $.a/b.
    /// </summary>
    private static string PathOf(JsonNode? value, JsonNode? parent, object key) => value?.GetPath() ?? (parent?.GetPath() + "/" + key);
}
