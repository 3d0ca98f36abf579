/*
 * Turns a seed, a difficulty and a catalogue of segments into the JSON document of one level, with
 * the route through it. Layout first picks the plan of segments, then walks it with a running z:
 * Place copies each segment's objects to that z under new ids, and Ground, Walls, Finish and Theme
 * add the frame around them. The steps append to one shared array of objects and take numbered ids
 * from a per-thread counter that Layout resets. One random generator serves all the choices, so
 * adding, removing or moving a draw changes the levels that existing seeds give.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Fletch.Game;

/// <summary>A level laid out by <see cref="LevelGenerator"/>: its file's objects and the route through it.</summary>
public sealed record GeneratedLevel(int Seed, int Difficulty, JsonObject Document, (float Z, float X, float Y)[] Route, float FinishZ)
{
    /// <summary>
    /// Serialised again at each read, so a change made to Document afterwards shows here.
    /// </summary>
    public string Text => Document.ToJsonString();
}

/// <summary>
/// Lays out a level from the course segments: one beat that frees a hostage, more beats as the
/// difficulty rises (bands 1 to 5 unlock the segments authored for them), and a closing threat
/// on the centre line; then ground, side walls, the finish line, the runway of multiplier
/// tiles and the colours. The same seed and difficulty always give the same level. Every id
/// starts with <see cref="IdPrefix"/>.
/// </summary>
public static class LevelGenerator
{
    public const int MinDifficulty = 1, MaxDifficulty = 5;
    public const string IdPrefix = "endless-";
    /// <summary>
    /// GeneratedLevelSource looks the level up by this same id after loading, so the two must
    /// change together.
    /// </summary>
    private const string Root = IdPrefix + "level";
    private const float FirstZ = 16f, WallX = 5.6f, CourseWidth = 11f;

    private static readonly string[][] Palettes =
    [
        ["#8FD96B", "#5FAE4A", "#F2F4FF", "#7B8CFF", "#6C7BD8"],
        ["#F7C873", "#D99A4E", "#FFF6E8", "#FF7B54", "#E76F51"],
        ["#A8E6CF", "#56C596", "#FFFFFF", "#329D9C", "#205072"],
        ["#CDB4DB", "#9D7BB8", "#FFF0FA", "#8A3FE0", "#5E3C99"],
        ["#FFD6A5", "#FDBA74", "#FFFBEB", "#F94144", "#F3722C"],
    ];

    /// <summary>
    /// Matched by position with the colours of a palette: entry 0 of each row above colours
    /// "Ground", entry 4 "Runway". Each row needs a colour for each name here.
    /// </summary>
    private static readonly string[] PaletteMaterials = ["Ground", "GroundSide", "Wall", "WallTrim", "Runway"];

    public static GeneratedLevel Layout(IReadOnlyList<CourseSegment> catalogue, int seed, int difficulty)
    {
        if (difficulty is < MinDifficulty or > MaxDifficulty)
            throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, $"difficulty is {MinDifficulty} to {MaxDifficulty}");
        var rng = new Random(seed);
        // The counter outlives a call, so without this reset a second layout on the same thread
        // would get other ids for the same seed.
        _uid = 0;
        var usable = catalogue.Where(s => s.Band <= difficulty).ToList();
        var hostages = usable.Where(s => s.Kind == "hostage").ToList();
        // Hostage segments count as beats too, so the check below for at least one hostage also
        // ensures that there is a beat to draw.
        var beats = usable.Where(s => s.Kind is "beat" or "hostage").ToList();
        var threats = usable.Where(s => s.Kind == "threat").ToList();
        if (hostages.Count == 0 || threats.Count == 0)
            throw new InvalidDataException($"the course segments have no hostage beat or no closing threat for difficulty {difficulty}");

        var plan = new List<CourseSegment>();
        // Difficulty 1 gives two beats and difficulty 5 gives six; the closing threat comes on
        // top.
        int count = 1 + difficulty;
        for (int k = 0; k < count; k++)
        {
            CourseSegment next;
            // Draws again while the pick equals the beat just before it. With a single usable beat
            // the repeat is accepted, as the loop would otherwise not end.
            do next = beats[rng.Next(beats.Count)];
            while (plan.Count > 0 && next == plan[^1] && beats.Count > 1);
            plan.Add(next);
        }
        // Overwrites a random beat instead of adding one, so the count holds. No neighbour can be
        // the same segment, since this runs only when the plan has no hostage beat.
        if (!plan.Any(s => s.Kind == "hostage")) plan[rng.Next(plan.Count)] = hostages[rng.Next(hostages.Count)];
        plan.Add(threats[rng.Next(threats.Count)]);

        var objects = new JsonArray();
        var route = new List<(float Z, float X, float Y)> { (0, 0, 2) };
        // The root is written inactive, and it refers to the finish line by an id whose object
        // Finish adds further down.
        objects.Add(Obj(Root, "Level_Endless", null, comps: new JsonObject
        {
            ["LevelDetailScript"] = new JsonObject { ["_Name"] = "Endless", ["_FinishLine"] = Ref(IdPrefix + "finish") },
        }, active: false));
        float z = FirstZ;
        int points = 0;
        var gaps = new List<float>();
        for (int k = 0; k < plan.Count; k++)
        {
            var seg = plan[k];
            var side = seg.Sides[rng.Next(seg.Sides.Length)];
            // Route points may lie before the segment's own start. If the route so far ends at 50
            // and this side begins at -3, lead is 3 and z becomes at least 55, which puts the
            // first point at 52, two units on. Each side needs at least one route point.
            float lead = MathF.Max(0f, -side.Route[0].Z);
            z = MathF.Max(z, route[^1].Z + lead + 2f);
            Place(objects, seg, side, k + 1, z);
            route.AddRange(side.Route.Select(p => (p.Z + z, p.X, p.Y)));
            points += side.Points;
            float gap = 6f + rng.Next(0, 7);
            // Marks a spot before this segment's start, half of the gap just drawn: with z at 40
            // and a gap of 8 it is 36. The full gap is added after the segment.
            gaps.Add(z - gap / 2f);
            z += seg.Length + gap;
        }
        float finish = MathF.Round(route[^1].Z + 14f);
        route.Add((finish, 0, 2));

        // Ground, with a gap between every other pair of beats.
        float g0 = -6f;
        // Each break is 6 units long, centred on the marked spot: 36 leaves out 33 to 39. The
        // first two segments share unbroken ground; three segments give one break (k = 2), seven
        // give three (k = 2, 4, 6).
        for (int k = 2; k < gaps.Count; k += 2)
        {
            objects.Add(Ground(g0, gaps[k] - 3f));
            g0 = gaps[k] + 3f;
        }
        // Stops 24 units before the finish because Finish lays the ground from there on.
        objects.Add(Ground(g0, finish - 24f));
        Walls(objects, -6f, finish + 14f);
        // Integer arithmetic: 30 points give 300 / 6 + 4 = 54 tiles, while 19 points give 31 + 4 =
        // 35 and so the minimum of 36.
        Finish(objects, finish, Math.Max(36, points * 10 / 6 + 4));
        Theme(objects, Palettes[rng.Next(Palettes.Length)]);
        return new GeneratedLevel(seed, difficulty, new JsonObject { ["objects"] = objects }, route.ToArray(), finish);
    }

    // ------------------------------------------------------------------ segments

    private static void Place(JsonArray objects, CourseSegment seg, CourseSegment.Side side, int k, float z0)
    {
        // The place in the plan is part of each id ("endless-b2-"), so a segment used twice in one
        // level does not clash with itself.
        string prefix = IdPrefix + "b" + k.ToString(CultureInfo.InvariantCulture) + "-";
        string section = prefix + "section", sub = prefix + "sub";
        objects.Add(Obj(section, "Section_" + k.ToString(CultureInfo.InvariantCulture), Root, comps: new JsonObject { ["SectionDetails"] = new JsonObject() }));
        objects.Add(Obj(sub, "SubSection_" + k.ToString(CultureInfo.InvariantCulture), section,
            comps: new JsonObject { ["SubSectionDetail"] = new JsonObject { ["_MaxPathLength"] = 60 } }));
        objects.Add(Obj(sub + "-target", "Target", sub, pos: [0, 2, 10 + z0]));
        // Holds the ids as authored, before the prefix, because references inside the segment
        // still use that form when Rewrite meets them.
        var local = side.Objects.Select(o => (string)o!["id"]!).ToHashSet(StringComparer.Ordinal);
        foreach (var node in side.Objects)
        {
            // A JSON node can have only one parent, and the catalogue's own objects must stay
            // unchanged for the next use, so the copy is edited instead.
            var o = node!.DeepClone().AsObject();
            o["id"] = prefix + (string)o["id"]!;
            string parent = (string)o["parent"]!;
            // Only objects directly under a placeholder parent move by z0. Deeper ones have
            // positions relative to another object of the segment and move with it; shifting them
            // too would count z0 twice.
            bool placed = parent is "section" or "sub" or "level";
            o["parent"] = parent switch { "section" => section, "sub" => sub, "level" => Root, _ => prefix + parent };
            if (placed)
            {
                var pos = o["position"]?.AsArray() ?? new JsonArray(0, 0, 0);
                float pz = F(pos[2]!) + z0;
                // Keeps a section trigger at z = 4 or later: one authored at -14 in a segment at
                // 16 would land at 2 and is put at 4.
                if (o["components"]?["SectionTrigger"] is not null) pz = MathF.Max(4f, pz);
                o["position"] = new JsonArray(pos[0]!.DeepClone(), pos[1]!.DeepClone(), N(pz));
            }
            Rewrite(o, prefix, local, z0);
            objects.Add(o);
        }
    }

    /// <summary>Points references to local ids at their new ids, and moves course-space waypoints along z.</summary>
    private static void Rewrite(JsonNode? node, string prefix, HashSet<string> local, float z0)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["ref"] is JsonValue r && r.TryGetValue(out string? target))
                {
                    // A reference may go on into an object after a slash. Only the part before it
                    // is compared with the local ids, so "gate/door" gets the prefix if "gate" is
                    // local; references to other ids stay as they are.
                    int slash = target.IndexOf('/');
                    string head = slash < 0 ? target : target[..slash];
                    if (local.Contains(head)) o["ref"] = prefix + target;
                }
                // Matches at the object that holds the component by name, so each list is shifted
                // once although the walk below goes through its points again.
                ShiftPoints(o["PathFollower"]?["Waypoints"], z0);
                ShiftPoints(o["AnimateObj"]?["_Positions"], z0);
                foreach (var (_, v) in o.ToList()) Rewrite(v, prefix, local, z0);
                break;
            case JsonArray a:
                foreach (var v in a) Rewrite(v, prefix, local, z0);
                break;
        }
    }

    /// <summary>
    /// Does nothing when the list is missing, and changes only the third number, z, of each point.
    /// </summary>
    private static void ShiftPoints(JsonNode? points, float z0)
    {
        if (points is not JsonArray a) return;
        foreach (var p in a.OfType<JsonArray>()) p[2] = N(F(p[2]!) + z0);
    }

    // ------------------------------------------------------------------ frame of the course

    [ThreadStatic] private static int _uid;

    /// <summary>
    /// Covers z0 to z1 from its middle: -6 to 30 gives a length of 36 centred at 12. Collider, top
    /// and side all get their length from len and must change together.
    /// </summary>
    private static JsonObject Ground(float z0, float z1)
    {
        float len = z1 - z0;
        return Inst(Id("ground"), "prefabs/Ground.prefab.json", Root, [0, -0.5f, (z0 + z1) / 2f], new JsonObject
        {
            ["ground"] = new JsonObject { ["components"] = new JsonObject { ["BoxCollider"] = new JsonObject { ["Size"] = V(CourseWidth, 1, len) } } },
            ["top"] = new JsonObject { ["scale"] = V(CourseWidth, 1, len) },
            ["side"] = new JsonObject { ["scale"] = V(CourseWidth + 0.2f, 2, len + 0.2f) },
        });
    }

    /// <summary>
    /// Runs the whole course in one piece per side, across the breaks in the ground too.
    /// </summary>
    private static void Walls(JsonArray objects, float z0, float z1)
    {
        float len = z1 - z0;
        foreach (float x in new[] { -WallX, WallX })
            objects.Add(Inst(Id("wall"), "prefabs/Wall.prefab.json", Root, [x, 0, (z0 + z1) / 2f], new JsonObject
            {
                ["wall"] = new JsonObject { ["components"] = new JsonObject { ["BoxCollider"] = new JsonObject { ["Size"] = V(0.6f, 3, len) } } },
                ["body"] = new JsonObject { ["scale"] = V(0.6f, 3, len) },
                ["trim"] = new JsonObject { ["scale"] = V(0.7f, 0.15f, len + 0.05f) },
            }));
    }

    /// <summary>
    /// The runway begins where the last ground ends, 14 units past the finish line.
    /// </summary>
    private static void Finish(JsonArray objects, float z, int tiles)
    {
        objects.Add(Inst(IdPrefix + "finish", "prefabs/FinishLine.prefab.json", Root, [0, 0.05f, z], null));
        objects.Add(Ground(z - 24f, z + 14f));
        objects.Add(Obj(IdPrefix + "runway", "Runway", Root, pos: [0, 0, z + 14f], comps: new JsonObject { ["TileChilds"] = new JsonObject() }));
        // A child of the level root, so its z includes the runway's start, unlike the tiles, which
        // count from the runway. With 36 tiles its centre is 108 past that start and its length
        // 222, while the last tile is at 210.
        objects.Add(Obj(IdPrefix + "runway-floor", "RunwayFloor", Root, pos: [0, -0.3f, z + 14f + 3f * tiles], scale: [10, 0.5f, 6f * tiles + 6f],
            comps: Mesh("cube", "Runway")));
        for (int k = 0; k < tiles; k++)
        {
            // Tile 0 is worth 1 and tile 35 is worth 8. Rounding removes floating-point residue,
            // so the stored value and the label agree.
            double mult = Math.Round(1 + 0.2 * k, 1);
            string text = mult.ToString("0.#", CultureInfo.InvariantCulture);
            var tile = Inst(IdPrefix + "tile-" + k.ToString(CultureInfo.InvariantCulture), "prefabs/BonusTile.prefab.json", IdPrefix + "runway",
                [0, 0, 6f * k], new JsonObject
                {
                    ["tile"] = new JsonObject
                    {
                        ["components"] = new JsonObject
                        {
                            ["BonusTile"] = new JsonObject { ["_Multiplier"] = mult, ["_TextVal"] = mult },
                            ["MeshRenderer"] = new JsonObject { ["SharedMaterial"] = "materials/Tile" + (k % 10 + 1).ToString(CultureInfo.InvariantCulture) + ".json" },
                        },
                    },
                    ["label-text"] = new JsonObject { ["components"] = new JsonObject { ["Text"] = new JsonObject { ["Value"] = text + "X" } } },
                });
            // Inst writes no name, so it is added here.
            tile["name"] = "Bonus_" + text;
            objects.Add(tile);
        }
    }

    private static void Theme(JsonArray objects, string[] palette)
    {
        var details = new JsonArray();
        for (int i = 0; i < PaletteMaterials.Length; i++)
            details.Add(new JsonObject
            {
                ["_Mats"] = new JsonArray("materials/" + PaletteMaterials[i] + ".json"),
                ["_Color"] = palette[i],
                ["_Levels"] = new JsonArray(0),
            });
        objects.Add(Obj(IdPrefix + "theme", "Theme", Root, comps: new JsonObject
        {
            ["ColorManager"] = new JsonObject { ["_MatDetails"] = details },
            ["EnvironmentManager"] = new JsonObject
            {
                ["_EnvDetails"] = new JsonArray(new JsonObject { ["_ShadowStrength"] = 0.6, ["_ObjsToEnable"] = new JsonArray(), ["_Levels"] = new JsonArray(0) }),
            },
        }));
    }

    // ------------------------------------------------------------------ JSON helpers

    private static string Id(string kind) => IdPrefix + kind + "-" + (++_uid).ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes only the keys that are given, and "active" only when false.
    /// </summary>
    private static JsonObject Obj(string id, string name, string? parent, float[]? pos = null, float[]? scale = null, JsonObject? comps = null, bool active = true)
    {
        var o = new JsonObject { ["id"] = id, ["name"] = name };
        if (parent is not null) o["parent"] = parent;
        if (!active) o["active"] = false;
        if (pos is not null) o["position"] = V(pos);
        if (scale is not null) o["scale"] = V(scale);
        if (comps is not null) o["components"] = comps;
        return o;
    }

    private static JsonObject Inst(string id, string template, string parent, float[] pos, JsonObject? overrides)
    {
        var o = new JsonObject { ["id"] = id, ["parent"] = parent, ["template"] = template, ["position"] = V(pos) };
        if (overrides is not null) o["overrides"] = overrides;
        return o;
    }

    private static JsonObject Mesh(string kind, string material) => new()
    {
        ["MeshFilter"] = new JsonObject { ["SharedMesh"] = "builtin/" + kind },
        ["MeshRenderer"] = new JsonObject { ["SharedMaterial"] = "materials/" + material + ".json" },
    };

    private static JsonObject Ref(string id) => new() { ["ref"] = id };

    private static JsonArray V(params float[] v) => new(v.Select(c => (JsonNode)N(c)).ToArray());

    /// <summary>
    /// Goes through the JSON text because a node may hold a parsed number or a double made by N,
    /// and a typed read as float would fail on the latter.
    /// </summary>
    private static float F(JsonNode n) => float.Parse(n.ToJsonString(), CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounding after widening to double keeps the text short: 0.7f widens to about 0.69999999 and
    /// is written as 0.7.
    /// </summary>
    private static JsonNode N(float v) => JsonValue.Create(Math.Round((double)v, 3))!;
}
