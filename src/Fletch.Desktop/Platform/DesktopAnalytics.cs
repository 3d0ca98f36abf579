using System.Globalization;
using System.Text;
using System.Text.Json;
using Fletch.Engine;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The analytics reports on the desktop: one JSON line per event appended to
/// <c>analytics.jsonl</c> in the data folder, and a log line. Nothing leaves the machine.
/// Lines: <c>{"event":"game_started","level":"3","time":"…"}</c> and
/// <c>{"event":"game_finished","level":"3","success":true,"score":12,"time":"…"}</c>, time in
/// UTC, ISO 8601 with milliseconds. A write that fails is logged and the game goes on.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    private readonly Func<DateTimeOffset> _clock;

    public DesktopAnalytics(string dataFolder, Func<DateTimeOffset>? clock = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public void GameStarted(string level) => Append("game_started", level, null, null);

    public void GameFinished(bool success, int score, string level) => Append("game_finished", level, success, score);

    private void Append(string name, string level, bool? success, int? score)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteString("level", level ?? "");
            if (success is { } s) w.WriteBoolean("success", s);
            if (score is { } n) w.WriteNumber("score", n);
            w.WriteString("time", _clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        Log.Info("Analytics: " + line);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            // One write of the whole line in append mode, then a flush: a crash loses at most the
            // line being written, never the ones before it.
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: could not append to '{FilePath}': {e.Message}");
        }
    }
}
