using System.Collections;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The scene's sound and settings manager: the music, sound-effects and vibration toggles (kept
/// in the player preferences, 1 on and 0 off, an absent key reading as on), a mute icon shown for
/// each setting that is off, the background music with its fade, and the selection haptic of UI
/// clicks. Every haptic caller reads <see cref="_Vibration"/> before it calls
/// <see cref="Util.Vibrate"/>. The public operations are for the settings and menu UI to bind to.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static ref SoundManager? Instance => ref Singleton.Slot<SoundManager>();

    public GameObject? _MusicMuteObj;
    public GameObject? _SFXMuteObj;
    public GameObject? _VibratibeMuteObj;
    public AudioSource? _AudioSource;
    /// <summary>For effects (<see cref="PlayEffect"/>).</summary>
    public AudioSource? _AudioEffectsSource;
    public AudioClip? _Snap, _LevelCompletion, _Applause, _StarCollect, _CoinCollect;
    public int _MusicVolume;
    public int _SFXVolume;
    public bool _Vibration;

    // Run-time state, set afresh by every scene load.
    [NonSerializedField] public float normalVolume;
    [NonSerializedField] public Coroutine? fadeOut;
    [NonSerializedField] public bool isFirstRun = true;
    [NonSerializedField] public float timeAtStartOfFade;

    public override void Awake() => Singleton.Claim(ref Instance, this);

    public override void Start()
    {
        // A music source left without a clip plays the game's own loop.
        if (_AudioSource && _AudioSource.Clip is null)
        {
            _AudioSource.Clip = Assets.Load<AudioClip>(MusicLoop.AssetPath);
            _AudioSource.Loop = true;
        }
        if (_AudioSource) normalVolume = _AudioSource.Volume;
        SetVolumeLevels();
        SetVibration();
    }

    private static bool IsOn(string key) => PlayerPrefs.GetInt(key, 1) != 0;

    /// <summary>Applies the stored music and effects settings to the flags, icons and music.</summary>
    public void SetVolumeLevels()
    {
        try
        {
            if (IsOn(DataStrings._MusicVolume))
            {
                Show(_MusicMuteObj, false);
                _MusicVolume = 1;
                if (_AudioSource && !_AudioSource.IsPlaying) _AudioSource.Play();
            }
            else
            {
                Show(_MusicMuteObj, true);
                _MusicVolume = 0;
                if (_AudioSource && _AudioSource.IsPlaying) _AudioSource.Stop();
            }
            if (IsOn(DataStrings._SFXVolume))
            {
                Show(_SFXMuteObj, false);
                _SFXVolume = 1;
            }
            else
            {
                Show(_SFXMuteObj, true);
                _SFXVolume = 0;
            }
        }
        catch (Exception e)
        {
            // The settings screen must never stop the scene from starting; the rest of the steps
            // are skipped, and the reason goes to the log for whoever looks.
            Log.Warning($"SoundManager: stored volume levels not fully applied: {e.Message}");
        }
    }

    /// <summary>Applies the stored vibration setting to the flag and its icon.</summary>
    public void SetVibration()
    {
        bool on = IsOn(DataStrings._Vibrations);
        Show(_VibratibeMuteObj, !on);
        _Vibration = on;
    }

    public void SwitchMusicVolume()
    {
        bool wasOn = IsOn(DataStrings._MusicVolume);
        Log.Info($"sound: music {(wasOn ? "off" : "on")}");
        if (wasOn)
        {
            PlayerPrefs.SetInt(DataStrings._MusicVolume, 0);
            Show(_MusicMuteObj, true);
            _MusicVolume = 0;
            if (_AudioSource && _AudioSource.IsPlaying) _AudioSource.Stop();
        }
        else
        {
            PlayerPrefs.SetInt(DataStrings._MusicVolume, 1);
            Show(_MusicMuteObj, false);
            _MusicVolume = 1;
            if (_AudioSource && !_AudioSource.IsPlaying) _AudioSource.Play();
        }
    }

    /// <summary>Plays an effect sound through the effects source, when the player has effects on.</summary>
    public void PlayEffect(AudioClip? clip)
    {
        if (clip is null || _SFXVolume == 0 || !_AudioEffectsSource) return;
        _AudioEffectsSource.PlayOneShot(clip);
    }

    public void SwitchSFXVolume() => _SFXVolume = Flip(DataStrings._SFXVolume, _SFXMuteObj);

    public void SwitchVibration() => _Vibration = Flip(DataStrings._Vibrations, _VibratibeMuteObj) == 1;

    /// <summary>Stores the opposite of the stored value, shows the icon when the setting is now off,
    /// and returns the new value.</summary>
    private static int Flip(string key, GameObject? icon)
    {
        int v = PlayerPrefs.GetInt(key, 1);
        int now = v == 0 ? 1 : 0;
        PlayerPrefs.SetInt(key, now);
        Show(icon, v != 0);
        return now;
    }

    /// <summary>Fades the music from 1 down to 0 over <paramref name="time"/> seconds of game time,
    /// then disables the music source. A new fade replaces a running one.</summary>
    public void FadeOutMainMusic(float time)
    {
        if (fadeOut is not null) StopCoroutine(fadeOut);
        fadeOut = StartCoroutine(FadeOut(time));
    }

    private IEnumerator FadeOut(float time)
    {
        if (!_AudioSource) yield break;
        var source = _AudioSource;
        timeAtStartOfFade = Time.GameTime;
        float current = source.Volume;
        // A fade of no length (or a broken one) ends at once instead of dividing by zero.
        if (!(time > 0f)) current = 0f;
        while (current > 0f)
        {
            current = 1f - (Time.GameTime - timeAtStartOfFade) / time;
            source.Volume = current;
            yield return null;
        }
        source.Volume = 0f;
        source.Enabled = false;
    }

    /// <summary>Stops a running fade and sets the music volume back to 1; a source that a finished
    /// fade disabled stays disabled (<see cref="PlayMainMusic"/> brings it back).</summary>
    public void ResetMusicVolume()
    {
        if (fadeOut is not null) StopCoroutine(fadeOut);
        if (_AudioSource) _AudioSource.Volume = 1f;
    }

    /// <summary>Re-enables a disabled music source at volume 1 and plays the music from its start
    /// when music is on.</summary>
    public void PlayMainMusic()
    {
        if (!_AudioSource) return;
        var source = _AudioSource;
        if (!source.Enabled)
        {
            source.Enabled = true;
            source.Volume = 1f;
        }
        if (_MusicVolume == 1) source.Play();
    }

    /// <summary>Plays a sound effect once through the effects source, when sound effects are on.</summary>
    public void PlayEffect(AudioClip? clip, float volume = 1f)
    {
        if (clip is null || _SFXVolume != 1 || !_AudioEffectsSource) return;
        _AudioEffectsSource.PlayOneShot(clip, volume);
    }

    /// <summary>The selection haptic of a UI click; the first click after a scene load gives none.</summary>
    public void VibrateOnUIClick()
    {
        if (isFirstRun)
        {
            isFirstRun = false;
            return;
        }
        if (_Vibration) Util.Vibrate(HapticTypes.Selection);
    }

    private static void Show(GameObject? icon, bool show)
    {
        Live(icon)?.SetActive(show);
    }
}
