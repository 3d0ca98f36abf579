using System.Diagnostics;

namespace Fletch.Desktop.Tests.Support;

/// <summary>
/// A private PulseAudio server with a null sink (played in real time, heard by no one) and a
/// recording of everything played into it, as 44.1 kHz mono samples. Programs reach it through
/// <see cref="Env"/>; nothing of the machine's own sound set-up is used or changed.
/// </summary>
internal sealed class PulseRecorder : IDisposable
{
    public const int Rate = 44100;

    private readonly TempDir _dir = new();
    private readonly Process _server;
    private readonly Process _recorder;
    private readonly MemoryStream _pcm = new();
    private readonly Task _reading;

    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "PulseAudio is for Linux"
        : Command.Which("pulseaudio") is null || Command.Which("parec") is null ? "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils)"
        : null;

    public PulseRecorder()
    {
        string socket = _dir.File("native");
        string runtime = _dir.File("run");
        Directory.CreateDirectory(runtime);
        Env = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + socket, ["PULSE_RUNTIME_PATH"] = runtime };
        var server = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])["-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                     "-L", $"module-null-sink sink_name=fletch rate={Rate} channels=2"])
            server.ArgumentList.Add(a);
        Configure(server);
        _server = Process.Start(server)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.OutputDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket) && !_server.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
        if (!File.Exists(socket)) throw new InvalidOperationException("the private PulseAudio server did not start");

        var rec = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-d", "fletch.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20"])
            rec.ArgumentList.Add(a);
        Configure(rec);
        _recorder = Process.Start(rec)!;
        _recorder.ErrorDataReceived += (_, _) => { };
        _recorder.BeginErrorReadLine();
        _reading = _recorder.StandardOutput.BaseStream.CopyToAsync(_pcm);
    }

    /// <summary>The environment that sends a program's sound here.</summary>
    public IReadOnlyDictionary<string, string?> Env { get; }

    /// <summary>Stops recording and returns what was heard, from the moment the recorder started.</summary>
    public float[] Stop()
    {
        Thread.Sleep(300); // the last of the sound through the sink's latency
        _recorder.Kill();
        _recorder.WaitForExit();
        _reading.Wait(5000);
        var bytes = _pcm.ToArray();
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        return samples;
    }

    private void Configure(ProcessStartInfo psi)
    {
        psi.Environment["HOME"] = _dir.Path;
        psi.Environment["XDG_RUNTIME_DIR"] = _dir.File("run");
        foreach (var (k, v) in Env) psi.Environment[k] = v;
    }

    public void Dispose()
    {
        foreach (var p in new[] { _recorder, _server })
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        _dir.Dispose();
    }
}
