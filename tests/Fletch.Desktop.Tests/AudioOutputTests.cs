/*
 * Exercises RaylibAudioOutput in two settings: with no device opened, and on ALSA's null device,
 * where sounds run without a sound card. The second test first builds a NullAudioHome, which
 * writes an ALSA settings file into a temporary folder and points HOME at it through NativeEnv,
 * and only then constructs the output. Disposal runs the other way round, so the output closes
 * before HOME is put back. NullAudioFactAttribute skips such tests where ALSA is not found.
 */
using Fletch.Desktop.Audio;
using Fletch.Engine;

namespace Fletch.Desktop.Tests;

public class AudioOutputTests
{
    /// <summary>
    /// A 440 Hz sine at amplitude 0.4. The sample count is cut to a whole number, so 0.05 s at
    /// 22050 samples per second gives 1102 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int rate = 22050)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.4f * MathF.Sin(i * 440f * MathF.Tau / rate);
        return new AudioClip(name, s, rate);
    }

    [Fact]
    public void Without_a_device_every_call_is_a_no_op_and_the_log_says_so_once()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var audio = new RaylibAudioOutput(openDevice: false);
            Assert.False(audio.Available);
            int a = audio.Play(Tone("a", 0.1f), 1f, loop: false);
            int b = audio.Play(Tone("b", 0.1f), 0.5f, loop: true);
            // Even with no device each call hands out a non-zero handle of its own, so callers can
            // keep it and pass it back to SetVolume, Stop and IsPlaying.
            Assert.NotEqual(0, a);
            Assert.NotEqual(a, b);
            Assert.False(audio.IsPlaying(a));
            Assert.False(audio.IsPlaying(b));
            audio.SetVolume(b, 0.2f);
            audio.Stop(a);
            audio.Update();
            Assert.Equal(0, audio.VoiceCount);
            Assert.Single(log.Lines, l => l.Message.Contains("no audio device"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [NullAudioFact]
    public void On_a_null_device_loops_stream_and_one_shots_end_and_free_their_voice()
    {
        using (new NullAudioHome())
        {
            using var audio = new RaylibAudioOutput();
            Assert.True(audio.Available, "the null ALSA device did not open");
            var loopClip = Tone("loop", 0.5f);
            int loop = audio.Play(loopClip, 0.8f, loop: true);
            int shot = audio.Play(Tone("shot", 0.05f), 1f, loop: false);
            audio.Update();
            Assert.True(audio.IsPlaying(loop));
            // The null device is not paced: a short sound is through in a moment.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            // The voice is released through Update, so the loop must keep calling it. The
            // five-second deadline turns a voice that never ends into a failed assertion instead
            // of a hang.
            while (audio.IsPlaying(shot) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
                audio.Update();
            }
            Assert.False(audio.IsPlaying(shot));
            Assert.Equal(1, audio.VoiceCount); // the one-shot's voice was freed
            GC.Collect(); // streaming goes on (without a crash) after a collection
            GC.WaitForPendingFinalizers();
            for (int i = 0; i < 10; i++) { audio.Update(); Thread.Sleep(10); }
            Assert.True(audio.IsPlaying(loop));
            audio.Stop(loop);
            Assert.False(audio.IsPlaying(loop));
        }
    }
}

/// <summary>A home folder whose ALSA settings make the null device the default, for as long as it lives.</summary>
internal sealed class NullAudioHome : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "fletch-audio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the HOME from before the
    /// switch.
    /// </summary>
    private readonly string? _oldHome = Environment.GetEnvironmentVariable("HOME");

    public NullAudioHome()
    {
        Directory.CreateDirectory(_home);
        File.WriteAllText(Path.Combine(_home, ".asoundrc"), "pcm.!default { type null }\n");
        // ALSA reads HOME through the C library, which does not see .NET's copy of the environment.
        NativeEnv.Set("HOME", _home);
    }

    public void Dispose()
    {
        if (_oldHome is not null) NativeEnv.Set("HOME", _oldHome);
        Directory.Delete(_home, recursive: true);
    }
}

internal static partial class NativeEnv
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        // The last argument, 1, lets setenv replace an existing value. The call below keeps .NET's
        // own copy in step, which is the copy NullAudioHome reads the old HOME from.
        SetEnv(name, value, 1);
        Environment.SetEnvironmentVariable(name, value);
    }
}

/// <summary>Needs ALSA (for its null device); skipped where the library is missing.</summary>
public sealed class NullAudioFactAttribute : FactAttribute
{
    public NullAudioFactAttribute()
    {
        string[] places = ["/usr/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib/aarch64-linux-gnu/libasound.so.2", "/usr/lib64/libasound.so.2", "/usr/lib/libasound.so.2"];
        // A non-null Skip makes xUnit report the test as skipped with this reason. One library
        // found in the listed places is enough to run it.
        if (!OperatingSystem.IsLinux() || !places.Any(File.Exists)) Skip = "ALSA (libasound.so.2) is not installed, so there is no null audio device to test with";
    }
}
