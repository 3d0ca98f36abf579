/*
 * Turns JSON text into animation clips and animator controllers, replacing the names that
 * controller parts use for each other with array indices. ReadClip stands alone, while
 * ReadController gets its clips through the caller's loadClip and works in dependency order:
 * parameters first, then states, then the default state and transitions, since each step looks up
 * names gathered before it. Joint names are collected along the way, as states bind their clips.
 * Content that breaks a rule throws, and the result is constructed last, so a caller gets a whole
 * object or none. Calls share only the constant parse options.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fletch.Engine;

/// <summary>
/// Reads clip and controller files. A clip (<c>*.clip.json</c>):
/// <code>
/// { "length": 1, "loop": true, "times": [0, 0.5],
///   "tracks": { "UpperArm.L": { "rot": [[-20, 0, -8], [20, 0, -8]] },
///               "Hips": { "t": [0, 0.25, 0.5], "pos": [[0, 270, 0], [0, 262, 0], [0, 270, 0]] } },
///   "events": [ { "time": 1, "function": "OnDefendAnimEnd" } ] }
/// </code>
/// Rotations are local Euler degrees (applied z, x, y), positions local rig units; a track's
/// <c>"t"</c> defaults to the clip's <c>"times"</c>. A controller (<c>*.controller.json</c>):
/// <code>
/// { "parameters": [ { "name": "Walk", "type": "trigger" }, { "name": "WalkSpeed", "type": "float", "default": 1 } ],
///   "defaultState": "Idle",
///   "states": [ { "name": "Walk", "tag": "Walk", "clip": "animation/stickman-walk.clip.json",
///                 "speedParameter": "WalkSpeed" },
///               { "name": "Idle", "clips": ["animation/a.clip.json", "animation/b.clip.json"],
///                 "variantParameter": "IdleVariant" } ],
///   "transitions": [ { "from": "Any", "to": "Walk", "when": ["Walk"], "duration": 0.2 },
///                    { "from": ["Walk", "Run"], "to": "Idle", "when": ["Idle"], "exitTime": 0.5 } ] }
/// </code>
/// States: <c>speed</c> (1), <c>loop</c> (the clip's own flag), <c>tag</c> (""). Transitions:
/// <c>from</c> a state, a list of states or "Any"; <c>when</c> conditions as
/// <see cref="AnimatorCondition"/> texts; <c>exitTime</c> (none); <c>duration</c> (0.2 s);
/// <c>canTransitionToSelf</c> (false). Clip paths are relative to <c>content/</c>.
/// </summary>
public static class AnimationJson
{
    public const string AnyState = "Any";
    public const float DefaultTransitionDuration = 0.2f;

    /// <summary>
    /// Lets hand-written files hold comments and a comma after the last element, both of which the
    /// parser rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static AnimationClip ReadClip(string json)
    {
        // The document is disposed on return, so everything taken from it must be copied out
        // before then; the ToArray calls below also force the lazy queries while it is still open.
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        float length = Float(root, "length");
        bool loop = root.TryGetProperty("loop", out var l) && l.GetBoolean();
        float[]? shared = root.TryGetProperty("times", out var ts) ? FloatArray(ts) : null;
        var tracks = new List<AnimationTrack>();
        if (root.TryGetProperty("tracks", out var tr))
        {
            foreach (var p in tr.EnumerateObject())
            {
                // A track's own "t" wins over the clip's "times"; having neither is an error only
                // for a track that needs them, so a clip whose tracks all carry "t" can omit
                // "times".
                float[] times = p.Value.TryGetProperty("t", out var own) ? FloatArray(own)
                    : shared ?? throw new FormatException($"Track '{p.Name}' has no \"t\" and the clip no \"times\".");
                // Null means the track does not animate rotation, which leaves the joint's
                // rotation as it was when sampled. The AnimationTrack constructor rejects a track
                // with neither kind of key, or with a key count that differs from its times.
                Quaternion[]? rot = p.Value.TryGetProperty("rot", out var r)
                    ? r.EnumerateArray().Select(e => EulerMath.FromEuler(Vec3(e))).ToArray() : null;
                Vector3[]? pos = p.Value.TryGetProperty("pos", out var ps)
                    ? ps.EnumerateArray().Select(Vec3).ToArray() : null;
                tracks.Add(new AnimationTrack(p.Name, times, rot, pos));
            }
        }
        var events = new List<AnimationEvent>();
        if (root.TryGetProperty("events", out var ev))
        {
            foreach (var e in ev.EnumerateArray())
            {
                float t = Float(e, "time");
                // Both ends are allowed: with length 1, an event at 1 is accepted and one at 1.2
                // throws. File order is free, as the AnimationClip constructor sorts events by
                // time.
                if (t < 0f || t > length) throw new FormatException($"Event at {t} lies outside the clip (length {length}).");
                events.Add(new AnimationEvent(t, e.GetProperty("function").GetString() ?? throw new FormatException("Event without a function.")));
            }
        }
        return new AnimationClip(length, loop, tracks.ToArray(), events.ToArray());
    }

    /// <summary>Reads a controller; <paramref name="loadClip"/> resolves a clip path.</summary>
    public static AnimatorController ReadController(string json, Func<string, AnimationClip> loadClip)
    {
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;

        var parameters = new List<AnimatorControllerParameter>();
        if (root.TryGetProperty("parameters", out var ps))
        {
            foreach (var p in ps.EnumerateArray())
            {
                string name = Str(p, "name");
                var type = Str(p, "type") switch
                {
                    "float" => AnimatorControllerParameterType.Float,
                    "int" => AnimatorControllerParameterType.Int,
                    "bool" => AnimatorControllerParameterType.Bool,
                    "trigger" => AnimatorControllerParameterType.Trigger,
                    var other => throw new FormatException($"Parameter '{name}': unknown type '{other}'."),
                };
                // Defaults of every type are held as one float: true becomes 1, false 0, and a
                // missing default 0. Int parameters are rounded to a whole number, with halves
                // going to the even neighbour, so 2.5 becomes 2.
                float def = 0f;
                if (p.TryGetProperty("default", out var d))
                    def = d.ValueKind switch
                    {
                        JsonValueKind.True => 1f,
                        JsonValueKind.False => 0f,
                        _ => type == AnimatorControllerParameterType.Int ? MathF.Round(d.GetSingle()) : d.GetSingle(),
                    };
                parameters.Add(new AnimatorControllerParameter(name, type, def));
            }
        }
        // Gives a parameter's index in file order, the form in which states refer to it. It reads
        // the list filled above, so it must not be called before that loop has finished; an
        // unknown name throws instead of passing on -1, which states use for "no parameter".
        int Param(string name, string where)
        {
            int i = parameters.FindIndex(p => p.Name == name);
            return i >= 0 ? i : throw new FormatException($"{where}: unknown parameter '{name}'.");
        }

        var joints = new List<string>();
        var bindings = new Dictionary<AnimationClip, BoundClip>();
        // Maps each track of a clip to an index in the joint list shared by the whole controller,
        // adding joints as they are first met. If one clip has tracks Hips and Head and the next
        // Head and Arm, the maps are [0, 1] and [1, 2], so both write Head to the same pose slot.
        // A clip already bound reuses its binding.
        BoundClip Bind(string path)
        {
            var clip = loadClip(path);
            if (bindings.TryGetValue(clip, out var b)) return b;
            var map = new int[clip.Tracks.Length];
            for (int i = 0; i < map.Length; i++)
            {
                int j = joints.IndexOf(clip.Tracks[i].Joint);
                if (j < 0) { j = joints.Count; joints.Add(clip.Tracks[i].Joint); }
                map[i] = j;
            }
            return bindings[clip] = new BoundClip(clip, map);
        }

        var stateNames = new List<string>();
        var states = new List<AnimatorState>();
        foreach (var s in root.GetProperty("states").EnumerateArray())
        {
            string name = Str(s, "name");
            if (name == AnyState) throw new FormatException($"'{AnyState}' is reserved for transitions from any state.");
            // "clips" takes precedence and "clip" is then not read; a single clip becomes a list
            // of one, so later code handles one form only.
            BoundClip[] clips = s.TryGetProperty("clips", out var cs)
                ? cs.EnumerateArray().Select(c => Bind(c.GetString() ?? "")).ToArray()
                : [Bind(Str(s, "clip"))];
            if (clips.Length == 0) throw new FormatException($"State '{name}' has no clip.");
            // An index of -1 marks a state without a variant or speed parameter. When "loop" is
            // absent, the first clip's flag decides for the whole state, whatever its other
            // variants say.
            states.Add(new AnimatorState
            {
                Name = name,
                Tag = s.TryGetProperty("tag", out var tag) ? tag.GetString() ?? "" : "",
                Clips = clips,
                VariantParameter = s.TryGetProperty("variantParameter", out var vp) ? Param(vp.GetString() ?? "", $"State '{name}'") : -1,
                Speed = s.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 1f,
                SpeedParameter = s.TryGetProperty("speedParameter", out var spp) ? Param(spp.GetString() ?? "", $"State '{name}'") : -1,
                Loop = s.TryGetProperty("loop", out var lp) ? lp.GetBoolean() : clips[0].Clip.IsLooping,
            });
            // Kept in step with the states list, so that a name's position here is also its
            // state's index.
            stateNames.Add(name);
        }
        int State(string name, string where)
        {
            int i = stateNames.IndexOf(name);
            return i >= 0 ? i : throw new FormatException($"{where}: unknown state '{name}'.");
        }

        // Resolved only after all states are read, so the default state and transitions may name
        // states in any order.
        string defaultName = Str(root, "defaultState");
        int defaultState = State(defaultName, "defaultState");

        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var trs))
        {
            foreach (var t in trs.EnumerateArray())
            {
                string toName = Str(t, "to");
                string where = $"Transition to '{toName}'";
                int to = State(toName, where);
                var conditions = t.TryGetProperty("when", out var w)
                    ? w.EnumerateArray().Select(c => ParseCondition(c.GetString() ?? "", parameters, where)).ToArray()
                    : [];
                bool hasExit = t.TryGetProperty("exitTime", out var et);
                // A transition with nothing to trigger it is refused; an empty "when" list counts
                // as no conditions.
                if (!hasExit && conditions.Length == 0) throw new FormatException($"{where} has neither conditions nor an exit time.");
                var from = t.GetProperty("from");
                var sources = from.ValueKind == JsonValueKind.Array
                    ? from.EnumerateArray().Select(e => e.GetString() ?? "").ToArray()
                    : [from.GetString() ?? ""];
                // A list of sources becomes one transition per source, in file order, all sharing
                // the same conditions array: from ["Walk", "Run"] adds two entries. "Any" is
                // stored as -1 and may also stand inside a list.
                foreach (var src in sources)
                {
                    transitions.Add(new AnimatorTransition
                    {
                        From = src == AnyState ? -1 : State(src, where),
                        To = to,
                        Conditions = conditions,
                        HasExitTime = hasExit,
                        ExitTime = hasExit ? et.GetSingle() : 0f,
                        Duration = t.TryGetProperty("duration", out var du) ? MathF.Max(0f, du.GetSingle()) : DefaultTransitionDuration,
                        CanTransitionToSelf = t.TryGetProperty("canTransitionToSelf", out var cts) && cts.GetBoolean(),
                    });
                }
            }
        }
        // States, transitions and bindings now refer to these arrays by position, so none of them
        // may be reordered or filtered here.
        return new AnimatorController(parameters.ToArray(), states.ToArray(), defaultState, transitions.ToArray(), joints.ToArray());
    }

    /// <summary>Parses "Name", "!Name", "Name &gt; 1", "Name &lt; 1", "Name == 1", "Name != 1".</summary>
    internal static AnimatorCondition ParseCondition(string text, List<AnimatorControllerParameter> parameters, string where)
    {
        text = text.Trim();
        // Two-character operators come first. ">=" is not supported: "Speed >= 1" splits at ">"
        // and then fails because "= 1" is not a number.
        string[] ops = ["==", "!=", ">", "<"];
        foreach (var op in ops)
        {
            int at = text.IndexOf(op, StringComparison.Ordinal);
            // An operator needs a name before it, so a match at position 0 does not count as a
            // comparison.
            if (at <= 0) continue;
            string name = text[..at].Trim();
            int p = parameters.FindIndex(x => x.Name == name);
            if (p < 0) throw new FormatException($"{where}: unknown parameter '{name}' in \"{text}\".");
            // The invariant culture makes "0.5" read the same on machines whose locale uses a
            // decimal comma.
            if (!float.TryParse(text[(at + op.Length)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                throw new FormatException($"{where}: no number in \"{text}\".");
            var type = parameters[p].Type;
            bool numeric = type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
            if (!numeric) throw new FormatException($"{where}: \"{text}\" compares a {type} parameter; use \"{name}\" or \"!{name}\".");
            var mode = op switch { "==" => AnimatorConditionMode.Equals, "!=" => AnimatorConditionMode.NotEqual, ">" => AnimatorConditionMode.Greater, _ => AnimatorConditionMode.Less };
            // The pattern covers both modes, so for a float parameter == and != throw alike, while
            // an int parameter may use all four operators.
            if (type == AnimatorControllerParameterType.Float && mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual)
                throw new FormatException($"{where}: \"{text}\": float parameters compare with > or < only.");
            return new AnimatorCondition(p, mode, v);
        }
        // No comparison was found, so the text is a bare name or its negation: "!Walk" gives IfNot
        // on Walk. The threshold of 0 is only a filler here.
        bool not = text.StartsWith('!');
        string n = not ? text[1..].Trim() : text;
        int i = parameters.FindIndex(x => x.Name == n);
        if (i < 0) throw new FormatException($"{where}: unknown parameter '{n}'.");
        if (parameters[i].Type is not (AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger))
            throw new FormatException($"{where}: \"{text}\" needs a bool or trigger parameter; compare numbers with > < == !=.");
        return new AnimatorCondition(i, not ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If, 0f);
    }

    /// <summary>
    /// Missing, null and empty strings all throw, so required names are never blank.
    /// </summary>
    private static string Str(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.GetString() is { Length: > 0 } s ? s : throw new FormatException($"Missing \"{name}\".");

    private static float Float(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) ? v.GetSingle() : throw new FormatException($"Missing \"{name}\".");

    private static float[] FloatArray(JsonElement e) => e.EnumerateArray().Select(x => x.GetSingle()).ToArray();

    private static Vector3 Vec3(JsonElement e)
    {
        // Checked first because a fourth number would otherwise be dropped silently.
        if (e.GetArrayLength() != 3) throw new FormatException("A vector needs three numbers.");
        return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
    }
}
