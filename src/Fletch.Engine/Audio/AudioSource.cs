namespace Fletch.Engine;

/// <summary>Plays a clip through the audio device. Disabling the source stops it.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public bool Mute;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Services.Audio.SetVolume(_voice, Mute ? 0f : _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Services.Audio.IsPlaying(_voice);

    public override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public override void OnDisable() => Stop();

    /// <summary>Plays the clip from its start, stopping what the source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled) return;
        _voice = Services.Audio.Play(Clip, Mute ? 0f : _volume, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Services.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        Services.Audio.Play(clip, Mute ? 0f : _volume * volumeScale, false);
    }
}
