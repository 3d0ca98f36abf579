using System.Diagnostics;
using System.Text.Json;
using Fletch.Desktop.Platform;
using Fletch.Engine;

namespace Fletch.Desktop.Tests.Platform;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// The GUID gives each test instance its own folder. The path is merely computed here; the code
    /// under test or the test itself creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fletch-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopServicesTests()
    {
        Log.AddSink(_log);
        // A pulse left behind by other code would still be current and could outrank the first one
        // played here.
        HapticFeedback.Clear();
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        HapticFeedback.Clear();
        // Tests that never create the folder end up here too: DirectoryNotFoundException is an
        // IOException, so the missing folder is ignored.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Analytics_appends_one_json_line_per_event_and_logs_it()
    {
        // The two-hour offset shows that times are written in UTC: 07:08:09.010 at +02:00 must
        // appear as 05:08:09.010Z.
        var at = new DateTimeOffset(2030, 5, 6, 7, 8, 9, 10, TimeSpan.FromHours(2));
        var analytics = new DesktopAnalytics(_folder, () => at);
        analytics.GameStarted("12");
        analytics.GameFinished(false, 7, "12");
        new DesktopAnalytics(_folder, () => at).GameFinished(true, 31, "13"); // a later run appends
        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(
        [
            "{\"event\":\"game_started\",\"level\":\"12\",\"time\":\"2030-05-06T05:08:09.010Z\"}",
            "{\"event\":\"game_finished\",\"level\":\"12\",\"success\":false,\"score\":7,\"time\":\"2030-05-06T05:08:09.010Z\"}",
            "{\"event\":\"game_finished\",\"level\":\"13\",\"success\":true,\"score\":31,\"time\":\"2030-05-06T05:08:09.010Z\"}",
        ], lines);
        // Parse throws on malformed JSON, so this checks that every line stands as a document of
        // its own.
        foreach (var l in lines) JsonDocument.Parse(l).Dispose();
        Assert.Equal(3, _log.Lines.Count(l => l.Message.StartsWith("Analytics: {", StringComparison.Ordinal)));
    }

    [Fact]
    public void Analytics_that_cannot_write_logs_and_carries_on()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "analytics.jsonl")); // a folder in the way
        // Opening a directory as a file fails, and the call must turn that into a warning; an
        // exception escaping from GameStarted would fail the test.
        new DesktopAnalytics(_folder).GameStarted("1");
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not append"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://example.org/x")]
    [InlineData("--help")]
    [InlineData("example.org/page")]
    [InlineData("")]
    [InlineData("https://")]
    public void Url_opener_refuses_anything_but_http_links(string url)
    {
        var started = new List<ProcessStartInfo>();
        // The starter records and reports success, so an empty list proves that the refusal came
        // before any attempt to start a process.
        new DesktopUrlOpener(psi => { started.Add(psi); return true; }).Open(url);
        Assert.Empty(started);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("only http and https"));
    }

    [Theory]
    [InlineData("https://example.org/privacy?a=1&b=2", "https://example.org/privacy?a=1&b=2")]
    [InlineData("http://example.org/a b;rm -rf", "http://example.org/a%20b;rm%20-rf")]
    public void Url_opener_starts_xdg_open_directly_with_the_link_as_one_argument(string url, string argument)
    {
        var started = new List<ProcessStartInfo>();
        // Passing this folder as the search path makes the lookup independent of whether the
        // machine has an opener installed.
        string bin = FakeOpenerIn("bin");
        new DesktopUrlOpener(psi => { started.Add(psi); return true; }, bin).Open(url);
        var psi = Assert.Single(started);
        Assert.Equal(Path.Combine(bin, "xdg-open"), psi.FileName);
        Assert.False(psi.UseShellExecute);
        // ArgumentList with one entry and no shell means that '&' and ';' have no special meaning.
        // The spaces are percent-encoded, so "a b;rm -rf" arrives as "a%20b;rm%20-rf" in a single
        // argument.
        Assert.Equal([argument], psi.ArgumentList);
        // The link must stay out of the log, whatever else is written there.
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("example.org"));
    }

    /// <summary>
    /// Creates an executable xdg-open script in a subfolder of the test folder and returns that
    /// subfolder. The script is there to be found, not run.
    /// </summary>
    private string FakeOpenerIn(string folder)
    {
        string dir = Path.Combine(_folder, folder);
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "xdg-open");
        File.WriteAllText(file, "#!/bin/sh\n");
        // SetUnixFileMode throws on Windows, hence the guard; elsewhere the execute bit is what
        // makes the file count as a program.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return dir;
    }

    [Fact]
    public void Url_opener_finds_xdg_open_only_in_absolute_folders_of_the_path()
    {
        // The working directory belongs to the whole process, so it is saved here and restored in
        // the finally block, which also runs before Dispose deletes the folder.
        string cwd = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(_folder);
        Directory.SetCurrentDirectory(_folder);
        try
        {
            FakeOpenerIn(".");
            FakeOpenerIn("rel");
            string notExecutable = FakeOpenerIn("plain");
            // A file that can be read but not executed must be passed over, even though its folder
            // is absolute and its name matches.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(notExecutable, "xdg-open"), UnixFileMode.UserRead);
            string real = FakeOpenerIn("real");
            var sep = Path.PathSeparator;
            // Empty, "." and relative entries all mean the working directory, which holds an xdg-open.
            foreach (var path in new[] { "", $"{sep}{sep}", ".", "rel", $".{sep}rel{sep}{notExecutable}" })
                Assert.Null(DesktopUrlOpener.FindOnPath("xdg-open", path));
            // The unusable entries come first, so the search has to skip each of them and continue
            // until it reaches the last folder.
            Assert.Equal(Path.Combine(real, "xdg-open"), DesktopUrlOpener.FindOnPath("xdg-open", $"{sep}.{sep}rel{sep}{notExecutable}{sep}{real}"));

            var started = new List<ProcessStartInfo>();
            new DesktopUrlOpener(psi => { started.Add(psi); return true; }, $".{sep}rel").Open("https://example.org/privacy");
            // With nothing usable on the path, Open must warn and return without calling the
            // starter.
            Assert.Empty(started);
            Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not in any folder of the PATH"));
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
        }
    }

    [Fact]
    public void Analytics_starts_each_line_on_a_line_of_its_own_and_never_writes_through_a_link_out()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "analytics.jsonl");
        // The text has no closing newline, so a plain append would glue the next event onto it.
        // Two lines in the result mean the writer ended the torn line first.
        File.WriteAllText(file, "{\"event\":\"game_started\",\"lev"); // torn by a crash
        new DesktopAnalytics(_folder).GameStarted("2");
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        JsonDocument.Parse(lines[1]).Dispose();

        // Resolves to a sibling of the test folder, which Dispose does not remove; the finally
        // block below deletes it.
        string outside = Path.Combine(_folder, "..", Path.GetFileName(_folder) + "-outside");
        File.WriteAllText(outside, "not analytics");
        try
        {
            File.Delete(file);
            // The analytics file name now points at the outside file, so following the link would
            // change that file's text.
            File.CreateSymbolicLink(file, outside);
            new DesktopAnalytics(_folder).GameStarted("3");
            Assert.Equal("not analytics", File.ReadAllText(outside));
            Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("leads out of the data folder"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void Each_haptic_type_gives_its_own_pulse_that_fades_and_a_log_line()
    {
        // The clock is a captured variable: changing now moves the time that haptics sees on its
        // next call.
        float now = 10f;
        var haptics = new DesktopHaptics(() => now);
        var seen = new HashSet<(HapticPulseKind, float, float)>();
        foreach (var type in new[] { "Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact" })
        {
            // Five seconds is well past the longest duration allowed below, 0.5 s, so the previous
            // pulse is over and cannot hold back the new one.
            now += 5f;
            haptics.Play(type);
            var p = HapticFeedback.Current!.Value;
            Assert.Equal(type, p.Type);
            Assert.Equal(now, p.StartTime);
            Assert.InRange(p.Duration, 0.05f, 0.5f);
            Assert.Equal(p.Strength, p.StrengthAt(now));
            // The fade is linear: full strength at the start, half at the midpoint (to four
            // decimals), zero after the end and also before the start.
            Assert.Equal(p.Strength / 2, p.StrengthAt(now + p.Duration / 2), 4);
            Assert.Equal(0f, p.StrengthAt(now + p.Duration + 0.001f));
            Assert.Equal(0f, p.StrengthAt(now - 0.001f));
            // HashSet.Add returns false for a combination already present, so two types with equal
            // kind, duration and strength fail here.
            Assert.True(seen.Add((p.Kind, p.Duration, p.Strength)), type + " looks like another type");
            Assert.Contains(_log.Lines, l => l.Message.StartsWith("Haptic: " + type + " (", StringComparison.Ordinal));
        }
        Assert.Equal(HapticPulseKind.Shake, HapticFeedback.PulseFor("Failure", 0)!.Value.Kind);
        Assert.Equal(HapticPulseKind.EdgeFlash, HapticFeedback.PulseFor("Success", 0)!.Value.Kind);
        Assert.True(HapticFeedback.PulseFor("HeavyImpact", 0)!.Value.Strength > HapticFeedback.PulseFor("LightImpact", 0)!.Value.Strength);
    }

    [Fact]
    public void A_weak_pulse_does_not_cut_a_strong_one_short_and_repeats_log_once()
    {
        float now = 1f;
        var haptics = new DesktopHaptics(() => now);
        haptics.Play("Failure");
        // Only 0.02 s later the Failure pulse is still running, as pulses last at least 0.05 s, so
        // the weaker LightImpact must not replace it. After another second it has ended and
        // LightImpact gets through.
        now += 0.02f;
        haptics.Play("LightImpact");
        Assert.Equal("Failure", HapticFeedback.Current!.Value.Type);
        now += 1f;
        haptics.Play("LightImpact");
        Assert.Equal("LightImpact", HapticFeedback.Current!.Value.Type);

        // The ten plays span about 0.2 s. Each restarts the pulse, so its start time follows the
        // last play, while the log keeps a single line for the burst.
        for (int i = 0; i < 10; i++) { now += 0.02f; haptics.Play("Warning"); }
        Assert.Equal(now, HapticFeedback.Current!.Value.StartTime);
        Assert.Single(_log.Lines, l => l.Message.StartsWith("Haptic: Warning", StringComparison.Ordinal));

        haptics.Play("Rumble");
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("unknown type"));
    }
}
