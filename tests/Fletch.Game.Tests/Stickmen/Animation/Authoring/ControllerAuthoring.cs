/*
 * Builds the two animator controller files as JSON text, each with its parameters, a default
 * state, its states and its transitions. Stickman and Archer assemble the sections from one-line
 * entries made by P for parameters, S for states and T for transitions. The names tie the sections
 * together: a transition's source, target and conditions must match the states and parameters
 * declared above it, and the clip names must match files from StickmanClipLibrary. Nothing here
 * checks that; the tests that load and play the written files do.
 */
using System.Text;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation.Authoring;

/// <summary>
/// The stickman's and the archer's controllers. States are named like the triggers that lead to
/// them, so that "is this state playing already" guards work on the trigger name. Dying is a dead
/// end: motions the AI asked for just before the hit (a pending walk, say) cannot pull a fallen
/// stickman back up, which is why most transitions come from a list of living states rather than
/// from any state.
/// </summary>
public static class ControllerAuthoring
{
    private const string D = StickmanClipLibrary.Dir;

    /// <summary>States a living, free-moving stickman can be in.</summary>
    private static readonly string[] Living =
        ["Idle", "Walk", "ZombieWalk", "Run", "PanicRun", "Fear", "Hanging", "Throw", "LeftSideWalk", "RightSideWalk", "Dance"];

    /// <summary>
    /// Leaves out the target itself, so asking again for the state that is playing does not restart
    /// it.
    /// </summary>
    private static string[] LivingBut(string state) => Living.Where(s => s != state).ToArray();

    public static string Stickman()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"parameters\": [\n");
        // Defaults are given as JSON text. The two variant numbers start at 1 because their clip
        // files are numbered from 1.
        var ps = new List<string>
        {
            P("Idle", "trigger"), P("IdleVariant", "int", "1"), P("Walk", "trigger"), P("ZombieWalk", "trigger"),
            P("Run", "trigger"), P("Dying", "trigger"), P("Dance", "trigger"), P("Hanging", "trigger"),
            P("PanicRun", "trigger"), P("Defend", "int", "0"), P("LeftSideWalk", "trigger"), P("RightSideWalk", "trigger"),
            P("ZombieWalkSpeed", "float", "1"), P("WalkSpeed", "float", "1"), P("RunSpeed", "float", "1"),
            P("DanceIndex", "int", "1"), P("Throw", "bool", "false"), P("Fear", "trigger"),
        };
        sb.Append(string.Join(",\n", ps)).Append("\n  ],\n");
        sb.Append("  \"defaultState\": \"Idle\",\n  \"states\": [\n");
        // Idle and Dance are spelled out because S writes a single clip, while these list several
        // and name the parameter that picks one: IdleVariant 4 plays stickman-idle4. The clips
        // must stay in number order for that to hold.
        var states = new List<string>
        {
            $"    {{ \"name\": \"Idle\", \"tag\": \"Idle\", \"variantParameter\": \"IdleVariant\", \"clips\": [{string.Join(", ", Enumerable.Range(1, 5).Select(i => Q($"{D}stickman-idle{i}.clip.json")))}] }}",
            S("Walk", "Walk", "stickman-walk", speedParameter: "WalkSpeed"),
            S("ZombieWalk", "Walk", "stickman-zombiewalk", speedParameter: "ZombieWalkSpeed"),
            S("Run", "Run", "stickman-run", speedParameter: "RunSpeed"),
            S("PanicRun", "Run", "stickman-panicrun"),
            S("Fear", "Fear", "stickman-fear"),
            S("Dying", "Dying", "stickman-dying"),
            $"    {{ \"name\": \"Dance\", \"tag\": \"Dance\", \"variantParameter\": \"DanceIndex\", \"clips\": [{string.Join(", ", Enumerable.Range(1, 3).Select(i => Q($"{D}stickman-dance{i}.clip.json")))}] }}",
            S("Hanging", "Hanging", "stickman-hanging"),
            S("DefendLeft", "Defend", "stickman-defend-left"),
            S("DefendRight", "Defend", "stickman-defend-right"),
            S("Throw", "Throw", "stickman-throw"),
            S("LeftSideWalk", "Walk", "stickman-sidewalk-left", speedParameter: "WalkSpeed"),
            S("RightSideWalk", "Walk", "stickman-sidewalk-right", speedParameter: "WalkSpeed"),
        };
        sb.Append(string.Join(",\n", states)).Append("\n  ],\n");
        sb.Append("  \"transitions\": [\n");
        // Only the first entry uses Any, and none lists Dying as a source; a new transition has to
        // keep to that or a fallen figure could get up. The defend states are not in Living, so a
        // walk or run trigger cannot interrupt a defend; only Dying, Idle, the opposite side or
        // Defend at 0 ends it. Defend must go back to 0 afterwards, because Idle is in Living and
        // a value still at 1 or 2 would start the defend again.
        var ts = new List<string>
        {
            T(["Any"], "Dying", ["Dying"], 0.1f),
            T(LivingBut("Idle").Concat(["DefendLeft", "DefendRight"]), "Idle", ["Idle"], 0.25f),
            T(LivingBut("Walk"), "Walk", ["Walk"], 0.2f),
            T(LivingBut("ZombieWalk"), "ZombieWalk", ["ZombieWalk"], 0.25f),
            T(LivingBut("Run"), "Run", ["Run"], 0.15f),
            T(LivingBut("PanicRun"), "PanicRun", ["PanicRun"], 0.15f),
            T(LivingBut("Fear"), "Fear", ["Fear"], 0.2f),
            T(LivingBut("Hanging"), "Hanging", ["Hanging"], 0.2f),
            T(LivingBut("Dance"), "Dance", ["Dance"], 0.2f),
            T(LivingBut("LeftSideWalk"), "LeftSideWalk", ["LeftSideWalk"], 0.2f),
            T(LivingBut("RightSideWalk"), "RightSideWalk", ["RightSideWalk"], 0.2f),
            T(LivingBut("Throw"), "Throw", ["Throw"], 0.15f),
            T(["Throw"], "Idle", ["!Throw"], 0.3f, exitTime: 0.8f),
            T(Living.Concat(["DefendRight"]), "DefendLeft", ["Defend == 1"], 0.1f),
            T(Living.Concat(["DefendLeft"]), "DefendRight", ["Defend == 2"], 0.1f),
            T(["DefendLeft", "DefendRight"], "Idle", ["Defend == 0"], 0.25f),
        };
        sb.Append(string.Join(",\n", ts)).Append("\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The archer starts out aiming and has no Dying state. Its Throw goes to Idle with an empty
    /// condition list, so the exit time of 1 alone ends it and the clip plays through once; Aim
    /// then has to be triggered again.
    /// </summary>
    public static string Archer() =>
        "{\n  \"parameters\": [\n" + string.Join(",\n", P("Throw", "trigger"), P("Aim", "trigger"), P("Idle", "trigger")) + "\n  ],\n" +
        "  \"defaultState\": \"Aim\",\n  \"states\": [\n" +
        string.Join(",\n", S("Aim", "Aim", "archer-aim"), S("Throw", "Throw", "archer-throw"), S("Idle", "Idle", "archer-idle")) + "\n  ],\n" +
        "  \"transitions\": [\n" +
        string.Join(",\n",
            T(["Aim", "Idle"], "Throw", ["Throw"], 0.08f),
            T(["Throw"], "Idle", [], 0.35f, exitTime: 1f),
            T(["Throw", "Idle"], "Aim", ["Aim"], 0.3f),
            T(["Aim", "Throw"], "Idle", ["Idle"], 0.3f)) + "\n  ]\n}\n";

    /// <summary>
    /// Adds quotes but escapes nothing, so names and paths must not contain quotes or backslashes.
    /// </summary>
    private static string Q(string s) => $"\"{s}\"";

    /// <summary>
    /// The default is inserted as it stands, so it must already be a valid JSON value such as 1 or
    /// false; null leaves the field out.
    /// </summary>
    private static string P(string name, string type, string? def = null)
        => def is null ? $"    {{ \"name\": \"{name}\", \"type\": \"{type}\" }}" : $"    {{ \"name\": \"{name}\", \"type\": \"{type}\", \"default\": {def} }}";

    /// <summary>
    /// Takes the bare clip name and adds the folder and the ".clip.json" ending; the speed field
    /// appears only when a parameter is named.
    /// </summary>
    private static string S(string name, string tag, string clip, string? speedParameter = null)
        => $"    {{ \"name\": \"{name}\", \"tag\": \"{tag}\", \"clip\": \"{D}{clip}.clip.json\"" +
           (speedParameter is null ? "" : $", \"speedParameter\": \"{speedParameter}\"") + " }";

    private static string T(IEnumerable<string> from, string to, string[] when, float duration, float? exitTime = null)
    {
        // Copied to an array because the sources arrive as lazy queries and are both counted and
        // listed.
        var f = from.ToArray();
        // A single source is written as a plain string and several as an array, so ["Throw"]
        // becomes "Throw".
        string fromJson = f.Length == 1 ? Q(f[0]) : "[" + string.Join(", ", f.Select(Q)) + "]";
        string s = $"    {{ \"from\": {fromJson}, \"to\": \"{to}\"";
        // An empty condition list leaves out "when" altogether. Such a transition needs an exit
        // time to hold it back, as the archer's Throw to Idle has.
        if (when.Length > 0) s += $", \"when\": [{string.Join(", ", when.Select(Q))}]";
        // Only null omits the exit time; a value of 0 would still be written.
        if (exitTime is { } e) s += $", \"exitTime\": {ClipAuthoring.T(e)}";
        return s + $", \"duration\": {ClipAuthoring.T(duration)} }}";
    }
}
