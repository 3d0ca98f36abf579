using Fletch.Engine;

namespace Fletch.Desktop.Hosting;

/// <summary>Scenes built by code that ship with the executable: a demo of the renderer.</summary>
public static class DemoScenes
{
    public const string Demo = "demo";

    public static CodeSceneSource Source() => new CodeSceneSource().Add(Demo, BuildDemo);

    public static void BuildDemo(Scene scene)
    {
        _ = new GameObject("Demo");
    }
}
