using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Audio;

/// <summary>
/// The engine's audio output over raylib. One-shot voices are aliases of one sound per clip (so a
/// clip can overlap itself); looping voices stream the clip as music from an in-memory WAV that
/// stays pinned and referenced for as long as the music lives. With no audio device every call
/// is a no-op and the log says so once.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public byte[]? WavBytes; // keeps the streamed data alive while the music plays
        public bool IsMusic;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    // Room for the sounds a busy moment overlaps, so that playing them grows nothing.
    private const int VoiceRoom = 64;
    private readonly Dictionary<int, Voice> _voices = new(VoiceRoom);
    private readonly List<int> _ended = new(VoiceRoom);
    // Voices whose sound ended, made again for the next ones: only this output holds them.
    private readonly Stack<Voice> _spareVoices = new(VoiceRoom);
    // The one-shot's log line is written here and logged from it, without a string of its own.
    private readonly char[] _line = new char[256];
    private int _next = 1;
    private bool _disposed;

    /// <param name="openDevice">False runs silently from the start, as when no device opens (tests, or a player's choice).</param>
    public RaylibAudioOutput(bool openDevice = true)
    {
        if (openDevice)
        {
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        if (!Available) Log.Warning("audio: no audio device could be opened; the game runs without sound.");
    }

    public bool Available { get; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = _next++;
        if (!Available || _disposed || clip.Samples.Length == 0 || clip.SampleRate <= 0) return id;
        var v = _spareVoices.TryPop(out var spare) ? spare : new Voice();
        if (loop)
        {
            v.IsMusic = true;
            v.WavBytes = WavEncoder.Encode(clip.Samples, clip.SampleRate, pinned: true);
            v.Music = Raylib.LoadMusicStreamFromMemory(".wav", v.WavBytes);
            if (!Raylib.IsMusicValid(v.Music))
            {
                Log.Warning($"audio: clip '{clip.Name}' could not be streamed.");
                Forget(v);
                return id;
            }
            v.Music.Looping = true;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.PlayMusicStream(v.Music);
            Log.Info($"audio: '{clip.Name}' plays in a loop");
        }
        else
        {
            if (!_sounds.TryGetValue(clip, out var baseSound))
            {
                baseSound = LoadSound(clip);
                _sounds[clip] = baseSound;
            }
            if (!Raylib.IsSoundValid(baseSound)) { Forget(v); return id; }
            v.IsMusic = false;
            v.Sound = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.PlaySound(v.Sound);
            LogOneShot(clip);
        }
        _voices[id] = v;
        return id;
    }

    /// <summary>"audio: 'hit' plays, the music at 3.571 s": where a sound falls in the music, for whoever checks what was heard.</summary>
    private void LogOneShot(AudioClip clip)
    {
        foreach (var v in _voices.Values)
        {
            if (!v.IsMusic || !Raylib.IsMusicStreamPlaying(v.Music)) continue;
            LogLine(clip.Name, Raylib.GetMusicTimePlayed(v.Music));
            return;
        }
        LogLine(clip.Name, null);
    }

    private void LogLine(string name, float? music)
    {
        int written = OneShotLine(_line, name, music);
        if (written >= 0) Log.Info(_line.AsSpan(0, written));
        else Log.Info(OneShotText(name, music)); // a name too long for the kept line
    }

    /// <summary>"audio: 'hit' plays", with ", the music at 3.571 s" while music plays, written into
    /// <paramref name="line"/>; its length, or -1 when it does not fit.</summary>
    internal static int OneShotLine(Span<char> line, string name, float? music)
    {
        int n = 0;
        if (!Put(line, ref n, "audio: '") || !Put(line, ref n, name) || !Put(line, ref n, "' plays")) return -1;
        if (music is not { } at) return n;
        if (!Put(line, ref n, ", the music at ")) return -1;
        // Formatted by the number itself: an interpolation with a culture given boxes the number.
        if (!at.TryFormat(line[n..], out int digits, "0.000", System.Globalization.CultureInfo.InvariantCulture)) return -1;
        n += digits;
        return Put(line, ref n, " s") ? n : -1;
    }

    private static bool Put(Span<char> line, ref int n, string text)
    {
        if (!text.TryCopyTo(line[n..])) return false;
        n += text.Length;
        return true;
    }

    internal static string OneShotText(string name, float? music) => music is { } at
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"audio: '{name}' plays, the music at {at:0.000} s")
        : $"audio: '{name}' plays";

    private static Sound LoadSound(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WavEncoder.ToPcm16(clip.Samples[i]);
        fixed (short* p = pcm)
        {
            // LoadSoundFromWave copies the samples into the sound's own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
        Forget(v);
    }

    private void Forget(Voice v)
    {
        v.Sound = default;
        v.Music = default;
        v.WavBytes = null;
        v.IsMusic = false;
        _spareVoices.Push(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    /// <summary>Once a frame: feeds the music streams and frees one-shot voices that ended.</summary>
    public void Update()
    {
        if (!Available || _disposed) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound)) _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }

    public int VoiceCount => _voices.Count;

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            v.WavBytes = null;
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Available) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
