using System.ComponentModel;
using System.Diagnostics;
using Fletch.Engine;

namespace Fletch.Desktop.Platform;

/// <summary>
/// Opens links in the desktop's browser through <c>xdg-open</c>, started directly (no shell, the
/// link as one argument), and only for absolute http and https links; anything else is refused
/// with a log line. Links are configuration and do not go to the log; the lines name only the
/// scheme. The opener is looked up only in the PATH's absolute folders, never in the working
/// directory.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public const string Opener = "xdg-open";
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly string? _searchPath;

    /// <param name="launch">Starts the process and says whether it started; tests pass a recorder.</param>
    /// <param name="searchPath">The folders to find the opener in, as in PATH (default: PATH).</param>
    public DesktopUrlOpener(Func<ProcessStartInfo, bool>? launch = null, string? searchPath = null)
    {
        _launch = launch ?? Launch;
        _searchPath = searchPath;
    }

    public void Open(string url)
    {
        if (!TryParseWebLink(url, out var uri))
        {
            Log.Warning("Link not opened: only http and https links are opened.");
            return;
        }
        if (FindOnPath(Opener, _searchPath ?? Environment.GetEnvironmentVariable("PATH")) is not { } program)
        {
            Log.Warning($"Link not opened: {Opener} is not in any folder of the PATH.");
            return;
        }
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        if (_launch(psi)) Log.Info($"Opening a {uri.Scheme} link through {Opener}.");
    }

    /// <summary>True for an absolute http or https link with a host.</summary>
    public static bool TryParseWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>The first executable file named <paramref name="name"/> in an absolute folder of
    /// <paramref name="path"/>; empty and relative entries (which mean the working directory) are skipped.</summary>
    public static string? FindOnPath(string name, string? path)
    {
        foreach (var dir in (path ?? "").Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            string candidate = Path.Combine(dir, name);
            if (!File.Exists(candidate)) continue;
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0) continue;
            return candidate;
        }
        return null;
    }

    private static bool Launch(ProcessStartInfo psi)
    {
        try
        {
            using var process = Process.Start(psi);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Link not opened: {Opener} could not be started ({e.Message}).");
            return false;
        }
    }
}
