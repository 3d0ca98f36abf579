namespace Fletch.Bench;

/// <summary>The command line of the benchmark program.</summary>
public sealed record BenchOptions
{
    public bool Quick { get; init; }
    public bool Micro { get; init; }
    public bool Profile { get; init; }
    public bool InProcess { get; init; }
    public bool Help { get; init; }
    /// <summary>Internal: run this one case and print its result line (the parent runs each case in its own process).</summary>
    public string? Case { get; init; }
    /// <summary>Internal: the window side of the renderer comparison (run with a display).</summary>
    public bool RenderChild { get; init; }
    /// <summary>Only these cases (ids), or all.</summary>
    public IReadOnlyList<string> Only { get; init; } = [];
    public string? OutPath { get; init; }
    /// <summary>Extra arguments handed to BenchmarkDotNet (after "--").</summary>
    public IReadOnlyList<string> MicroArgs { get; init; } = [];

    public const string Usage = """
        fletch-bench: frame-cost benchmarks of the engine and game, headless.
          dotnet run -c Release --project bench/Fletch.Bench [options]
        options:
          --quick         shorter plays, one measured play per case (the whole run takes under two minutes)
          --micro         BenchmarkDotNet micro benchmarks of the hot paths instead (transforms, tweens,
                          trigger pass, raycasts); with --quick a short job; arguments after -- go to BenchmarkDotNet
          --profile       also break each frame down into its parts (time, hooks, physics, tweens, animators...)
          --only A,B      only the named cases (fixture-1, level-3, stress, render)
          --out PATH      write the JSON there instead of bench/results.json
          --in-process    run every case in this process (peak memory is then the whole run's)
        """;

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            o = a switch
            {
                "--quick" => o with { Quick = true },
                "--micro" => o with { Micro = true },
                "--profile" => o with { Profile = true },
                "--in-process" => o with { InProcess = true },
                "--help" or "-h" => o with { Help = true },
                "--case" => o with { Case = Next() },
                "--render-child" => o with { RenderChild = true },
                "--only" => o with { Only = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                "--out" => o with { OutPath = Next() },
                "--" => o with { MicroArgs = args[(i + 1)..] },
                _ => throw new ArgumentException($"unknown option '{a}'"),
            };
            if (a == "--") break;
        }
        return o;
    }
}
