/*
 * Feeds small JSON texts to AnimationJson and checks both sides of its contract: broken
 * controllers and clips are refused with a message naming the fault, and a sound looping clip
 * samples to the expected angles. Most cases run from strings in memory. The missing-clip case
 * goes through Assets and a temporary folder instead, so it changes Application.DataPath and the
 * asset cache and has to put both back. The last case runs a headless host to check that animators
 * with nothing to play or nothing to move still step without errors.
 */
namespace Fletch.Engine.Tests.Animation;

public class AnimationFileTests
{
    /// <summary>
    /// Ends with a comma because each body is appended straight after it inside one pair of braces.
    /// A trigger, a float and an int are declared so that a row can misuse one kind of parameter
    /// without also tripping over an undeclared name.
    /// </summary>
    private const string Params = """
      "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Speed", "type": "float" }, { "name": "Mode", "type": "int" } ],
    """;

    [Theory]
    [InlineData("\"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"B\", \"when\": [\"Go\"] } ]", "unknown state 'B'")]
    [InlineData("\"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"when\": [\"Jump\"] } ]", "unknown parameter 'Jump'")]
    [InlineData("\"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"when\": [\"Speed == 1\"] } ]", "compare with > or <")]
    [InlineData("\"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"when\": [\"Go > 1\"] } ]", "compares a Trigger")]
    [InlineData("\"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"when\": [\"Mode\"] } ]", "needs a bool or trigger")]
    [InlineData("\"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" } ], \"transitions\": [ { \"from\": \"Any\", \"to\": \"A\" } ]", "neither conditions nor an exit time")]
    [InlineData("\"defaultState\": \"Z\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" } ]", "unknown state 'Z'")]
    [InlineData("\"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\", \"speedParameter\": \"Fast\" } ]", "unknown parameter 'Fast'")]
    [InlineData("\"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" }, { \"name\": \"A\", \"clip\": \"a\" } ]", "declared twice")]
    public void Broken_controllers_are_refused_with_what_is_wrong(string body, string message)
    {
        // Handed out for whatever clip name is asked for, so no row can fail over a missing clip
        // instead of its own fault.
        var clip = AnimatorFixture.MakeClip(1f, true, 0, 0);
        // ThrowsAny also accepts derived exception types: these rows pin down the wording, not the
        // type.
        var e = Assert.ThrowsAny<Exception>(() => AnimationJson.ReadController("{" + Params + body + "}", _ => clip));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Each row breaks one rule: two times but one rotation, times falling from 0.5 to 0.2, or an
    /// event at 2 s in a clip of 1 s.
    /// </summary>
    [Theory]
    [InlineData("{ \"length\": 0, \"tracks\": {} }", "positive length")]
    [InlineData("{ \"length\": 1, \"tracks\": { \"Arm\": { \"t\": [0, 0.5], \"rot\": [[0, 0, 0]] } } }", "1 rotations for 2 times")]
    [InlineData("{ \"length\": 1, \"tracks\": { \"Arm\": { \"t\": [0.5, 0.2], \"rot\": [[0, 0, 0], [1, 0, 0]] } } }", "must increase")]
    [InlineData("{ \"length\": 1, \"tracks\": { \"Arm\": { \"rot\": [[0, 0, 0]] } } }", "no \"t\"")]
    [InlineData("{ \"length\": 1, \"events\": [ { \"time\": 2, \"function\": \"X\" } ] }", "outside the clip")]
    public void Broken_clips_are_refused_with_what_is_wrong(string json, string message)
    {
        var e = Assert.ThrowsAny<Exception>(() => AnimationJson.ReadClip(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_missing_clip_file_fails_the_controller_load_naming_the_clip()
    {
        var dir = Directory.CreateTempSubdirectory("fletch-anim-");
        // Kept so that the finally block can restore it even when an assertion fails.
        var previous = Application.DataPath;
        try
        {
            Application.DataPath = dir.FullName;
            // Empties the cache so that the load has to read from the new folder.
            Assets.ClearCache();
            File.WriteAllText(Path.Combine(dir.FullName, "c.controller.json"),
                "{ \"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"missing.clip.json\" } ] }");
            // The controller file itself exists and parses; the error must name the clip it refers
            // to, or a content author would look in the wrong file.
            var e = Assert.Throws<AssetLoadException>(() => Assets.Load<AnimatorController>("c.controller.json"));
            Assert.Contains("missing.clip.json", e.Message);
        }
        finally
        {
            // The path goes back before the folder is deleted, and the cache is emptied again so
            // that nothing loaded here reaches a later test.
            Application.DataPath = previous;
            Assets.ClearCache();
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The keys are 0° at 0 s and 40° at 0.5 s in a loop of 1 s. From 0.5 s the angle heads back to
    /// 0° at 1 s, so 0.625 s is a quarter of the way back: 40 - 10 = 30°.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 20f)]   // half-way between the keys at 0 and 0.5
    [InlineData(0.75f, 20f)]   // a looping clip goes from its last key back to its first across the loop
    [InlineData(0.625f, 30f)]
    [InlineData(1.25f, 20f)]   // the second pass repeats the first
    public void Looping_clip_interpolates_between_keys_and_across_its_end(float time, float expectedX)
    {
        var clip = AnimationJson.ReadClip("""
            { "length": 1, "loop": true, "times": [0, 0.5], "tracks": { "Arm": { "rot": [[0, 0, 0], [40, 0, 0]] } } }
            """);
        var rot = new[] { System.Numerics.Quaternion.Identity };
        var pos = new System.Numerics.Vector3[1];
        // The time is wrapped here, before sampling: 1.25 s arrives as 0.25 s. The pose is read
        // back from the rot array passed in.
        clip.Sample(time % clip.Length, true, [0], new int[1], rot, pos);
        Assert.Equal(expectedX, EulerMath.Wrap180(EulerMath.ToEuler(rot[0]).X), 2);
    }

    [Fact]
    public void An_animator_without_a_controller_or_joints_does_nothing_harmful()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Animator? bare = null, jointless = null;
        host.Load("bare", _ =>
        {
            bare = new GameObject("Bare").AddComponent<Animator>();
            jointless = new GameObject("NoRig").AddComponent<Animator>();
            // The clip made here animates a joint called Arm, which this object lacks, so there is
            // nothing to bind.
            jointless.Controller = AnimationJson.ReadController(
                "{ \"defaultState\": \"A\", \"states\": [ { \"name\": \"A\", \"clip\": \"a\" } ] }", _ => AnimatorFixture.MakeClip(1f, true, 0, 90));
        });
        bare!.SetTrigger("Go");
        host.Step(10);
        Assert.Equal("", bare.GetCurrentAnimatorStateInfo(0).Name);
        // The name reads as empty without a controller, yet asking for the empty name must not
        // count as a match.
        Assert.False(bare.GetCurrentAnimatorStateInfo(0).IsName(""));
        Assert.Equal(0, jointless!.BoundJointCount);
        // The state's clock runs on even though no joint is bound.
        Assert.True(jointless.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.1f);
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }
}
