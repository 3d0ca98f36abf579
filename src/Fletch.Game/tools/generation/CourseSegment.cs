using System.Globalization;
using System.Text.Json.Nodes;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// One course beat as authored data (content/segments/NAME.json, written with the levels): its
/// length along the course, the difficulty band from which it may be used, and per side (the
/// beat and its mirror image) the points it is worth, the route through it and its objects,
/// laid out at z = 0 under the placeholder parents "section", "sub" and "level".
/// </summary>
public sealed class CourseSegment
{
    public const string Folder = "segments";

    public required string Name { get; init; }
    /// <summary>"beat", "hostage" (frees one) or "threat" (closes a level on the centre line).</summary>
    public required string Kind { get; init; }
    public required int Band { get; init; }
    public required float Length { get; init; }
    public required Side[] Sides { get; init; }

    public sealed record Side(int Points, (float Z, float X, float Y)[] Route, JsonArray Objects);

    /// <summary>Every segment under the content folder, by name; a broken file names itself.</summary>
    public static IReadOnlyList<CourseSegment> LoadAll(string? contentRoot = null)
    {
        var dir = Path.Combine(contentRoot ?? Application.DataPath, Folder);
        if (!Directory.Exists(dir)) throw new InvalidDataException($"no course segments in {dir}");
        return Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal).Select(Load).ToList();
    }

    public static CourseSegment Load(string path)
    {
        try
        {
            var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            return new CourseSegment
            {
                Name = (string)o["name"]!,
                Kind = (string)o["kind"]!,
                Band = (int)o["band"]!,
                Length = (float)o["length"]!,
                Sides = o["sides"]!.AsArray().Select(s => new Side(
                    (int)s!["points"]!,
                    s["route"]!.AsArray().Select(p => ((float)p![0]!, (float)p[1]!, (float)p[2]!)).ToArray(),
                    s["objects"]!.AsArray())).ToArray(),
            };
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"{path}: not a course segment ({e.Message})", e);
        }
    }

    public override string ToString() => Name + " (band " + Band.ToString(CultureInfo.InvariantCulture) + ")";
}
