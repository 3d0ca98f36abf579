using System.Reflection;

namespace Fletch.Desktop.Platform;

/// <summary>The version of this build and the commit it was built from, for <c>fletch --version</c>.</summary>
public static class BuildInfo
{
    /// <summary>"1.0.0+5718804ddea5…" as the build stamps it (the part after + is the commit).</summary>
    public static string Informational =>
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The line <c>fletch --version</c> prints: "fletch 1.0.0 (commit 5718804ddea5)".</summary>
    public static string VersionLine => Describe(Informational);

    internal static string Describe(string informational)
    {
        int plus = informational.IndexOf('+');
        string version = plus < 0 ? informational : informational[..plus];
        string commit = plus < 0 || plus == informational.Length - 1 ? "unknown" : informational[(plus + 1)..];
        if (commit.Length > 12) commit = commit[..12];
        return $"fletch {version} (commit {commit})";
    }
}
