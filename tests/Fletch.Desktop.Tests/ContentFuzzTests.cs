using Fletch.Desktop.Hosting;
using Fletch.Desktop.Tests.Support;
using Fletch.Engine;
using Xunit.Abstractions;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Seeded fuzzing of the content folder: each run damages one file of a copy of the game's content
/// (see <see cref="ContentMutator"/>) and loads it the way the game does. Every run must end
/// cleanly: loaded, or refused with one line naming the damaged file; never another exception,
/// never a hang. A few runs go through the real executable, which must exit 0 or 1. The number
/// of in-process runs is FLETCH_FUZZ_RUNS (default 300); FLETCH_FUZZ_SEED changes the seed.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private static readonly int Runs = EnvInt("FLETCH_FUZZ_RUNS", 300);
    private static readonly int Seed = EnvInt("FLETCH_FUZZ_SEED", 20261224);
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    private readonly TempDir _dir = new();
    private readonly ITestOutputHelper _output;

    public ContentFuzzTests(ITestOutputHelper output) => _output = output;

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var n) && n > 0 ? n : fallback;

    private static string GameContent => ContentPaths.FindContentRoot() ?? throw new InvalidOperationException("no content folder");

    private string CopyContent(string name)
    {
        var root = _dir.File(name);
        foreach (var file in Directory.EnumerateFiles(GameContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(GameContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }

    [Fact]
    public void Damaged_content_loads_or_is_refused_naming_the_file()
    {
        HostComposition.Apply(); // the game's component types and assets, as the executable has them
        var root = CopyContent("content");
        var files = SceneValidator.CheckedFiles(root);
        var failures = new List<string>();
        var previous = Application.DataPath;
        try
        {
            Application.DataPath = root;
            for (int run = 0; run < Runs && failures.Count < 10; run++)
            {
                var rng = new Random(Seed + run);
                var file = files[rng.Next(files.Count)];
                var full = Path.Combine(root, file);
                var original = File.ReadAllBytes(full);
                var (bytes, what) = ContentMutator.Mutate(original, rng);
                File.WriteAllBytes(full, bytes);
                // Mostly the damaged file itself, now and then the whole game from its main scene.
                var load = rng.Next(10) == 0 ? "scenes/Main.scene.json" : file;
                var problem = LoadOnce(load);
                File.WriteAllBytes(full, original);
                var verdict = Judge(problem, file);
                if (verdict is not null) failures.Add($"run {run} (FLETCH_FUZZ_SEED={Seed}): {file}, {what}, loading {load}: {verdict}");
            }
        }
        finally
        {
            Application.DataPath = previous;
            Assets.ClearCache();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_executable_exits_0_or_1_on_damaged_content_and_names_the_file()
    {
        var files = SceneValidator.CheckedFiles(GameContent).Concat(Directory.EnumerateFiles(Path.Combine(GameContent, "config"), "*.json").Select(f => "config/" + Path.GetFileName(f))).ToList();
        int runs = Math.Max(6, Runs / 50);
        var failures = new List<string>();
        for (int run = 0; run < runs; run++)
        {
            var rng = new Random(Seed - 1 - run);
            var root = CopyContent("content-" + run);
            // The files the main scene is made of are the ones worth damaging here.
            var file = run % 2 == 0 ? "scenes/Main.scene.json" : files[rng.Next(files.Count)];
            var full = Path.Combine(root, file);
            var (bytes, what) = ContentMutator.Mutate(File.ReadAllBytes(full), rng);
            File.WriteAllBytes(full, bytes);
            var (exit, _, err) = FletchProcess.Run(["--headless", "--frames", "90", "--level", (1 + rng.Next(8)).ToString(), "--data-dir", _dir.File("data-" + run)],
                new Dictionary<string, string?> { ["FLETCH_CONTENT"] = root }, timeoutSeconds: 90);
            var where = $"run {run} (FLETCH_FUZZ_SEED={Seed}): {file}, {what}";
            _output.WriteLine($"{where}: exit {exit}: {Tail(err)}");
            if (exit is not (0 or 1)) failures.Add($"{where}: exit {exit}: {Tail(err)}");
            else if (exit == 1 && !err.Contains(file, StringComparison.Ordinal)) failures.Add($"{where}: exit 1 without naming the file: {Tail(err)}");
            else if (err.Contains("Unhandled exception", StringComparison.Ordinal)) failures.Add($"{where}: {Tail(err)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Loads one content file as the game would; returns the exception, or null when it loaded.</summary>
    private static Exception? LoadOnce(string file)
    {
        Assets.ClearCache();
        // The worker sees this thread's set-up (catalog, component types, content folder) through a
        // world built from it; an edit-mode world, so nothing of the file runs.
        using var world = new World(isPlaying: false);
        var task = Task.Run(() =>
        {
            using var onWorker = world.EnterThread();
            try
            {
                if (SceneValidator.AssetTypeOf(file) is { } type) Assets.Load(type, file);
                else if (file.EndsWith(SceneFiles.TemplateSuffix, StringComparison.Ordinal)) SceneFiles.LoadTemplate(file, Application.DataPath);
                else SceneFiles.Load(file, null, Application.DataPath);
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
        return task.Wait(Hang) ? task.Result : new TimeoutException($"no answer in {Hang.TotalSeconds} s");
    }

    private static string? Judge(Exception? e, string damaged) => e switch
    {
        null => null,
        SceneLoadException or AssetLoadException when !e.Message.Contains(damaged, StringComparison.Ordinal) => $"the message does not name the file: {e.Message}",
        SceneLoadException or AssetLoadException when e.Message.Contains('\n') => $"the message is more than one line: {e.Message}",
        SceneLoadException or AssetLoadException => null,
        _ => $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}",
    };

    private static string Tail(string text) => string.Join(" | ", text.TrimEnd().Split('\n').TakeLast(4));

    public void Dispose() => _dir.Dispose();
}
