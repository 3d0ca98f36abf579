using System.Diagnostics;
using System.Text;

namespace Fletch.Desktop.Tests.Support;

/// <summary>Runs the real executable (the fletch.dll next to the tests) as a child process.</summary>
internal sealed class FletchProcess : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _out = new(), _err = new();
    private readonly List<(TimeSpan At, string Line)> _errLines = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    private FletchProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "fletch.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A HOME of its own: no player data and no sound-card configuration leaks in.
        psi.Environment["HOME"] = Path.GetTempPath();
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        _p = Process.Start(psi)!;
        _p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_err)
            {
                _err.AppendLine(e.Data);
                _errLines.Add((_clock.Elapsed, e.Data));
            }
        };
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public static FletchProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
        => new(args, env ?? new Dictionary<string, string?>());

    /// <summary>Runs to the end; fails the test if it takes longer than <paramref name="timeout"/>.</summary>
    public static (int Exit, string Out, string Err) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 60)
    {
        using var p = Start(args, env);
        return p.WaitForExit(timeoutSeconds);
    }

    /// <summary>In the window's environment: DISPLAY set to the test display.</summary>
    public static Dictionary<string, string?> WindowEnv() => new() { ["DISPLAY"] = TestDisplay.Display };

    public bool HasExited => _p.HasExited;

    public (int Exit, string Out, string Err) WaitForExit(int timeoutSeconds = 60)
    {
        if (!_p.WaitForExit(timeoutSeconds * 1000))
        {
            _p.Kill(entireProcessTree: true);
            throw new TimeoutException($"fletch did not finish in {timeoutSeconds} s. stderr:\n{Err}");
        }
        _p.WaitForExit();
        return (_p.ExitCode, Out, Err);
    }

    /// <summary>SIGKILL: the process gets no chance to clean up.</summary>
    public void Kill()
    {
        _p.Kill(entireProcessTree: true);
        _p.WaitForExit();
    }

    public string Out { get { lock (_out) return _out.ToString(); } }

    public string Err { get { lock (_err) return _err.ToString(); } }

    /// <summary>The lines written to stderr (the log), each with the time it arrived since the start.</summary>
    public List<(TimeSpan At, string Line)> ErrLines { get { lock (_err) return _errLines.ToList(); } }

    public void Dispose()
    {
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        _p.Dispose();
    }
}
