namespace Fletch.Engine;

/// <summary>
/// The audio device. Voices are numbered; a voice that ended or was stopped reports not playing.
/// Where no device opens the output is silent and says so once in the log.
/// </summary>
public interface IAudioOutput
{
    bool Available { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
}

/// <summary>
/// Plays nothing; remembers what was asked, for tests. Non-looping voices end after their clip's
/// length in real time, and an ended one is forgotten when the next sound starts. The voices and
/// the list of names have room made with the output, so that sounds played in a level allocate
/// nothing (until a level plays more than <see cref="PlayedRoom"/> sounds).
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public const int PlayedRoom = 4096;
    private const int VoiceRoom = 64;

    private readonly Dictionary<int, (AudioClip clip, float volume, bool loop, float started)> _voices = new(VoiceRoom);
    private int _next = 1;

    public bool Available => true;

    public List<string> Played { get; } = new(PlayedRoom);

    /// <summary>Voices not yet stopped or known to have ended.</summary>
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ForgetEnded();
        int id = _next++;
        _voices[id] = (clip, volume, loop, Time.RealtimeSinceStartup);
        Played.Add(clip.Name);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { volume = volume };
    }

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.volume : 0f;

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (!Ended(v)) return true;
        _voices.Remove(voice);
        return false;
    }

    private static bool Ended((AudioClip clip, float volume, bool loop, float started) v) =>
        !v.loop && Time.RealtimeSinceStartup - v.started >= v.clip.Length;

    // Removing while walking is allowed for the dictionary, and the walk itself allocates nothing.
    private void ForgetEnded()
    {
        foreach (var (id, v) in _voices)
            if (Ended(v)) _voices.Remove(id);
    }
}
