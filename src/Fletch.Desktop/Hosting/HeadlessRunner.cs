using Fletch.Engine;

namespace Fletch.Desktop.Hosting;

/// <summary>Runs the game without a window at a fixed 1/60 s a frame (or the recorded frame times of a replay).</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs the session's scene; returns the number of frames run.</summary>
    public static int Run(DesktopSession session, World world)
    {
        Services.Touches = session.Touches(new NoTouches());
        Services.Keys = session.Keys(new ScriptedKeys());
        Fletch.Engine.Input.ScreenSize = new System.Numerics.Vector2(540, 960);
        world.LoadScene(session.SceneName);
        int frames = 0;
        int? limit = session.Options.Frames;
        while (!Application.QuitRequested)
        {
            if (limit is { } n ? frames >= n : session.Replay is null or { Finished: true }) break;
            world.Frame(session.NextDeltaTime(FrameTime));
            frames++;
        }
        return frames;
    }

    private sealed class NoTouches : ITouchInput
    {
        public void Read(List<Touch> touches) { }
    }
}
