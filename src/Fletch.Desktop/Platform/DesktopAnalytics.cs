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
/// UTC, ISO 8601 with milliseconds. A write that fails is logged and the game goes on. A line
/// always starts on a line of its own (after a torn last line, too), and the file is never
/// written through a link that leads out of the data folder, nor when it is a pipe or a device.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    private readonly Func<DateTimeOffset> _clock;

    public DesktopAnalytics(string dataFolder, Func<DateTimeOffset>? clock = null)
    {
        DataFolder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string DataFolder { get; }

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
            Directory.CreateDirectory(DataFolder);
            string path = DataFiles.ForWriting(DataFolder, "/" + FileName, "analytics file");
            // One write of the whole line at the end, then a flush: a crash loses at most the
            // line being written, never the ones before it.
            using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            bool torn = false;
            if (fs.Length > 0)
            {
                fs.Seek(-1, SeekOrigin.End);
                torn = fs.ReadByte() != '\n';
            }
            fs.Seek(0, SeekOrigin.End);
            fs.Write(Encoding.UTF8.GetBytes((torn ? "\n" : "") + line + "\n"));
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: could not append to '{FilePath}': {e.Message}");
        }
    }
}
