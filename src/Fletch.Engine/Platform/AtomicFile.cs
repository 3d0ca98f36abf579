using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Fletch.Engine;

public static class AtomicFile
{
    private static readonly HashSet<string> Swept = new(StringComparer.Ordinal);

    /// <summary>Writes a whole file so that readers see either the old or the new text, never a
    /// part. The first write to a path in a process removes the temporary files that killed
    /// processes left next to it.</summary>
    public static void WriteAllText(string path, string text) => WriteAllText(path, text.AsSpan());

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte order mark), atomically as above.
    /// Writing the same path again allocates only the file handle: the text is encoded into a
    /// pooled buffer and the path's full and temporary names are kept from the last write.</summary>
    public static void WriteAllText(string path, ReadOnlySpan<char> text)
    {
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Utf8.GetMaxByteCount(text.Length));
        try
        {
            int n = Utf8.GetBytes(text, bytes);
            WriteAllBytes(path, bytes.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Writes the bytes through a temporary file next to <paramref name="path"/> that is
    /// flushed to the disk and then renamed over it.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var names = NamesOf(path);
        if (!Directory.Exists(names.Dir)) Directory.CreateDirectory(names.Dir);
        Sweep(names.Full, names.Dir);
        try
        {
            using (var handle = File.OpenHandle(names.Temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(names.Temp, names.Full, overwrite: true);
        }
        catch
        {
            try { File.Delete(names.Temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private sealed record Names(string Path, string Full, string Dir, string Temp);

    // The names of the last path written on this thread: a save goes to the same path each time.
    [ThreadStatic] private static Names? _last;

    private static Names NamesOf(string path)
    {
        if (_last is { } last && string.Equals(last.Path, path, StringComparison.Ordinal)) return last;
        string full = System.IO.Path.GetFullPath(path);
        string dir = System.IO.Path.GetDirectoryName(full)!;
        string temp = System.IO.Path.Combine(dir, TempPrefix(full) + Environment.ProcessId + ".tmp");
        return _last = new Names(path, full, dir, temp);
    }

    private static string TempPrefix(string full) => "." + System.IO.Path.GetFileName(full) + ".";

    /// <summary>Deletes "._name_.PID.tmp" files next to <paramref name="path"/> whose process is
    /// gone (once per path and process; the first write does it too).</summary>
    public static void RemoveLeftovers(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string dir = System.IO.Path.GetDirectoryName(full)!;
        if (Directory.Exists(dir)) Sweep(full, dir);
    }

    private static void Sweep(string full, string dir)
    {
        lock (Swept)
        {
            if (!Swept.Add(full)) return;
        }
        string prefix = TempPrefix(full);
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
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
