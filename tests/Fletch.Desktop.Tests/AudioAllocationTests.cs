using Fletch.Desktop.Audio;
using Fletch.Engine;

namespace Fletch.Desktop.Tests;

/// <summary>Test classes that count the bytes their thread allocates: run alone, since other
/// tests' collections leave a few bytes of the runtime's own in a thread's count now and then.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}

[Collection(AllocationCountCollection.Name)]
public class AudioAllocationTests
{
    [Theory]
    [InlineData("hit", null, "audio: 'hit' plays")]
    [InlineData("star", 3.5714f, "audio: 'star' plays, the music at 3.571 s")]
    [InlineData("coin", 0f, "audio: 'coin' plays, the music at 0.000 s")]
    public void A_one_shots_line_is_written_into_a_kept_buffer_as_its_text_reads(string name, float? music, string expected)
    {
        var line = new char[256];
        OneShotLines(line, name, music);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        int n = RaylibAudioOutput.OneShotLine(line, name, music);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - a0);
        Assert.Equal(expected, new string(line, 0, n));
        Assert.Equal(expected, RaylibAudioOutput.OneShotText(name, music));
        // A name too long for the buffer says so, and the text is made whole instead.
        Assert.Equal(-1, RaylibAudioOutput.OneShotLine(line.AsSpan(0, 8), name, music));
    }

    private static void OneShotLines(char[] line, string name, float? music) => RaylibAudioOutput.OneShotLine(line, name, music);

    [NullAudioFact]
    public void One_shots_on_the_null_device_reuse_their_voices_and_log_without_allocating()
    {
        using var home = new NullAudioHome();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var audio = new RaylibAudioOutput();
            Assert.True(audio.Available, "the null ALSA device did not open");
            var clip = new AudioClip("tick", new float[64], 22050);
            void Burst()
            {
                for (int i = 0; i < 4; i++) audio.Play(clip, 1f, loop: false);
                // The null device is not paced: the sounds are through in a moment.
                for (int k = 0; k < 200 && audio.VoiceCount > 0; k++) { Thread.Sleep(2); audio.Update(); }
            }
            Burst();
            Burst();
            log.Clear();

            // A collection made by another thread can leave a few bytes in this thread's count:
            // the fewest of five bursts is the bursts' own.
            long fewest = long.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                Burst();
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - a0);
            }

            Assert.Equal(0, audio.VoiceCount);
            Assert.Equal(0, fewest);
            Assert.Equal(Enumerable.Repeat("audio: 'tick' plays", 20), log.Lines.Select(l => l.Message));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
