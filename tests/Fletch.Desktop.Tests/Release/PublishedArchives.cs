using System.Diagnostics;
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests.Release;

/// <summary>
/// The release archives of every runtime, built once for all the release tests by the checkout's
/// publish.sh into a temporary folder outside the checkout (publishing is slow: one publish per runtime).
/// </summary>
public sealed class PublishedArchives : IDisposable
{
    /// <summary>The tests that share one publish.</summary>
    public const string Collection = "published archives";

    public static readonly string[] Runtimes = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];

    private readonly Lazy<string> _built;

    public PublishedArchives() => _built = new Lazy<string>(Publish);

    /// <summary>Where publish.sh wrote the archives (publishing on first use).</summary>
    public string Folder => _built.Value;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "fletch-release-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>The archive of <paramref name="rid"/>, by the name publish.sh gives it.</summary>
    public string Archive(string rid)
    {
        string name = $"fletch-{Version}-{rid}{(rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz")}";
        string path = Path.Combine(Folder, name);
        Assert.True(File.Exists(path), $"publish.sh wrote no {name}; the folder has: {string.Join(", ", Directory.GetFiles(Folder).Select(Path.GetFileName))}");
        return path;
    }

    /// <summary>The version without the commit, as the build stamps it ("1.0.0").</summary>
    public static string Version => Fletch.Desktop.Platform.BuildInfo.Informational.Split('+')[0];

    private string Publish()
    {
        string output = Path.Combine(Root, "dist");
        var psi = new ProcessStartInfo("bash") { WorkingDirectory = Repo.Root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Repo.Path("publish.sh"), "--out", output, .. Runtimes]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("publish.sh took more than 15 minutes");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"publish.sh failed ({p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        return output;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(PublishedArchives.Collection)]
public sealed class PublishedArchivesCollection : ICollectionFixture<PublishedArchives>;
