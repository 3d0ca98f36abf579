namespace Fletch.Engine;

/// <summary>One world's application values, behind the static <see cref="Application"/>.</summary>
internal sealed class ApplicationState
{
    public bool IsPlaying = true;
    public RuntimePlatform Platform = RuntimePlatform.Editor;
    public string PersistentDataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fletch-data");
    public string DataPath = DefaultDataPath.Value;
    public int TargetFrameRate = -1;
    public bool QuitRequested;

    // Searching for the content folder walks the disk: once per process is enough.
    private static readonly Lazy<string> DefaultDataPath = new(() => ContentPaths.FindContentRoot() ?? "content");

    /// <summary>The same values for a new world, which has not been asked to quit.</summary>
    public ApplicationState Copy()
    {
        var copy = (ApplicationState)MemberwiseClone();
        copy.QuitRequested = false;
        return copy;
    }
}
