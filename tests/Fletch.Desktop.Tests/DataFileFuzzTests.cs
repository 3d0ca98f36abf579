/*
 * Runs the real executable on data folders in which one file is damaged, and checks that nothing
 * is lost. The test builds one good replay and one encrypted save, then starts the cases in
 * parallel behind a semaphore. RunCase gives each case its own folder and random generator,
 * damages one file through the Mutate methods, snapshots the folder, runs the game and compares.
 * Since a case depends only on the seed and its index, it repeats alike whatever order the tasks
 * run in.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Fletch.Desktop.Tests.Support;
using Fletch.Game;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Seeded fuzzing of the files a player's data folder holds and of replays: each case damages
/// one file of a good data folder (byte flips, truncation, wrong types, doubled keys, huge and
/// non-finite numbers, deep nesting, path escapes, bad UTF-8) and runs the real executable on
/// it. Every run must end by itself with status 0 or 1; a status of 1 or a kept-aside copy comes
/// with a message naming the file; and no data file is lost or changed unless an exact copy of
/// what was there was kept aside. <see cref="RunsVariable"/> and <see cref="SeedVariable"/> make
/// a longer or a different run; a failure names its seed and case.
/// </summary>
public class DataFileFuzzTests
{
    /// <summary>
    /// ContentFuzzTests reads the same two variable names with its own defaults, so setting one
    /// changes both suites.
    /// </summary>
    public const string RunsVariable = "FLETCH_FUZZ_RUNS";
    public const string SeedVariable = "FLETCH_FUZZ_SEED";
    private const int DefaultRuns = 240;
    private const int DefaultSeed = 1224;

    /// <summary>
    /// RunCase casts index % 3 to this type, so the values must stay 0 to 2 without gaps.
    /// </summary>
    private enum Target { Preferences, Save, Replay }

    /// <summary>
    /// Must stay on one line, because ShortReplay also puts it in the replay's "prefs " line. The Å
    /// takes two bytes in UTF-8, so a cut can fall inside a character.
    /// </summary>
    private const string Prefs = """{"ints": {"Level": 2, "Tutorial": 1, "Coins": 7}, "floats": {"Volume": 0.5}, "strings": {"Name": "Ådne"}}""";
    private const string SaveRecord = """{"_InGameCurrency":40,"_LevelsCompleted":1,"_MysteryBoxProgress":0.25,"_SelectedBGId":"_DefaultBG","_ListOfChapters":[{"_IsUnlocked":true,"_NumberOfStarsRequired":3}]}""";
    /// <summary>
    /// Never damaged itself; it is there to show that a run only appends. The closing newline lets
    /// the next event start on its own line.
    /// </summary>
    private const string Analytics = """{"event":"game_started","level":"2","time":"2026-01-01T00:00:00.000Z"}""" + "\n";

    /// <summary>Keys the game itself sets while it starts; they must stay, their values may change.</summary>
    private static readonly HashSet<string> GameOwnedKeys = ["Level", "Tutorial"];

    [Fact]
    public async Task Damaged_data_files_and_replays_never_crash_hang_or_lose_data()
    {
        int runs = Number(RunsVariable, DefaultRuns);
        int seed = Number(SeedVariable, DefaultSeed);
        string replay = ShortReplay();
        string save = EncryptorClass.Encrypt(SaveRecord);
        // Half the processors, kept between 2 and 8: 1 processor gives 2, 12 give 6, 32 give 8.
        using var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        var failures = new List<string>();
        var tasks = Enumerable.Range(0, runs).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                // RunCase blocks while the process runs. Without Task.Run, a free semaphore slot
                // would let it run on the thread that starts the tasks, one case after another.
                string? failure = await Task.Run(() => RunCase(seed, i, replay, save));
                // Cases finish on different threads and List is not thread-safe.
                if (failure is not null) lock (failures) failures.Add(failure);
            }
            finally
            {
                // Released even when a case throws; otherwise the waiting cases would never start
                // and WhenAll would not return.
                gate.Release();
            }
        });
        await Task.WhenAll(tasks);
        Assert.True(failures.Count == 0, $"{failures.Count} of {runs} runs failed ({SeedVariable}={seed}):\n" + string.Join("\n\n", failures.Take(10)));
    }

    private static string? RunCase(int seed, int index, string replay, string save)
    {
        // With seed 1224, case 5 gets 1224 * 7919 + 5 = 9692861. The factor keeps neighbouring
        // seeds from sharing cases until the index reaches 7919, and a large seed simply wraps
        // round.
        var rng = new Random(unchecked(seed * 7919 + index));
        var target = (Target)(index % 3);
        using var dir = new TempDir();
        string prefsPath = dir.File("preferences.json"), savePath = dir.File("PlayerData.save");
        string analyticsPath = dir.File("analytics.jsonl"), replayPath = dir.File("run.replay");
        File.WriteAllText(prefsPath, Prefs);
        File.WriteAllText(savePath, save);
        File.WriteAllText(analyticsPath, Analytics);
        File.WriteAllText(replayPath, replay);

        string damagedPath = target switch { Target.Preferences => prefsPath, Target.Save => savePath, _ => replayPath };
        var (mutation, bytes) = target switch
        {
            Target.Preferences => Mutate(rng, Encoding.UTF8.GetBytes(Prefs), json: true),
            // Half the save damage is to the record inside the encryption, half to the file itself.
            Target.Save when rng.Next(2) == 0 => MutateInside(rng),
            Target.Save => Mutate(rng, Encoding.UTF8.GetBytes(save), json: false),
            _ => MutateReplay(rng, replay),
        };
        File.WriteAllBytes(damagedPath, bytes);
        // Taken after the damage, so for the damaged file "before" means its damaged bytes: those
        // are what must survive or be copied.
        var before = new Dictionary<string, byte[]>
        {
            [prefsPath] = File.ReadAllBytes(prefsPath),
            [savePath] = File.ReadAllBytes(savePath),
            [analyticsPath] = File.ReadAllBytes(analyticsPath),
            [replayPath] = File.ReadAllBytes(replayPath),
        };

        // Only a replay case plays run.replay; in the others it must merely stay as it was.
        string[] args = target == Target.Replay
            ? ["--headless", "--replay", replayPath, "--data-dir", dir.Path]
            : ["--headless", "--frames", "8", "--data-dir", dir.Path];
        string what = $"case {index}: {target} {mutation}";
        int exit;
        string err;
        try
        {
            (exit, _, err) = FletchProcess.Run(args, timeoutSeconds: 60);
        }
        catch (TimeoutException e)
        {
            return $"{what}: hung. {e.Message}";
        }
        if (exit is not (0 or 1)) return $"{what}: exit {exit}\n{Tail(err)}";
        // The full path is required here, not just the file name.
        if (exit == 1 && !err.Contains(damagedPath, StringComparison.Ordinal)) return $"{what}: exit 1 without naming {damagedPath}\n{Tail(err)}";
        // Checked for status 0 too, so an exception that was printed and then survived still fails
        // the case.
        if (err.Contains("   at ", StringComparison.Ordinal)) return $"{what}: a stack trace\n{Tail(err)}";

        foreach (var (path, old) in before)
        {
            // A copy counts only if its bytes equal the snapshot; a partial or re-encoded one is
            // passed over and the file is then judged as if no copy existed.
            string? copy = Directory.GetFiles(dir.Path, Path.GetFileName(path) + ".damaged*")
                .FirstOrDefault(c => File.ReadAllBytes(c).AsSpan().SequenceEqual(old));
            if (copy is not null)
            {
                if (!err.Contains(path, StringComparison.Ordinal)) return $"{what}: {path} kept aside without a message naming it\n{Tail(err)}";
                // With an exact copy at hand, the file itself may have been rewritten or removed.
                continue;
            }
            if (!File.Exists(path)) return $"{what}: {Path.GetFileName(path)} lost without a copy";
            byte[] now = File.ReadAllBytes(path);
            string why = "";
            // Preferences may be rewritten as long as their values hold, analytics may only grow
            // at the end, and the save and the replay must match byte for byte.
            bool kept = path == prefsPath ? SameValues(old, now, out why)
                : path == analyticsPath ? now.AsSpan().StartsWith(old)
                : now.AsSpan().SequenceEqual(old);
            if (!kept) return $"{what}: {Path.GetFileName(path)} changed without a copy {why}\nbefore: {Show(old)}\nafter: {Show(now)}";
        }
        return null;
    }

    /// <summary>Every entry of the old preferences is still there with its value (game-owned keys
    /// may change their value). Old text that is not a clean preferences file needed a copy.</summary>
    private static bool SameValues(byte[] old, byte[] now, out string why)
    {
        why = "";
        // Untouched bytes pass even when they are damaged, since leaving the file alone loses
        // nothing.
        if (old.AsSpan().SequenceEqual(now)) return true;
        Dictionary<string, (string Section, JsonElement Value)> a, b;
        try
        {
            a = Entries(old);
            b = Entries(now);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or FormatException)
        {
            // Reached when either text is not clean. If the old one was damaged and has been
            // rewritten, its values cannot be compared, so the change counts as a loss.
            why = "(" + e.Message + ")";
            return false;
        }
        // Only old entries are looked up, so keys the game adds are allowed. A key that moved to
        // another section counts as gone.
        foreach (var (key, (section, value)) in a)
        {
            if (!b.TryGetValue(key, out var n) || n.Section != section) { why = $"('{key}' is gone)"; return false; }
            if (GameOwnedKeys.Contains(key)) continue;
            // The store holds 32-bit floats: 0.1 and -2147483649 are what the nearest float is.
            bool same = section == "floats" ? n.Value.GetSingle() == value.GetSingle()
                : value.ValueKind == JsonValueKind.Number ? n.Value.GetInt32() == value.GetInt32()
                : n.Value.GetString() == value.GetString();
            if (!same) { why = $"('{key}' changed)"; return false; }
        }
        return true;
    }

    /// <summary>The entries of a clean preferences file; throws for anything the store would call damage.</summary>
    private static Dictionary<string, (string, JsonElement)> Entries(byte[] bytes)
    {
        // The second argument makes invalid bytes throw instead of turning silently into
        // replacement characters.
        string text = new UTF8Encoding(false, true).GetString(bytes);
        using var doc = JsonDocument.Parse(text);
        var result = new Dictionary<string, (string, JsonElement)>(StringComparer.Ordinal);
        // JsonDocument accepts repeated names, so repeated sections have to be caught here and
        // repeated keys by TryAdd below. The result is shared by the sections, so a key found in
        // both "ints" and "strings" is refused as well.
        var sections = new HashSet<string>();
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "strings") || !sections.Add(section.Name) || section.Value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"section '{section.Name}'");
            foreach (var e in section.Value.EnumerateObject())
            {
                // 2147483648 fits "floats" but not "ints". 1e39 is past the range of a float and
                // may be read as infinity, hence the IsFinite test.
                bool fits = section.Name switch
                {
                    "ints" => e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out _),
                    "floats" => e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetSingle(out float f) && float.IsFinite(f),
                    _ => e.Value.ValueKind == JsonValueKind.String,
                };
                // Cloned because the elements are used after the document is disposed.
                if (!fits || !result.TryAdd(e.Name, (section.Name, e.Value.Clone()))) throw new FormatException($"entry '{e.Name}'");
            }
        }
        return result;
    }

    /// <summary>
    /// Raw JSON pasted in as it stands. Some pieces fit where they land, such as "x" under
    /// "strings"; the file is then clean and its new value must be kept.
    /// </summary>
    private static readonly string[] WrongTypes = ["\"x\"", "[]", "{}", "null", "true", "-1", "0.5", "[1, {\"a\": []}]"];
    /// <summary>
    /// Values at and past the limits: 1e39 overflows a float but not a double, 1e400 overflows
    /// both, and 2147483648 is one above the largest int. NaN, Infinity and 0x10 are not JSON at
    /// all.
    /// </summary>
    private static readonly string[] Numbers = ["1e39", "1e400", "-1e309", "99999999999999999999", "2147483648", "-2147483649", "NaN", "Infinity", "-0", "4.9e-324", "0x10"];
    /// <summary>
    /// Besides paths, these hold a NUL character and surrogates without a proper partner, which are
    /// valid escapes but not valid text.
    /// </summary>
    private static readonly string[] Escapes = ["\"../../../../etc/passwd\"", "\"/etc/passwd\"", "\"..\\\\..\\\\x\"", "\"\\u0000\"", "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"/../outside/x.txt\""];
    /// <summary>
    /// Matches what follows a colon, so keys, array elements and the outermost object are left out.
    /// Of an array or object only the opening bracket matches; Replace finds the rest.
    /// </summary>
    private static readonly Regex Value = new("(?<=:\\s*)(-?[0-9][0-9.eE+-]*|\"(?:[^\"\\\\]|\\\\.)*\"|true|false|null|\\[|\\{)", RegexOptions.Compiled);
    /// <summary>
    /// Takes key and value together, but only for simple values, so whole sections are not doubled.
    /// </summary>
    private static readonly Regex Member = new("\"(?:[^\"\\\\]|\\\\.)*\"\\s*:\\s*(-?[0-9][0-9.eE+-]*|\"(?:[^\"\\\\]|\\\\.)*\"|true|false|null)", RegexOptions.Compiled);

    private static (string, byte[]) MutateInside(Random rng)
    {
        // The record is still plain JSON at this point, so all ten kinds of damage apply; the
        // encryption around it stays intact.
        var (kind, bytes) = Mutate(rng, Encoding.UTF8.GetBytes(SaveRecord), json: true);
        // The save cipher works on text; bytes that are not UTF-8 are carried as Latin-1 characters.
        string text = Encoding.Latin1.GetString(bytes);
        return ("record " + kind, Encoding.ASCII.GetBytes(EncryptorClass.Encrypt(text)));
    }

    private static (string, byte[]) Mutate(Random rng, byte[] input, bool json)
    {
        string text = Encoding.UTF8.GetString(input);
        // Kinds 0 to 3 work on any bytes. The later ones need JSON, as Replace and the doubled key
        // fail on a text without matches, so encrypted text gets only the first four.
        int pick = rng.Next(json ? 10 : 4);
        switch (pick)
        {
            case 0: return ("byte flips", Flip(rng, input));
            // Drops at least one byte and may leave none.
            case 1: return ("truncated", input[..rng.Next(input.Length)]);
            // 0xC3 opens a two-byte character and needs a continuation byte after it; 0xFF and
            // 0xFE never occur in UTF-8.
            case 2: return ("bad UTF-8", Insert(rng, input, rng.Next(2) == 0 ? [0xC3] : [0xFF, 0xFE]));
            // Over 2 MiB of trailing spaces, which is still valid JSON, so only the size is
            // unusual.
            case 3: return ("huge file", [.. input, .. Encoding.ASCII.GetBytes(new string(' ', (2 << 20) + rng.Next(100)))]);
            case 4: return ("wrong type", Replace(rng, text, Value, WrongTypes));
            case 5: return ("huge or non-finite number", Replace(rng, text, Value, Numbers));
            case 6: return ("path escape", Replace(rng, text, Value, Escapes));
            case 7:
            {
                var members = Member.Matches(text);
                var m = members[rng.Next(members.Count)];
                // Puts a copy in front of the member, giving "Level": 2, "Level": 2. Both values
                // are equal, so only the repetition is wrong.
                return ("doubled key", Encoding.UTF8.GetBytes(text.Insert(m.Index, m.Value + ", ")));
            }
            case 8:
            {
                // 65 is one more than the 64 levels JsonDocument allows by default; the larger
                // depths strain code that recurses.
                int depth = new[] { 65, 1000, 100_000 }[rng.Next(3)];
                string open = rng.Next(2) == 0 ? "[" : "{\"a\": ", close = open == "[" ? "]" : "}";
                string deep = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
                return ($"nested {depth} deep", Replace(rng, text, Value, [deep]));
            }
            default:
                // Replaces the whole text. In preferences, a root of null makes Entries throw
                // InvalidOperationException, and the section "inta" a FormatException.
                return ("wrong top level", Encoding.UTF8.GetBytes(new[] { "[]", "null", "\"\"", "", "1", "{\"ints\": 0}", "{\"inta\": {\"Level\": 2}}" }[rng.Next(7)]));
        }
    }

    private static (string, byte[]) MutateReplay(Random rng, string replay)
    {
        var lines = replay.Split('\n').ToList();
        // Frame lines start with a digit and header lines with a word, so the first digit marks
        // the end of the header.
        int frameLine = lines.FindIndex(l => l.Length > 0 && char.IsAsciiDigit(l[0]));
        // The upper bound is exclusive and the last entry is the empty one after the final
        // newline, so this always picks a frame line.
        int at = rng.Next(frameLine, lines.Count - 1);
        switch (rng.Next(9))
        {
            case 0: return ("byte flips", Flip(rng, Encoding.UTF8.GetBytes(replay)));
            case 1: return ("truncated", Encoding.UTF8.GetBytes(replay)[..rng.Next(replay.Length)]);
            case 2: return ("bad UTF-8", Insert(rng, Encoding.UTF8.GetBytes(replay), [0xC3]));
            case 3:
                lines.Insert(at, lines[at]);
                return ("doubled line", Join(lines));
            case 4:
            {
                var f = lines[at].Split(' ');
                f[rng.Next(f.Length)] = Numbers[rng.Next(Numbers.Length)];
                lines[at] = string.Join(' ', f);
                return ("huge or non-finite number", Join(lines));
            }
            case 5:
            {
                string header = rng.Next(2) == 0 ? "level " : "seed ";
                // The replay must hold both header lines: a missing one gives index -1 and the
                // next line throws.
                int field = lines.FindIndex(l => l.StartsWith(header, StringComparison.Ordinal));
                lines[field] = lines[field].Split(' ')[0] + " " + Numbers[rng.Next(Numbers.Length)];
                return ("huge header number", Join(lines));
            }
            case 6:
            {
                int scene = lines.FindIndex(l => l.StartsWith("scene ", StringComparison.Ordinal));
                lines[scene] = "scene " + new[] { "../../../../etc/passwd", "/etc/passwd", "../scenes/Main", "Main/../../x", "nope" }[rng.Next(5)];
                return ("scene path escape", Join(lines));
            }
            case 7:
            {
                int prefs = lines.FindIndex(l => l.StartsWith("prefs ", StringComparison.Ordinal));
                // The slice skips the six characters of "prefs ", so the JSON alone is damaged.
                var (kind, bytes) = Mutate(rng, Encoding.UTF8.GetBytes(lines[prefs][6..]), json: true);
                // Damage can introduce a line break, which would split the preferences over two
                // replay lines.
                lines[prefs] = "prefs " + Encoding.Latin1.GetString(bytes).ReplaceLineEndings(" ");
                // Join would not do here: it encodes as UTF-8 and would write a bad byte 0xFF as
                // two valid ones, while Latin-1 writes it back as one.
                return ("prefs " + kind, Encoding.Latin1.GetBytes(string.Join('\n', lines)));
            }
            default:
                // Adds 1048576 nines as one extra field of a frame line.
                lines[at] += " " + new string('9', 1 << 20);
                return ("a megabyte line", Join(lines));
        }
    }

    private static byte[] Join(List<string> lines) => Encoding.UTF8.GetBytes(string.Join('\n', lines));

    private static byte[] Flip(Random rng, byte[] input)
    {
        var copy = (byte[])input.Clone();
        // One to four flips. The XOR mask is 1 to 255, never 0, so each flip changes its byte,
        // though a second hit on the same byte can undo the first.
        for (int n = 1 + rng.Next(4); n > 0 && copy.Length > 0; n--) copy[rng.Next(copy.Length)] ^= (byte)(1 + rng.Next(255));
        return copy;
    }

    private static byte[] Insert(Random rng, byte[] input, byte[] what)
    {
        // The + 1 lets the insertion also land after the last byte.
        int at = rng.Next(input.Length + 1);
        return [.. input[..at], .. what, .. input[at..]];
    }

    private static byte[] Replace(Random rng, string text, Regex where, string[] with)
    {
        var matches = where.Matches(text);
        var m = matches[rng.Next(matches.Count)];
        string replacement = with[rng.Next(with.Length)];
        // A bracket match is widened to the whole value. In {"ints": {"Level": 2}} the inner brace
        // opens at 9 and closes at 20, so 12 characters are replaced.
        int length = m.Value is "[" or "{" ? Closing(text, m.Index) - m.Index + 1 : m.Length;
        return Encoding.UTF8.GetBytes(text[..m.Index] + replacement + text[(m.Index + length)..]);
    }

    /// <summary>Where the bracket opened at <paramref name="start"/> closes (the texts here hold no brackets in strings).</summary>
    private static int Closing(string text, int start)
    {
        int depth = 0;
        for (int i = start; i < text.Length; i++)
        {
            // Both bracket kinds share one counter, which is enough for balanced text.
            if (text[i] is '[' or '{') depth++;
            else if (text[i] is ']' or '}' && --depth == 0) return i;
        }
        // An unclosed bracket reaches to the end of the text.
        return text.Length - 1;
    }

    /// <summary>The first 90 frames of level 1's replay, with a preferences line.</summary>
    private static string ShortReplay()
    {
        string full = File.ReadAllText(Path.Combine(Fletch.Engine.Application.DataPath, "replays", "level-1.replay"));
        var lines = full.Split('\n');
        int first = Array.FindIndex(lines, l => l.Length > 0 && char.IsAsciiDigit(l[0]));
        // Recorded preferences are dropped so that the replay holds just the one line added below.
        var header = lines[..first].Where(l => !l.StartsWith("prefs ", StringComparison.Ordinal));
        // The recording needs at least 90 lines from the first frame on, or the slice throws. The
        // empty last entry yields the final newline that MutateReplay counts on.
        return string.Join('\n', [.. header, "prefs " + Prefs, .. lines[first..(first + 90)], ""]);
    }

    /// <summary>
    /// Zero, negative or unreadable values fall back, so a seed of 0 or -5 runs with 1224.
    /// </summary>
    private static int Number(string variable, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) && n > 0 ? n : fallback;

    private static string Tail(string err) => string.Join('\n', err.TrimEnd().Split('\n').TakeLast(6));

    /// <summary>
    /// The limit keeps the 2 MiB cases out of the report. A cut inside a character shows as a
    /// replacement character.
    /// </summary>
    private static string Show(byte[] bytes) => bytes.Length > 300 ? Encoding.UTF8.GetString(bytes[..300]) + "…" : Encoding.UTF8.GetString(bytes);
}
