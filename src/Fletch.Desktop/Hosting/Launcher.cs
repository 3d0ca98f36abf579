using Fletch.Desktop.Audio;
using Fletch.Desktop.Cli;
using Fletch.Desktop.Platform;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// Starts a run of the game: the display check for a window, the session, the audio device,
/// the world and its scene, then the window or headless host, and at the end the summary line
/// for headless runs and replays. Exit status: 0 done, 1 content that cannot be loaded (the
/// loader's message, or a file of the run that cannot be read or written), 3 no display for the window,
/// 4 another run of the game is using the data folder.
/// </summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitContent = 1;
    public const int ExitDataInUse = 4;

    public static int Play(LaunchOptions options)
    {
        if (!options.Headless && DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.ExitNoDisplay;
        }
        // What the window needs that does not need it (GL probe, icon, glyphs) runs on other cores meanwhile.
        using var prepared = options.Headless ? null : WindowPreparation.Start();
        var sources = SceneCatalog.Sources();
        DesktopSession session;
        try
        {
            session = DesktopSession.Open(options, sources);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return ExitDataInUse;
        }
        catch (Exception e) when (e is TouchRecording.FormatException or SceneLoadException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return ExitContent;
        }
        using (session)
        {
            EndlessMode.Active = options.Endless;
            RaylibLog.Install();
            using var audio = options.Headless ? null : new RaylibAudioOutput();
            if (audio is not null) Services.Audio = audio;
            using var world = new World();
            foreach (var s in sources) world.AddSceneSource(s);
            // A window run builds its scene on another core while the window opens (the world tries
            // its sources last added first); the window wakes it once open.
            if (!options.Headless && PreparedScene.Start(world, sources.Reverse(), session.SceneName) is { } ahead)
                world.AddSceneSource(ahead);
            int frames;
            try
            {
                if (options.Headless)
                {
                    session.Game.Install();
                    session.Game.Load(world);
                    frames = session.Game.RunHeadless(world, options.Frames);
                }
                else
                {
                    frames = WindowHost.Run(session, world, prepared!); // loads the scene, hidden until it has
                }
            }
            catch (Exception e) when (e is SceneLoadException or AssetLoadException or IOException or UnauthorizedAccessException)
            {
                Log.Error(e.Message);
                Console.Error.WriteLine("error: " + e.Message);
                return ExitContent;
            }
            if (options.PrintsSummary) Console.Out.WriteLine(GameSession.Summary(frames));
            return ExitOk;
        }
    }
}
