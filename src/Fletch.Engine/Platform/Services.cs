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
/// The platform's services, the current world's (<see cref="ServiceSet"/>). The desktop installs
/// real ones before it builds its world; everything else (tests, the headless host) gets the
/// recording ones below.
/// </summary>
public static class Services
{
    private static ServiceSet S => WorldState.Ambient.Services;

    public static ITouchInput Touches { get => S.Touches; set => S.Touches = value; }
    public static IKeyInput Keys { get => S.Keys; set => S.Keys = value; }
    public static IAnalytics Analytics { get => S.Analytics; set => S.Analytics = value; }
    public static IHaptics Haptics { get => S.Haptics; set => S.Haptics = value; }
    public static IUrlOpener Urls { get => S.Urls; set => S.Urls = value; }
    public static IPreferenceStore Preferences { get => S.Preferences; set => S.Preferences = value; }
    public static IAudioOutput Audio { get => S.Audio; set => S.Audio = value; }

    /// <summary>Back to recording services and an in-memory preference store.</summary>
    public static void UseRecording() => S.UseRecording();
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
    /// <summary>Every haptic played, in order. Room for a few levels' worth is made at once, so
    /// that recording one in play does not grow the list.</summary>
    public List<string> Played { get; } = new(512);

    public void Play(string type) => Played.Add(type);
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}
