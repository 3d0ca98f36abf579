/*
 * Picks one role for the process from its options: print the usage, run the micro benchmarks,
 * measure one thing as a child and print its result line, or act as the parent. The parent goes
 * through the wanted cases and comparisons, gathers their results and writes a table and a JSON
 * file. Content, component types and assets are set up before the roles split, because the
 * measuring roles share them. Bad arguments and unknown case names give exit code 2.
 */
using System.Runtime;
using Fletch.Bench;
using Fletch.Bench.BarePhysics;
using Fletch.Bench.Cases;
using Fletch.Bench.Harness;
using Fletch.Bench.Micro;
using Fletch.Bench.Render;
using Fletch.Bench.Report;
using Fletch.Bench.Startup;
using Fletch.Engine;

BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(BenchOptions.Usage);
    return 0;
}

BenchPaths.UseRepositoryContent();
// The game's component types and assets, and the bench's own fixture components.
ComponentTypes.Register(Fletch.Game.GameModule.Assembly);
ComponentTypes.Register(typeof(BenchPaths).Assembly);
Assets.Use(Fletch.Game.GameModule.Catalog());
Fletch.Game.GameSounds.PrepareInBackground();
Fletch.Game.GameSaveHelper.PrepareInBackground();

// Micro benchmarks take only the quick flag and their own arguments; the run settings and case
// filters below don't reach them.
if (options.Micro) return MicroRunner.Run(options.Quick, options.MicroArgs);

// The with expression makes a copy, so the shared preset keeps its own Profile.
var settings = (options.Quick ? RunSettings.Quick : RunSettings.Full) with { Profile = options.Profile };

// Child with a display: the renderer comparison on the first level, or the case named.
if (options.RenderChild)
{
    // Null arises only from a named case that the catalog lacks; without a name the first level is
    // drawn.
    var drawn = options.RenderCase is { } id ? CaseCatalog.Find(id, options.Quick, options.Stress) : CaseCatalog.Levels().First();
    if (drawn is null)
    {
        Console.Error.WriteLine($"no case '{options.RenderCase}'");
        return 2;
    }
    Console.WriteLine(RenderComparison.Line(RenderChild.Run(drawn, options.Quick)));
    return 0;
}

// Child: the engine's physics against the bare Jitter2 replay of the stress field.
if (options.PhysicsChild)
{
    // Relies on the catalog holding a StressCase under MainId. The stress options come from the
    // parent's command line, so both describe the same field.
    var stressCase = (StressCase)CaseCatalog.Find(StressCase.MainId, options.Quick, options.Stress)!;
    // The parent looks for this line by the same prefix, so both sides must keep using
    // PhysicsComparison.Prefix.
    Console.WriteLine(ChildRun.Line(PhysicsComparison.Prefix, PhysicsComparison.Run(stressCase, settings.SettleFrames)));
    return 0;
}

// Child: one case, one result line.
if (options.Case is { } caseId)
{
    var c = CaseCatalog.Find(caseId, options.Quick, options.Stress);
    if (c is null)
    {
        Console.Error.WriteLine($"no case '{caseId}'");
        return 2;
    }
    Console.WriteLine(CaseProcess.Line(new FrameRunner(settings).Run(c)));
    return 0;
}

Console.WriteLine($"fletch-bench: {(options.Quick ? "quick" : "full")} run, {Environment.ProcessorCount} cores, .NET {Environment.Version}, " +
    $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC, content {BenchPaths.Content}; each level warmed up over {settings.LevelWarmupPlays} plays");
// On-request cases join only when named in the filter, so a plain run leaves them out.
var all = CaseCatalog.All(options.Quick, options.Stress).Concat(CaseCatalog.OnRequest(options.Quick).Where(c => options.Only.Contains(c.Id)));
// An empty filter wants everything. Group names such as "scaling" or "physics" share the list with
// case ids, so asking only for "physics" skips all the cases and leaves the stress result null.
bool Wanted(string id) => options.Only.Count == 0 || options.Only.Contains(id);
var levels = new List<CaseResult>();
CaseResult? stress = null;
foreach (var c in all.Where(c => Wanted(c.Id)))
{
    Console.WriteLine($"  {c.Id}: {c.Description}");
    // A child process gives each case fresh engine statics; in-process runs share them from case
    // to case.
    var r = options.InProcess ? new FrameRunner(settings).Run(c) : CaseProcess.Run(c.Id, options);
    if (c.Kind == CaseKind.Stress) stress = r;
    else levels.Add(r);
}
var scaling = new List<ScalingPoint>();
if (Wanted("scaling"))
    foreach (var c in CaseCatalog.Scaling(options.Quick, options.StressBoxes))
    {
        Console.WriteLine($"  {c.Id}: {c.Description}");
        scaling.Add(new ScalingPoint(c.Field.Men, options.InProcess ? new FrameRunner(settings).Run(c) : CaseProcess.Run(c.Id, options)));
    }
// Starts as a skipped result, so the report has a physics entry even when the comparison isn't
// run.
PhysicsResult physics = PhysicsResult.Skipped("not asked for (--only)");
if (Wanted("physics"))
{
    Console.WriteLine("  physics: the stress field's physics against a bare Jitter2 replay of it");
    // Invariant formatting keeps the numbers readable to the child whatever the machine's culture.
    var childArgs = new List<string> { "--physics-child", "--stress-men", options.StressMen.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "--stress-boxes", options.StressBoxes.ToString(System.Globalization.CultureInfo.InvariantCulture) };
    if (options.Quick) childArgs.Add("--quick");
    physics = ChildRun.Run<PhysicsResult>(childArgs, PhysicsComparison.Prefix);
}
var render = Wanted("render") ? RenderComparison.Run(options.Quick, options.RenderCase) : RenderResult.Skipped("not asked for (--only)");
var startup = new List<StartupFigures>();
if (Wanted("startup"))
{
    int runs = options.Quick ? 2 : 5;
    Console.WriteLine($"  startup: {runs} launches of each build after a warm-up launch");
    // A missing build becomes a skipped entry with its reason, and the rest of the run goes on.
    startup.Add(StartupTimer.DotnetBuild() is { } build
        ? StartupTimer.Measure(build.file, build.args, runs)
        : StartupFigures.Skipped("dotnet fletch.dll", "no Release build of src/Fletch.Desktop (dotnet build -c Release)"));
    if (options.StartupExe is { } exe)
        startup.Add(File.Exists(exe) ? StartupTimer.Measure(Path.GetFullPath(exe), [], runs) : StartupFigures.Skipped(exe, "no such file"));
}

var notes = new List<string>();
if (CaseCatalog.LevelNote is { } note) notes.Add(note);
Console.WriteLine();
var results = new BenchResults(levels, stress, scaling, physics, render, startup);
Console.Write(ResultsTable.Format(results, notes));

string outPath = options.OutPath ?? BenchPaths.DefaultResults;
// Written after the table is printed, so a failed write still leaves the figures on the console.
File.WriteAllText(outPath, ResultsJson.Write(results));
Console.WriteLine($"results written to {outPath}");
return 0;
