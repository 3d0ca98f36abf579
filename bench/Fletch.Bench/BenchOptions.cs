using Fletch.Bench.Fixtures;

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
    /// <summary>Internal: the physics comparison (the parent reads its one result line).</summary>
    public bool PhysicsChild { get; init; }
    /// <summary>Only these cases (ids), or all.</summary>
    public IReadOnlyList<string> Only { get; init; } = [];
    public string? OutPath { get; init; }
    /// <summary>Enemies and boxes of the stress case (the scaling fields keep the boxes).</summary>
    public int StressMen { get; init; } = StressField.Default.Men;
    public int StressBoxes { get; init; } = StressField.Default.Boxes;
    /// <summary>The case the renderer comparison draws (a case id); the first level when null.</summary>
    public string? RenderCase { get; init; }
    /// <summary>A published executable whose start-up is measured beside the dotnet build's.</summary>
    public string? StartupExe { get; init; }

    public StressField Stress => new(StressMen, StressBoxes);
    /// <summary>Extra arguments handed to BenchmarkDotNet (after "--").</summary>
    public IReadOnlyList<string> MicroArgs { get; init; } = [];

    public const string Usage = """
        fletch-bench: frame-cost benchmarks of the engine and game, headless.
          dotnet run -c Release --project bench/Fletch.Bench [options]
        options:
          --quick         shorter plays, one measured play per case (the whole run takes two to three minutes)
          --micro         BenchmarkDotNet micro benchmarks of the hot paths instead (transforms, tweens,
                          trigger pass, raycasts); with --quick a short job; arguments after -- go to BenchmarkDotNet
          --profile       also break each frame down into its parts (time, hooks, physics, tweens, animators...)
          --only A,B      only the named parts (level-3, stress, scaling, physics, render, startup, crowd)
          --stress-men N  enemies in the stress field (default 1000)
          --stress-boxes M  physics boxes in the stress field and the scaling fields (default 200)
          --render-case ID    draw this case in the renderer comparison instead of the first level (e.g. crowd)
          --startup-exe PATH  also time the start-up of this published executable of the game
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
                "--physics-child" => o with { PhysicsChild = true },
                "--only" => o with { Only = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                "--out" => o with { OutPath = Next() },
                "--stress-men" => o with { StressMen = Count(a, Next(), 1) },
                "--stress-boxes" => o with { StressBoxes = Count(a, Next(), 0) },
                "--startup-exe" => o with { StartupExe = Next() },
                "--render-case" => o with { RenderCase = Next() },
                "--" => o with { MicroArgs = args[(i + 1)..] },
                _ => throw new ArgumentException($"unknown option '{a}'"),
            };
            if (a == "--") break;
        }
        return o;
    }

    private static int Count(string option, string value, int min) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= min
            ? n
            : throw new ArgumentException($"{option} needs a whole number of at least {min}, not '{value}'");
}
