using System.Runtime;
using Fletch.Bench;
using Fletch.Bench.Cases;
using Fletch.Bench.Harness;
using Fletch.Bench.Micro;
using Fletch.Bench.Render;
using Fletch.Bench.Report;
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

if (options.Micro) return MicroRunner.Run(options.Quick, options.MicroArgs);

var settings = (options.Quick ? RunSettings.Quick : RunSettings.Full) with { Profile = options.Profile };

// Child with a display: the renderer comparison on the first level.
if (options.RenderChild)
{
    Console.WriteLine(RenderComparison.Line(RenderChild.Run(CaseCatalog.Levels().First(), options.Quick)));
    return 0;
}

// Child: one case, one result line.
if (options.Case is { } caseId)
{
    var c = CaseCatalog.Find(caseId, options.Quick);
    if (c is null)
    {
        Console.Error.WriteLine($"no case '{caseId}'");
        return 2;
    }
    Console.WriteLine(CaseProcess.Line(new FrameRunner(settings).Run(c)));
    return 0;
}

Console.WriteLine($"fletch-bench: {(options.Quick ? "quick" : "full")} run, {Environment.ProcessorCount} cores, .NET {Environment.Version}, " +
    $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC, content {BenchPaths.Content}");
var all = CaseCatalog.All(options.Quick);
bool Wanted(string id) => options.Only.Count == 0 || options.Only.Contains(id);
var levels = new List<CaseResult>();
CaseResult? stress = null;
foreach (var c in all.Where(c => Wanted(c.Id)))
{
    Console.WriteLine($"  {c.Id}: {c.Description}");
    var r = options.InProcess ? new FrameRunner(settings).Run(c) : CaseProcess.Run(c.Id, options);
    if (c.Kind == CaseKind.Stress) stress = r;
    else levels.Add(r);
}
var render = Wanted("render") ? RenderComparison.Run(options.Quick) : RenderResult.Skipped("not asked for (--only)");

var notes = new List<string>();
if (CaseCatalog.LevelNote is { } note) notes.Add(note);
Console.WriteLine();
Console.Write(ResultsTable.Format(levels, stress, render, notes));

string outPath = options.OutPath ?? BenchPaths.DefaultResults;
File.WriteAllText(outPath, ResultsJson.Write(levels, stress, render));
Console.WriteLine($"results written to {outPath}");
return 0;
