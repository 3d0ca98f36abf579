namespace Fletch.Engine;

/// <summary>Builds a scene by name, without waking it: the world brings it to life.</summary>
public interface ISceneSource
{
    /// <summary>True when this source knows the scene.</summary>
    bool Has(string name);

    /// <summary>
    /// Builds the scene's objects. Objects created with <c>new GameObject</c> during the call go
    /// into <paramref name="scene"/>. Throws <see cref="SceneLoadException"/> when the data is broken.
    /// </summary>
    void Build(string name, Scene scene);
}

/// <summary>Scenes built by code: fixtures for tests and generated scenes.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Has(string name) => _builders.ContainsKey(name);

    public void Build(string name, Scene scene) => _builders[name](scene);
}

/// <summary>A scene or template could not be loaded; the message names the file, the object and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
