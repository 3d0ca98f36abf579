/*
 * Checks that touch recordings survive a round trip between memory, text and disk. The first test
 * feeds scripted touches and keys through a recorder into a string, parses that string, and plays
 * it back frame by frame against the same source arrays. The others cover malformed text, the
 * committed level replays and saving to disk. Recorder and player are both driven in a fixed order
 * each frame: frame time first, then touches, then keys.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.Flow;

/// <summary>The one replay format: what the window records, the desktop and the tests play back, and the replay authoring writes.</summary>
public class TouchRecordingTests
{
    /// <summary>
    /// Hands out one scripted array per Read call and adds nothing once they run out. It appends
    /// without clearing, so the caller empties the list between frames.
    /// </summary>
    private sealed class ListTouches(params Touch[][] frames) : ITouchInput
    {
        private int _i;
        public void Read(List<Touch> touches)
        {
            if (_i < frames.Length) touches.AddRange(frames[_i]);
            _i++;
        }
    }

    [Fact]
    public void A_recording_replays_the_same_touches_and_frame_times()
    {
        // The samples stress the format: 1/3 has no exact decimal form, one frame has no touches,
        // and the last has two fingers at once.
        var frames = new[]
        {
            new[] { new Touch(0, new Vector2(120.25f, 300f), TouchPhase.Began) },
            new[] { new Touch(0, new Vector2(1f / 3f, 299.5f), TouchPhase.Moved) },
            Array.Empty<Touch>(),
            new[] { new Touch(0, new Vector2(10, 20), TouchPhase.Ended), new Touch(1, new Vector2(5, 6), TouchPhase.Stationary) },
        };
        float[] dts = [1f / 60f, 0.0213f, 0f, 1f / 3f];
        // Frame 2 has a key but no touch, and frame 4 touches but no key, so each part of a line
        // is also tested without the other.
        Key[][] keys = [[], [Key.Space], [Key.P, Key.Escape], []];
        var sw = new StringWriter();
        TouchRecording.WriteHeader(sw, -42, 9, "main", "{\"ints\":{\"Level\":9}}");
        var live = new ScriptedKeys();
        var rec = new RecordingTouchInput(new ListTouches(frames), sw) { InnerKeys = live };
        var seen = new List<Touch>();
        var pressed = new List<Key>();
        for (int i = 0; i < frames.Length; i++)
        {
            rec.BeginFrame(dts[i]);
            seen.Clear();
            rec.Read(seen);
            Assert.Equal(frames[i], seen);
            // Keys are pressed after the touches are read and just before the key read, which must
            // both return them and record them for this frame.
            foreach (var k in keys[i]) live.Press(k);
            pressed.Clear();
            rec.Read(pressed);
            Assert.Equal(keys[i], pressed);
        }
        rec.Dispose(); // the last frame's line

        var back = TouchRecording.Parse(new StringReader(sw.ToString()), "mem");
        Assert.Equal(-42, back.Seed);
        Assert.Equal(9, back.Level);
        Assert.Equal("main", back.Scene);
        Assert.Equal("{\"ints\":{\"Level\":9}}", back.Preferences);
        Assert.Equal(frames.Length, back.Frames.Count);
        var replay = new ReplayTouchInput(back);
        for (int i = 0; i < frames.Length; i++)
        {
            // The 99 is a fallback that must be ignored while recorded frames remain; after the
            // last one, the same call returns it unchanged.
            Assert.Equal(dts[i], replay.NextDeltaTime(99f)); // bit for bit
            seen.Clear();
            replay.Read(seen);
            Assert.Equal(frames[i], seen);
            pressed.Clear();
            replay.Read(pressed);
            Assert.Equal(keys[i], pressed);
        }
        Assert.True(replay.Finished);
        Assert.Equal(99f, replay.NextDeltaTime(99f));
        seen.Clear();
        replay.Read(seen);
        Assert.Empty(seen);
    }

    [Theory]
    [InlineData("", "not a touch recording")]
    [InlineData("fletch-touches 1\n2 0.01\n", "expected frame 1")]
    [InlineData("fletch-touches 1\n1 0.01 0 Began 1\n", "finger phase x y")]
    [InlineData("fletch-touches 1\n1 0.01 0 Pressed 1 2 ;\n", "unknown touch phase 'Pressed'")]
    [InlineData("fletch-touches 1\n1 0.01 0 Began 1 NaN ;\n", "'NaN' is not a number")]
    [InlineData("fletch-touches 1\n1 -1\n", "negative frame time")]
    [InlineData("fletch-touches 1\nseed x\n", "line 2")]
    [InlineData("fletch-touches 1\n1 0.01 key Enter\n", "unknown key 'Enter'")]
    [InlineData("fletch-touches 1\n1 0.01 key\n", "unknown key ''")]
    [InlineData("fletch-touches 1\n1 0.01 key P 0 Began 1 2 ;\n", "the touches come before the keys")]
    public void A_broken_recording_names_the_line_and_the_fault(string text, string expected)
    {
        var e = Assert.Throws<TouchRecording.FormatException>(() => TouchRecording.Parse(new StringReader(text), "r.rec"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("r.rec", e.Message);
    }

    [Theory]
    [MemberData(nameof(WholeLevelTests.Levels), MemberType = typeof(WholeLevelTests))]
    public void A_committed_replay_parses_and_writes_back_byte_for_byte(int level)
    {
        string path = LevelPlayer.ContentPath($"replays/level-{level}.replay");
        var replay = TouchRecording.Load(path);
        // Seed 1 is also the default seed of LevelPlayer, so a run started without a seed matches
        // these replays.
        Assert.Equal((1, level, GameSession.MainScene), (replay.Seed, replay.Level, replay.Scene));
        Assert.Equal(File.ReadAllText(path), replay.Text());
    }

    [Fact]
    public void Saving_writes_the_header_it_has_and_replaces_the_file_whole()
    {
        var dir = Directory.CreateTempSubdirectory("fletch-replay-");
        try
        {
            // The "sub" folder does not exist yet, so the first Save has to create it.
            string path = Path.Combine(dir.FullName, "sub", "run.replay");
            var rec = new TouchRecording { Level = 4 };
            rec.Frames.Add(new RecordedFrame(0.5f, [new Touch(2, new Vector2(1.5f, -2f), TouchPhase.Began)], [Key.Escape]));
            rec.Save(path);
            // The second save meets an existing file: the text must not be appended twice, and the
            // folder listing below must show no leftover temporary file.
            rec.Save(path);
            Assert.Equal("fletch-touches 1\nlevel 4\n1 0.5 2 Began 1.5 -2 ; key Escape\n", File.ReadAllText(path));
            Assert.Equal(["run.replay"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
            var back = TouchRecording.Load(path);
            // Header values that were never set stay out of the text and come back as null, not as
            // zero or an empty string.
            Assert.Equal((null, 4, null, null), (back.Seed, back.Level, back.Scene, back.Preferences));
            Assert.Equal([Key.Escape], back.Frames[0].Keys);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
