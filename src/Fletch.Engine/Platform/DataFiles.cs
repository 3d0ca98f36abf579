using System.Runtime.InteropServices;
using System.Text;

namespace Fletch.Engine;

/// <summary>A data file that cannot be used as it is: not a regular file, too large, not UTF-8
/// text, or outside its folder. The message names the file.</summary>
public sealed class DataFileException(string message) : IOException(message);

/// <summary>What a path is, without following a symbolic link at its end.</summary>
public enum FileKind { Missing, Regular, Folder, Link, Other }

/// <summary>
/// Reading and checking the player's data files (preferences, save file, log, analytics). They
/// are small: a read is bounded, refuses a named pipe, a device or a folder before opening it (a
/// pipe would block the game), and decodes strict UTF-8 (a bad byte is damage, not a U+FFFD that
/// a later write would make permanent). A damaged file is kept aside under a name that is never
/// reused while a copy is there.
/// </summary>
public static class DataFiles
{
    /// <summary>Preferences and save records are a few kilobytes; anything past this is damage.</summary>
    public const long SmallFileLimit = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static FileKind KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (!info.Exists && !Directory.Exists(path)) return FileKind.Missing;
        if (info.Attributes.HasFlag(FileAttributes.Directory)) return FileKind.Folder;
        return Unix.IsRegular(path) is false ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>Reads a whole small text file. Throws <see cref="DataFileException"/> for a file
    /// that is not a regular file (after links), larger than <paramref name="limit"/> bytes or not
    /// UTF-8; IO errors pass through.</summary>
    public static string ReadText(string path, long limit = SmallFileLimit)
    {
        string? problem = Unix.IsRegular(path) is false || Directory.Exists(path) ? "is not a regular file" : null;
        if (problem is null)
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > limit) throw new DataFileException($"'{path}' is larger than {limit} bytes");
            }
            var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            try
            {
                return StrictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                problem = "is not UTF-8 text";
            }
        }
        throw new DataFileException($"'{path}' {problem}");
    }

    /// <summary>
    /// Keeps a damaged file aside as "name.damaged", "name.damaged-2", ... and returns where, or
    /// null when it could not (logged). An identical copy already there is reused, so the same
    /// damage seen at every start keeps one copy. <paramref name="move"/> moves the file (its
    /// owner starts afresh); otherwise it is copied and stays in place.
    /// </summary>
    public static string? KeepAside(string path, bool move)
    {
        try
        {
            bool small = KindOf(path) == FileKind.Regular && new FileInfo(path).Length <= SmallFileLimit;
            byte[]? bytes = small ? File.ReadAllBytes(path) : null;
            for (int n = 1; n < 1000; n++)
            {
                string copy = path + ".damaged" + (n == 1 ? "" : "-" + n);
                if (KindOf(copy) != FileKind.Missing)
                {
                    if (bytes is not null && KindOf(copy) == FileKind.Regular && new FileInfo(copy).Length == bytes.Length
                        && File.ReadAllBytes(copy).AsSpan().SequenceEqual(bytes))
                    {
                        if (move) File.Delete(path);
                        return copy;
                    }
                    continue;
                }
                // A large or odd file is moved, never read whole into memory.
                if (move || bytes is null) File.Move(path, copy, overwrite: false);
                else File.Copy(path, copy, overwrite: false);
                return copy;
            }
            Log.Warning($"Could not keep a copy of the damaged file '{path}': 999 copies are already there.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of the damaged file '{path}': {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="name"/> appended to <paramref name="folder"/> as it is
    /// (names bring their own leading separator), or a <see cref="DataFileException"/> naming
    /// <paramref name="what"/> when it leaves the folder: by <c>..</c>, as an absolute path, or
    /// through a symbolic link that leads out.
    /// </summary>
    public static string Confine(string folder, string name, string what)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (NameProblem(name) is { } problem) throw new DataFileException($"{what} '{name}' {problem} '{root}'");
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root + name));
        string realRoot = Unix.RealPath(root) ?? root;
        // Follow every link on the way down: the file and each folder above it must stay inside.
        for (string? p = full; p is not null && p.Length > root.Length; p = Path.GetDirectoryName(p))
        {
            var kind = KindOf(p);
            if (kind == FileKind.Missing) continue;
            string? real = Unix.RealPath(p);
            if (real is null && kind == FileKind.Link)
                throw new DataFileException($"{what} '{name}': '{p}' is a symbolic link that leads nowhere");
            if (real is not null && !IsInside(realRoot, real))
                throw new DataFileException($"{what} '{name}': '{p}' is a symbolic link that leads out of the data folder '{root}'");
            if (real is not null) break; // the rest of the way up is the folder's own
        }
        return full;
    }

    /// <summary>Why <paramref name="name"/>, appended to any folder, would not name a file inside it
    /// ("leaves the data folder", for the message to end with the folder), or null. Only the
    /// text counts here; <see cref="Confine"/> also follows the links of a real folder.</summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0')) return "is not a file name in the data folder";
        const string Probe = "/fletch-data-folder";
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Probe + name));
        return full.StartsWith(Probe + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? null : "leaves the data folder";
    }

    /// <summary><see cref="Confine"/>, and the file (after links) must be missing or a regular
    /// file: writing to a pipe or a device would block or go nowhere.</summary>
    public static string ForWriting(string folder, string name, string what)
    {
        string full = Confine(folder, name, what);
        if (KindOf(full) != FileKind.Missing && (Unix.IsRegular(full) is false || Directory.Exists(full)))
            throw new DataFileException($"{what} '{full}' is not a regular file");
        return full;
    }

    private static bool IsInside(string root, string path)
        => path == root || path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The few POSIX calls .NET has no portable form of.</summary>
    private static class Unix
    {
        private const int AtFdCwd = -100;
        private const int AtSymlinkFollow = 0; // statx follows links unless told otherwise
        private const uint StatxType = 0x1;
        private const int ModeOffset = 28; // stx_mode in struct statx, the same on every Linux
        private const int TypeMask = 0xF000, TypeRegular = 0x8000;

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "realpath")]
        private static extern IntPtr RealPathNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

        [DllImport("libc", EntryPoint = "free")]
        private static extern void Free(IntPtr p);

        /// <summary>True for a regular file (after links), false for anything else that exists,
        /// null when unknown (no such file, or not Linux).</summary>
        public static bool? IsRegular(string path)
        {
            if (!OperatingSystem.IsLinux()) return null;
            var buffer = new byte[256];
            try
            {
                if (StatX(AtFdCwd, path, AtSymlinkFollow, StatxType, buffer) != 0) return null;
            }
            catch (EntryPointNotFoundException) { return null; }
            int mode = BitConverter.ToUInt16(buffer, ModeOffset);
            return (mode & TypeMask) == TypeRegular;
        }

        /// <summary>The path with every link resolved, or null when it does not exist (or not Unix).</summary>
        public static string? RealPath(string path)
        {
            if (OperatingSystem.IsWindows()) return null;
            IntPtr p = RealPathNative(path, IntPtr.Zero);
            if (p == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally { Free(p); }
        }
    }
}
