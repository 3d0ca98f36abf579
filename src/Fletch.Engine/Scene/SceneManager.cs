namespace Fletch.Engine;

/// <summary>Loads and reloads the active scene. A load happens at the end of the current frame.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => World.Current?.Scene ?? throw new InvalidOperationException("No world is running.");

    /// <summary>Replaces the running scene with the named one at the end of this frame.</summary>
    public static void LoadScene(string name) => (World.Current ?? throw new InvalidOperationException("No world is running.")).RequestLoad(name);

    /// <summary>Loads the running scene again by its name.</summary>
    public static void ReloadActiveScene() => LoadScene(GetActiveScene().Name);
}
