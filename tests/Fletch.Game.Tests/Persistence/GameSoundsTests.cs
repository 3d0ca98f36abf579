/*
 * Loads each listed effect through a headless host and checks that its samples are in range,
 * audible and at the synthesizer's rate. A second load must return the same clip object.
 */
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Game.Tests.Persistence;

public class GameSoundsTests
{
    public static TheoryData<string> Effects => new(GameSounds.EffectPaths);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Sound_effects_are_audible_and_never_clip(string path)
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var clip = Assets.Load<AudioClip>(path);
        Assert.Equal(AudioSynth.SampleRate, clip.SampleRate);
        Assert.True(clip.Length > 0.02f);
        double sum = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(s is >= -1f and <= 1f && !float.IsNaN(s));
            sum += s * s;
        }
        // Silence would pass the range check above, so the RMS floor rejects it.
        double rms = Math.Sqrt(sum / clip.Samples.Length);
        Assert.True(rms > 0.01, $"{path}: RMS {rms}");
        Assert.Same(clip, Assets.Load<AudioClip>(path));
    }
}
