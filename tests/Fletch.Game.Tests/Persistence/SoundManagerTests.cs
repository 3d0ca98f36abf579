/*
 * Drives SoundManager in a headless scene and observes it through preferences, mute icons, the
 * music source and recorded haptics. Rig stores the preferences first, then loads a scene that
 * wires the manager to its icons and source, and steps once before a test looks. The switch tests
 * check that preference, flag and icon change together. The fade tests advance simulated time and
 * compare the volume with a straight line from 1 to 0.
 */
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Game.Tests.Persistence;

public class SoundManagerTests
{
    /// <summary>
    /// Owns the host, so each test must dispose it; the preferences and services it uses are
    /// reached through static members.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public SoundManager Sound = null!;
        public GameObject MusicIcon = null!, SfxIcon = null!, VibrationIcon = null!;
        public AudioSource Music = null!;

        public Rig(params (string Key, int Value)[] stored)
        {
            Host = new HeadlessHost(GameModule.Headless());
            // Stored before the scene loads, so the manager finds these values when it starts;
            // with no pairs given it meets a new player's empty preferences.
            foreach (var (k, v) in stored) PlayerPrefs.SetInt(k, v);
            Host.Load("sound", _ =>
            {
                var go = new GameObject("SoundManager");
                Sound = go.AddComponent<SoundManager>();
                // Icons start in the state an author might have left them: shown.
                MusicIcon = new GameObject("MusicMute");
                SfxIcon = new GameObject("SfxMute");
                VibrationIcon = new GameObject("VibrationMute");
                Music = new GameObject("Music").AddComponent<AudioSource>();
                Sound._MusicMuteObj = MusicIcon;
                Sound._SFXMuteObj = SfxIcon;
                Sound._VibratibeMuteObj = VibrationIcon;
                Sound._AudioSource = Music;
            });
            Host.Step();
        }

        /// <summary>
        /// The cast relies on the headless host having installed the recording output as the audio
        /// service.
        /// </summary>
        public RecordingAudioOutput Audio => (RecordingAudioOutput)Services.Audio;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_new_player_has_everything_on_no_icons_and_the_generated_music_playing()
    {
        using var rig = new Rig();
        Assert.Same(rig.Sound, SoundManager.Instance);
        Assert.Equal((1, 1, true), (rig.Sound._MusicVolume, rig.Sound._SFXVolume, rig.Sound._Vibration));
        Assert.False(rig.MusicIcon.ActiveSelf);
        Assert.False(rig.SfxIcon.ActiveSelf);
        Assert.False(rig.VibrationIcon.ActiveSelf);
        Assert.True(rig.Music.IsPlaying);
        Assert.Equal(MusicLoop.AssetPath, rig.Music.Clip!.AssetPath);
        Assert.True(rig.Music.Loop);
        Assert.Equal(1f, rig.Sound.normalVolume);
    }

    [Fact]
    public void Stored_off_values_show_the_icons_and_keep_the_music_silent()
    {
        using var rig = new Rig(("MusicVolume", 0), ("SFXVolume", 0), ("Vibrations", 0));
        Assert.Equal((0, 0, false), (rig.Sound._MusicVolume, rig.Sound._SFXVolume, rig.Sound._Vibration));
        Assert.True(rig.MusicIcon.ActiveSelf);
        Assert.True(rig.SfxIcon.ActiveSelf);
        Assert.True(rig.VibrationIcon.ActiveSelf);
        Assert.False(rig.Music.IsPlaying);
        // IsPlaying alone would also be false after a start and a stop; the empty record shows
        // that nothing was started at all.
        Assert.Empty(rig.Audio.Played);
    }

    [Theory]
    [InlineData("MusicVolume")]
    [InlineData("SFXVolume")]
    [InlineData("Vibrations")]
    public void Each_switch_stores_shows_its_icon_and_sets_its_flag(string key)
    {
        using var rig = new Rig();
        var s = rig.Sound;
        (Action flip, GameObject icon, Func<bool> on) = key switch
        {
            "MusicVolume" => ((Action)s.SwitchMusicVolume, rig.MusicIcon, (Func<bool>)(() => s._MusicVolume == 1)),
            "SFXVolume" => (s.SwitchSFXVolume, rig.SfxIcon, () => s._SFXVolume == 1),
            _ => (s.SwitchVibration, rig.VibrationIcon, () => s._Vibration),
        };
        flip();
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, PlayerPrefs.GetInt(key, -1));
        Assert.True(icon.ActiveSelf);
        Assert.False(on());
        if (key == "MusicVolume") Assert.False(rig.Music.IsPlaying);
        flip();
        Assert.Equal(1, PlayerPrefs.GetInt(key, -1));
        Assert.False(icon.ActiveSelf);
        Assert.True(on());
        if (key == "MusicVolume") Assert.True(rig.Music.IsPlaying);
    }

    [Fact]
    public void The_first_ui_click_of_a_scene_gives_no_haptic_later_ones_do_while_vibration_is_on()
    {
        using var rig = new Rig();
        // Three clicks give two haptics, as the first one is swallowed. The click after switching
        // vibration off leaves the count at 2.
        rig.Sound.VibrateOnUIClick();
        Assert.Empty(rig.Host.Haptics.Played);
        rig.Sound.VibrateOnUIClick();
        rig.Sound.VibrateOnUIClick();
        Assert.Equal(["Selection", "Selection"], rig.Host.Haptics.Played);
        rig.Sound.SwitchVibration();
        rig.Sound.VibrateOnUIClick();
        Assert.Equal(2, rig.Host.Haptics.Played.Count);
    }

    [Fact]
    public void Fade_runs_from_one_to_zero_over_game_time_then_disables_the_source()
    {
        using var rig = new Rig();
        // An odd starting volume shows that the fade begins at 1 and not at the current level.
        rig.Music.Volume = 0.3f;
        rig.Sound.FadeOutMainMusic(2f);
        Assert.Equal(1f, rig.Music.Volume, 3);
        Assert.Equal(Time.GameTime, rig.Sound.timeAtStartOfFade);

        rig.Host.StepSeconds(1f);
        Assert.Equal(0.5f, rig.Music.Volume, 0.02f);
        // Slow motion slows the fade: it follows game time, not real time.
        Time.TimeScale = 0.5f;
        // One real second at half speed adds 0.5 s of game time, so 1.5 s of the 2 s are gone and
        // 0.25 is left.
        rig.Host.StepSeconds(1f);
        Assert.Equal(0.25f, rig.Music.Volume, 0.02f);
        Time.TimeScale = 1f;
        // Brackets the end of the fade: 1.95 s of game time leaves the source enabled, and 2.05 s
        // has disabled it.
        rig.Host.StepSeconds(0.45f);
        Assert.True(rig.Music.Enabled);
        rig.Host.StepSeconds(0.1f);
        Assert.False(rig.Music.Enabled);
        Assert.Equal(0f, rig.Music.Volume);
        Assert.False(rig.Music.IsPlaying);

        rig.Sound.PlayMainMusic();
        Assert.True(rig.Music.Enabled);
        Assert.Equal(1f, rig.Music.Volume);
        Assert.True(rig.Music.IsPlaying);
    }

    [Fact]
    public void With_music_off_play_main_music_re_enables_the_source_without_playing()
    {
        using var rig = new Rig(("MusicVolume", 0));
        // The source is silent here, yet the fade still runs and disables it.
        rig.Sound.FadeOutMainMusic(0.5f);
        rig.Host.StepSeconds(0.6f);
        Assert.False(rig.Music.Enabled);
        rig.Sound.PlayMainMusic();
        Assert.True(rig.Music.Enabled);
        Assert.Equal(1f, rig.Music.Volume);
        Assert.False(rig.Music.IsPlaying);
    }

    [Fact]
    public void Reset_stops_the_fade_at_full_volume_and_a_new_fade_replaces_the_old()
    {
        using var rig = new Rig();
        rig.Sound.FadeOutMainMusic(1f);
        rig.Host.StepSeconds(0.5f);
        rig.Sound.ResetMusicVolume();
        // Waits well past the original end, so a fade that was still running would have disabled
        // the source by now.
        rig.Host.StepSeconds(2f);
        Assert.Equal(1f, rig.Music.Volume);
        Assert.True(rig.Music.Enabled);

        rig.Sound.FadeOutMainMusic(0.5f);
        rig.Host.StepSeconds(0.25f);
        rig.Sound.FadeOutMainMusic(4f); // starts again from 1, over the new time
        // One second of four leaves 0.75. The replaced fade had 0.25 s to go, so had it survived,
        // it would have disabled the source within this second.
        rig.Host.StepSeconds(1f);
        Assert.Equal(0.75f, rig.Music.Volume, 0.02f);
        Assert.True(rig.Music.Enabled);

        // After a finished fade, reset does not bring the disabled source back.
        rig.Sound.FadeOutMainMusic(0.2f);
        rig.Host.StepSeconds(0.3f);
        rig.Sound.ResetMusicVolume();
        Assert.False(rig.Music.Enabled);
        Assert.Equal(1f, rig.Music.Volume);
    }

    /// <summary>
    /// Dividing by such a length gives no usable volume. NaN also fails every ordered comparison,
    /// so a plain "time &lt;= 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_fade_of_no_length_ends_at_once_without_a_broken_volume(float time)
    {
        using var rig = new Rig();
        rig.Sound.FadeOutMainMusic(time);
        // No step comes before these asserts, so the fade has to finish inside the call itself.
        Assert.False(rig.Music.Enabled);
        Assert.Equal(0f, rig.Music.Volume);
    }
}
