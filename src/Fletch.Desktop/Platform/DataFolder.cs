namespace Fletch.Desktop.Platform;

/// <summary>The desktops the game knows how to keep a player's data on.</summary>
public enum DesktopOs { Linux, Windows, MacOS }

/// <summary>
/// Where a player's preferences, save file, log and analytics live when no <c>--data-dir</c> is
/// given, in each desktop's usual per-user place:
/// Linux <c>$XDG_DATA_HOME/fletch</c> (<c>~/.local/share/fletch</c> when the variable is unset, empty
/// or relative, as the XDG base directory rules say), Windows <c>%LOCALAPPDATA%\Fletch</c>, macOS
/// <c>~/Library/Application Support/Fletch</c>.
/// </summary>
public static class DataFolder
{
    public static DesktopOs Current =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

    /// <summary>The data folder for this user on this machine.</summary>
    public static string Default() =>
        For(Current, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder on <paramref name="os"/>, given its environment and the user's home folder.</summary>
    public static string For(DesktopOs os, Func<string, string?> env, string home)
    {
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (os)
        {
            case DesktopOs.Windows:
                string? local = env("LOCALAPPDATA");
                return Path.Join(IsRooted(local, os) ? local! : Path.Join(home, "AppData", "Local"), "Fletch");
            case DesktopOs.MacOS:
                return Path.Join(home, "Library", "Application Support", "Fletch");
            default:
                string? xdg = env("XDG_DATA_HOME");
                return Path.Join(IsRooted(xdg, os) ? xdg! : Path.Join(home, ".local", "share"), "fletch");
        }
    }

    private static bool IsRooted(string? path, DesktopOs os) =>
        !string.IsNullOrEmpty(path) && (os == DesktopOs.Windows
            ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path[0] == '/');
}
