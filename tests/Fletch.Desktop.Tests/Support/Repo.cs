/*
 * Climbs from the test binaries' directory to the nearest ancestor holding Fletch.slnx, once when
 * the type is first used, and builds paths from that root; throws if none is found.
 */
namespace Fletch.Desktop.Tests.Support;

/// <summary>The checkout the tests were built from.</summary>
internal static class Repo
{
    public static string Root { get; } = Find();

    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string Find()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(System.IO.Path.Combine(d.FullName, "Fletch.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("no Fletch.slnx above the tests");
    }
}
