using System.Numerics;
using Fletch.Desktop.Input;
using Fletch.Desktop.Platform;
using Fletch.Desktop.Rendering;
using Fletch.Engine;
using Fletch.Game;
using Raylib_cs;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// The game in a window: a resizable portrait window (540 × 960 unless the screen is smaller),
/// MSAA 4x unless the GL driver rasterises in software (<see cref="MsaaVariable"/> forces it),
/// the frame rate capped at <see cref="Application.TargetFrameRate"/> (60 when the game sets
/// none), <c>--profile</c> logging where the frame goes, the mouse as the first touch, Space, P
/// and Escape for the game, the game's icon, its last size and place and F11 for full screen
/// (<see cref="DesktopWindow"/>), one engine frame and one drawn frame per loop, and a clean close
/// (the window's close button) that frees GPU resources before the window goes.
/// </summary>
public static class WindowHost
{
    /// <summary>The window opens at the game's portrait screen.</summary>
    public static readonly int DefaultWidth = (int)GameSession.PortraitScreen.X, DefaultHeight = (int)GameSession.PortraitScreen.Y;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>
    /// Opens the window, loads the session's scene and runs until the window closes or the frame
    /// limit is reached; returns the frames run. <paramref name="prepared"/> holds the GL probe, the
    /// icon and the 3D texts' glyphs, started with the run. The window stays hidden until the scene
    /// has loaded (it may be building on another core meanwhile, see <see cref="PreparedScene"/>):
    /// content that cannot be loaded ends the run with the loader's message and no window shown.
    /// </summary>
    public static int Run(DesktopSession session, World world, WindowPreparation prepared)
    {
        var (msaa, gl) = prepared.Gl;
        OpenWindow(msaa);
        prepared.Dispose();
        Log.Info($"window: {gl ?? "GL renderer not probed"}, MSAA {(msaa ? "4x" : "off")}");
        FitToMonitor();
        var window = new DesktopWindow(session.Preferences, MinWidth, MinHeight);
        window.Restore();

        var renderer = new SceneRenderer();
        renderer.Context.Fonts.UseWorldRaster(prepared.WorldFont);
        try
        {
            session.Game.Load(world);
        }
        catch
        {
            renderer.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        int frames = 0;
        double started = Raylib.GetTime();
        var profiler = session.Options.Profile ? new FrameProfiler(Log.Info) : null;
        renderer.Profiler = profiler;
        using var mouse = new MouseTouchInput();
        try
        {
            session.Game.Install(mouse, new RaylibKeyInput());
            int cap = -2;
            int? limit = session.Options.Frames;
            string? shot = session.Options.ScreenshotPath;
            var director = session.Options.ShotsFolder is { } folder ? new ShotDirector(folder) : null;
            if (director is not null) Directory.CreateDirectory(director.Folder);
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                int wanted = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
                if (wanted != cap) { Raylib.SetTargetFPS(wanted); cap = wanted; }
                window.HandleKeys();
                window.ApplyIconWhenReady(prepared.Icon);

                profiler?.BeginFrame();
                Fletch.Engine.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                float live = frames == 0 ? 1f / wanted : Raylib.GetFrameTime();
                world.Frame(session.Game.NextDeltaTime(live));
                (Services.Audio as Audio.RaylibAudioOutput)?.Update();
                frames++;
                profiler?.Lap(FrameSection.Update);

                Raylib.BeginDrawing();
                renderer.Draw(world.Scene);
                bool last = limit is { } n && frames >= n;
                if (director is not null)
                    foreach (var name in director.Frame(frames))
                    {
                        FrameCapture.SavePng(director.PathOf(name));
                        Log.Info($"shot '{name}' saved to {Path.GetFullPath(director.PathOf(name))}");
                    }
                if (last && shot is not null)
                {
                    FrameCapture.SavePng(shot);
                    Log.Info($"screenshot saved to {Path.GetFullPath(shot)}");
                }
                if (profiler is not null)
                {
                    Rlgl.DrawRenderBatchActive();
                    GlFinish.Wait();
                    profiler.Lap(FrameSection.Gpu);
                }
                Raylib.EndDrawing();
                if (frames == 1) LogFirstFrame(Raylib.GetTime() - started);
                if (profiler is not null)
                {
                    profiler.Lap(FrameSection.Present);
                    profiler.EndFrame();
                }
                if (last || (limit is null && session.Game.ReplayEnded && session.Options.PrintsSummary)) break;
            }
        }
        finally
        {
            double seconds = Raylib.GetTime() - started;
            window.Remember();
            renderer.Dispose();
            Raylib.CloseWindow();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window closed after {frames} frames ({(seconds > 0 ? frames / seconds : 0):0.#} fps on average)"));
        }
        return frames;
    }

    /// <summary>
    /// "window: first frame shown 0.83 s after start (the frame took 0.31 s)": how long a player
    /// waits for the game, from the process's start to the first frame on the screen.
    /// </summary>
    private static void LogFirstFrame(double frameSeconds)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        double sinceStart = (DateTime.Now - self.StartTime).TotalSeconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: first frame shown {sinceStart:0.00} s after start (the frame took {frameSeconds:0.00} s)"));
    }

    /// <summary>Set to on or off to force multisampling either way (it is off by default only under software GL).</summary>
    public const string MsaaVariable = "FLETCH_MSAA";

    /// <summary>
    /// Software GL samples every pixel four times over with MSAA: a crowd took twice as long to
    /// rasterise with 4x MSAA as without, past the 60 fps budget. So MSAA is on unless the driver
    /// the window will get rasterises on the CPU (or <see cref="MsaaVariable"/> says otherwise).
    /// Keep <paramref name="probe"/> open until the window exists: Xvfb resets when its last client leaves.
    /// </summary>
    internal static bool ChooseMsaa(out IDisposable? probe, out string? gl)
    {
        string? forced = Environment.GetEnvironmentVariable(MsaaVariable) is { Length: > 0 } f ? f : null;
        probe = null;
        gl = forced is null ? GlInfo.ProbeRenderer(out probe) : null;
        return forced is null ? !GlInfo.IsSoftware(gl) : forced is "1" or "on" or "true";
    }

    private static void OpenWindow(bool msaa)
    {
        Raylib.SetConfigFlags((msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        RaylibLog.BeginWindowCreation();
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Fletch");
        RaylibLog.EndWindowCreation();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.Message("the window could not be created"));
            Environment.Exit(DisplayCheck.ExitNoDisplay);
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (its pause menu); the window's close button still quits.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>On a screen too small for 960 pixels, start smaller with the same 9:16 shape.</summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0 || DefaultHeight <= mh) return;
        int h = Math.Max(480, (int)(mh * 0.9f));
        Raylib.SetWindowSize(h * 9 / 16, h);
    }
}
