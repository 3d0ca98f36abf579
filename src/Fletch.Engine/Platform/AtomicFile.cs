using System.Diagnostics;
using System.Globalization;

namespace Fletch.Engine;

public static class AtomicFile
{
    private static readonly HashSet<string> Swept = new(StringComparer.Ordinal);

    /// <summary>Writes a whole file so that readers see either the old or the new text, never a
    /// part. The first write to a path in a process removes the temporary files that killed
    /// processes left next to it.</summary>
    public static void WriteAllText(string path, string text)
    {
        string full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        RemoveLeftovers(full);
        var tmp = System.IO.Path.Combine(dir, TempPrefix(full) + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static string TempPrefix(string full) => "." + System.IO.Path.GetFileName(full) + ".";

    /// <summary>Deletes "._name_.PID.tmp" files next to <paramref name="path"/> whose process is
    /// gone (once per path and process; the first write does it too).</summary>
    public static void RemoveLeftovers(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (!Directory.Exists(System.IO.Path.GetDirectoryName(full))) return;
        lock (Swept)
        {
            if (!Swept.Add(full)) return;
        }
        string prefix = TempPrefix(full);
        try
        {
            foreach (var file in Directory.EnumerateFiles(System.IO.Path.GetDirectoryName(full)!, prefix + "*.tmp"))
            {
                string middle = System.IO.Path.GetFileName(file)[prefix.Length..^4];
                if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not clean old temporary files next to '{full}': {e.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
