namespace Fletch.Engine;

/// <summary>
/// Scenes from files: the scene "Main" is <c>content/scenes/Main.scene.json</c>, with the content
/// folder taken from <see cref="Application.DataPath"/> at the time of the load unless one is given.
/// </summary>
public sealed class FileSceneSource(string? contentRoot = null) : ISceneSource, IScenePathSource
{
    private string Root => contentRoot ?? Application.DataPath;

    public bool Has(string name) => IsName(name) && File.Exists(FullPath(name));

    public void Build(string name, Scene scene)
    {
        if (!IsName(name)) throw new SceneLoadException($"'{name}' is not a scene name");
        SceneFiles.Load(SceneFiles.ScenePath(name), scene, Root);
    }

    public string? PathOf(string name) => IsName(name) ? FullPath(name) : null;

    private string FullPath(string name) => System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, SceneFiles.ScenePath(name)));

    // A scene name is a file name inside scenes/, never a path out of it.
    private static bool IsName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != ".." && name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;
}
