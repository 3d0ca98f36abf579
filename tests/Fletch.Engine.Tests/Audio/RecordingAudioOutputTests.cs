/*
 * Checks that the recording output plays short sounds without allocating, drops voices that have
 * ended and still logs each play.
 */
namespace Fletch.Engine.Tests.Audio;

[Collection(AllocationCountCollection.Name)]
public class RecordingAudioOutputTests
{
    [Fact]
    public void Sounds_played_in_a_level_allocate_nothing_and_ended_voices_are_forgotten()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var audio = new RecordingAudioOutput();
        // A clip of no samples has ended as soon as it starts; the music loops until stopped.
        var blip = new AudioClip("blip", [], 22050);
        var music = new AudioClip("music", new float[22050], 22050);
        int loop = audio.Play(music, 0.5f, loop: true);
        // Played once before counting, so that first-call costs stay out of the measurement.
        audio.Play(blip, 1f, loop: false);

        // The counter is per thread, so the measured calls must stay on this one.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        int last = 0;
        for (int i = 0; i < 1000; i++) last = audio.Play(blip, 1f, loop: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - a0);

        // The looping music and the latest blip remain; earlier blips were dropped.
        Assert.Equal(2, audio.VoiceCount);
        Assert.True(audio.IsPlaying(loop));
        Assert.Equal(0.5f, audio.VolumeOf(loop));
        Assert.False(audio.IsPlaying(last));
        // 1 music + 1 blip + 1000 counted blips.
        Assert.Equal(1002, audio.Played.Count);
        Assert.Equal(["music", "blip", "blip"], audio.Played.Take(3));
        audio.Stop(loop);
        Assert.False(audio.IsPlaying(loop));
    }
}
