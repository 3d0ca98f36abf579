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

/// <summary>Plays nothing; remembers what was asked, for tests. Non-looping voices end after their clip's length in real time.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (AudioClip clip, float volume, bool loop, float started)> _voices = new();
    private int _next = 1;

    public bool Available => true;

    public List<string> Played { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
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
        if (v.loop || Time.RealtimeSinceStartup - v.started < v.clip.Length) return true;
        _voices.Remove(voice);
        return false;
    }
}
