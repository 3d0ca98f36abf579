using System.Diagnostics.CodeAnalysis;

namespace Fletch.Engine;

/// <summary>One world's platform services, behind the static <see cref="Services"/>; recording ones
/// and an in-memory preference store until a host puts others in.</summary>
internal sealed class ServiceSet
{
    public ITouchInput Touches;
    public IKeyInput Keys;
    public IAnalytics Analytics;
    public IHaptics Haptics;
    public IUrlOpener Urls;
    public IPreferenceStore Preferences;
    public IAudioOutput Audio;

    public ServiceSet() => UseRecording();

    [MemberNotNull(nameof(Touches), nameof(Keys), nameof(Analytics), nameof(Haptics), nameof(Urls), nameof(Preferences), nameof(Audio))]
    public void UseRecording()
    {
        Touches = new ScriptedTouches();
        Keys = new ScriptedKeys();
        Analytics = new RecordingAnalytics();
        Haptics = new RecordingHaptics();
        Urls = new RecordingUrlOpener();
        Preferences = new MemoryPreferenceStore();
        Audio = new RecordingAudioOutput();
    }

    /// <summary>The same services, in a set of their own.</summary>
    public ServiceSet Copy() => (ServiceSet)MemberwiseClone();
}
