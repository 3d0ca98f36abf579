namespace Fletch.Engine;

/// <summary>The analytics publisher: the two events a level reports.</summary>
public interface IAnalytics
{
    void GameStarted(string level);
    void GameFinished(bool success, int score, string level);
}

/// <summary>Plays one haptic by the name of its type ("Selection", "Success", ...).</summary>
public interface IHaptics
{
    void Play(string type);
}

/// <summary>Opens a link outside the game.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// The platform's services. The desktop installs real ones; everything else (tests, the headless
/// host) gets the recording ones below.
/// </summary>
public static class Services
{
    public static ITouchInput Touches { get; set; } = new ScriptedTouches();
    public static IKeyInput Keys { get; set; } = new ScriptedKeys();
    public static IAnalytics Analytics { get; set; } = new RecordingAnalytics();
    public static IHaptics Haptics { get; set; } = new RecordingHaptics();
    public static IUrlOpener Urls { get; set; } = new RecordingUrlOpener();
    public static IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();
    public static IAudioOutput Audio { get; set; } = new RecordingAudioOutput();

    /// <summary>Back to recording services and an in-memory preference store.</summary>
    public static void UseRecording()
    {
        Touches = new ScriptedTouches();
        Keys = new ScriptedKeys();
        Analytics = new RecordingAnalytics();
        Haptics = new RecordingHaptics();
        Urls = new RecordingUrlOpener();
        Preferences = new MemoryPreferenceStore();
        Audio = new RecordingAudioOutput();
    }
}

public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();

    public void GameStarted(string level) => Events.Add($"start level={level}");

    public void GameFinished(bool success, int score, string level)
        => Events.Add($"finish success={(success ? "true" : "false")} score={score} level={level}");
}

public sealed class RecordingHaptics : IHaptics
{
    public List<string> Played { get; } = new();

    public void Play(string type) => Played.Add(type);
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}
