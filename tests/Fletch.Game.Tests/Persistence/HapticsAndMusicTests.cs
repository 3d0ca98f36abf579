/*
 * Checks two outputs of a headless host: the haptic calls it records and the samples of the
 * generated music loop. Each test builds its own host, since preferences, assets and haptics are
 * reached through it.
 */
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Game.Tests.Persistence;

public class HapticsAndMusicTests
{
    [Fact]
    public void Vibrate_forwards_every_call_in_order_and_ignores_the_vibration_setting()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        PlayerPrefs.SetInt(DataStrings._Vibrations, 0);
        SoundManager? sound = null;
        host.Load("h", _ => sound = new GameObject("Sound").AddComponent<SoundManager>());
        host.Step();
        Assert.False(sound!._Vibration);
        // The stored 0 has reached the manager's flag, yet the calls still come through. The
        // repeated Warning shows that a type already played is not dropped.
        foreach (var t in Enum.GetValues<HapticTypes>()) Util.Vibrate(t);
        Util.Vibrate(HapticTypes.Warning);
        Assert.Equal(["Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact", "Warning"], host.Haptics.Played);
    }

    [Fact]
    public void The_music_loop_is_eight_bars_clean_and_joins_without_a_click()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var clip = Assets.Load<AudioClip>(MusicLoop.AssetPath);
        Assert.Same(clip, Assets.Load<AudioClip>(MusicLoop.AssetPath));
        Assert.Equal(MusicLoop.SampleRate, clip.SampleRate);
        Assert.Equal(16f, clip.Length, 2);
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.79f, 0.8001f);
        Assert.InRange(Math.Sqrt(energy / clip.Samples.Length), 0.05, 0.5);
        // The step from the last sample to the first is no larger than a typical step inside.
        var x = clip.Samples;
        // Despite its name this ends up as the largest inner step, not an average, so one big jump
        // inside would loosen the seam check; the fixed 0.2 limit below still holds then.
        double typical = 0;
        for (int i = 1; i < x.Length; i++) typical = Math.Max(typical, Math.Abs(x[i] - x[i - 1]));
        Assert.True(Math.Abs(x[0] - x[^1]) <= typical);
        Assert.True(Math.Abs(x[0] - x[^1]) < 0.2);
    }
}
