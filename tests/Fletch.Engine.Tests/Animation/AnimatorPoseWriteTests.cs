/*
 * Checks which joint transforms an animator writes and with what values, by stepping a headless
 * world and comparing each Transform's Version, rotation and position. The cases guard the
 * shortcuts an animator may take: skipping joints that don't change, and sharing samples or poses
 * between rigs of one controller. They also cover the pose a crossfade starts from and joints
 * destroyed during play. Rigs are built by hand or by AnimatorFixture, and joints are matched to
 * clip tracks by their names.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Animation;

public class AnimatorPoseWriteTests
{
    private const string OneState = """
        { "parameters": [], "defaultState": "A", "states": [ { "name": "A", "clip": "a" } ] }
        """;

    [Fact]
    public void Only_joints_whose_pose_changes_are_written_and_marked_stale()
    {
        // Arm and Slide take the clip's shared times, while Hold has a single key of its own and
        // so never changes. Slide has no rotation track, and Arm and Hold have no position track.
        var clip = AnimationJson.ReadClip("""
            { "length": 1, "loop": true, "times": [0, 0.5],
              "tracks": { "Arm": { "rot": [[0, 0, 0], [40, 0, 0]] },
                          "Hold": { "t": [0], "rot": [[10, 0, 0]] },
                          "Slide": { "pos": [[0, 0, 0], [0, 2, 0]] } } }
            """);
        var controller = AnimationJson.ReadController(OneState, _ => clip);
        using var host = new HeadlessHost(TestHost.Options());
        Transform arm = null!, hold = null!, slide = null!;
        host.Load("writes", _ =>
        {
            var root = new GameObject("Rig");
            arm = Child(root, "Arm");
            hold = Child(root, "Hold");
            slide = Child(root, "Slide");
            // A rotation other than the identity, so that a write of a default value to this
            // unanimated channel would show.
            slide.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            root.AddComponent<Animator>().Controller = controller;
        });
        // The first pose has to be written before the versions are noted, or Hold's one legitimate
        // write would count as a needless one.
        host.Step(2);
        var before = (arm.Version, hold.Version, slide.Version, slideRotation: slide.LocalRotation);
        for (int i = 0; i < 20; i++)
        {
            int armVersion = arm.Version, slideVersion = slide.Version;
            host.Step();
            Assert.True(arm.Version > armVersion, "the turning arm is written each frame");
            Assert.True(slide.Version > slideVersion, "the sliding joint is written each frame");
        }
        // A joint held still by its track, and a rotation no track animates, are left alone.
        Assert.Equal(before.Item2, hold.Version);
        Assert.Equal(before.slideRotation, slide.LocalRotation);
        // Shows that Hold did receive its 10°: an unchanged version alone would also fit a joint
        // that was never posed.
        Assert.Equal(10f, EulerMath.Wrap180(hold.LocalEulerAngles.X), 3);
    }

    [Fact]
    public void Animators_playing_one_clip_at_many_different_times_each_get_their_own_pose()
    {
        // More animators than the shared samples keep times for, each a frame behind the last.
        using var f = new AnimatorFixture(OneState, ("a", 0.5f, true, 0, 40, []));
        var arms = new List<Transform> { f.Arm.Transform };
        var animators = new List<Animator> { f.Animator };
        for (int i = 0; i < 6; i++)
        {
            // Stepping before each new rig sets the seven animators one frame apart.
            f.Host.Step();
            var root = new GameObject("Rig" + i);
            arms.Add(Child(root, "Arm"));
            var a = root.AddComponent<Animator>();
            a.Controller = f.Controller;
            animators.Add(a);
        }
        var clip = animators[0].CurrentClip!;
        for (int frame = 0; frame < 40; frame++)
        {
            f.Host.Step();
            for (int i = 0; i < arms.Count; i++)
            {
                // NormalizedTime keeps counting over the loops, so it is wrapped below before
                // sampling. The expected angle comes from sampling the clip directly at each
                // animator's own time, independent of anything the animators share.
                float time = animators[i].GetCurrentAnimatorStateInfo(0).NormalizedTime * clip.Length;
                var rot = new[] { Quaternion.Identity };
                clip.Sample(time % clip.Length, true, [0], new int[1], rot, new Vector3[1]);
                float expected = EulerMath.Wrap180(EulerMath.ToEuler(rot[0]).X);
                Assert.Equal(expected, EulerMath.Wrap180(arms[i].LocalEulerAngles.X), 2);
            }
        }
    }

    [Fact]
    public void Rigs_of_one_controller_that_rest_differently_keep_their_own_rest_values_bit_for_bit()
    {
        // Copies of one rig share the pose they play; a rig whose joints rest elsewhere, even by
        // the sign of a zero, must not be handed another's.
        using var f = new AnimatorFixture(OneState, ("a", 0.5f, true, 0, 40, []));
        // Equal rests appear twice (first and fourth, third and fifth) so that sharing can happen,
        // with different ones between them to catch a pose handed to the wrong rig.
        var rests = new[] { Vector3.Zero, new Vector3(-0f, 0f, 0f), new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(0f, 1f, 0f) };
        var arms = new List<Transform>();
        foreach (var rest in rests)
        {
            var root = new GameObject("Rig" + arms.Count);
            var arm = Child(root, "Arm");
            arm.LocalPosition = rest;
            arms.Add(arm);
            root.AddComponent<Animator>().Controller = f.Controller;
        }
        f.Host.Step(12);
        for (int i = 0; i < rests.Length; i++)
        {
            // Compared as bits because -0 equals 0 as a float, so the vector comparison below
            // would miss a lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(rests[i].X), BitConverter.SingleToInt32Bits(arms[i].LocalPosition.X));
            Assert.Equal(rests[i], arms[i].LocalPosition);
            Assert.Equal(arms[0].LocalRotation, arms[i].LocalRotation);
        }
        // Rules out the rotations being equal only because nothing played.
        Assert.NotEqual(0f, EulerMath.Wrap180(arms[0].LocalEulerAngles.X));
    }

    [Fact]
    public void A_second_crossfade_before_the_first_is_shown_fades_out_of_the_pose_on_screen()
    {
        const string threeStates = """
            { "parameters": [], "defaultState": "A",
              "states": [ { "name": "A", "clip": "a" }, { "name": "B", "clip": "b" }, { "name": "C", "clip": "c" } ] }
            """;
        // B and C hold fixed angles far from A's sweep, so the arm's angle tells which pose the
        // fade starts from.
        using var f = new AnimatorFixture(threeStates, ("a", 1f, true, 0, 90, []), ("b", 1f, true, -60, -60, []), ("c", 1f, true, 170, 170, []));
        f.Host.Step(20);
        float shown = f.ArmX;
        Assert.InRange(shown, 10f, 80f);
        // No step between the two calls: B becomes the current target but is never drawn, so C
        // must not fade out of B's -60°.
        f.Animator.CrossFade("B", 100f);
        f.Animator.CrossFade("C", 100f);
        f.Host.Step();
        // A hundred-second fade has barely begun: the arm is where it was, not at rest (0) or at B.
        Assert.Equal(shown, f.ArmX, 0.5f);
        f.Host.Step(10);
        // A turns 90° a second, so staying this close over ten more frames also shows that the
        // fade's source stands still.
        Assert.Equal(shown, f.ArmX, 2f);
    }

    /// <summary>
    /// The first argument only labels the row in the test report.
    /// </summary>
    [Theory]
    [InlineData("destroyed at the end of a frame", false, false)]
    [InlineData("destroyed at once", true, false)]
    [InlineData("destroyed at once, mid crossfade", true, true)]
    public void A_joint_destroyed_under_a_playing_animator_is_no_longer_written(string _, bool immediate, bool blending)
    {
        const string twoStates = """
            { "parameters": [], "defaultState": "A",
              "states": [ { "name": "A", "clip": "a" }, { "name": "B", "clip": "b" } ] }
            """;
        using var f = new AnimatorFixture(twoStates, ("a", 0.5f, true, 0, 40, []), ("b", 0.5f, true, 90, 90, []));
        f.Host.Step(5);
        // B holds 90° while A stays within 0 to 40°, so the arm would keep turning during the fade
        // if it were still written.
        if (blending) f.Animator.CrossFade("B", 10f);
        var arm = f.Arm.Transform;
        if (immediate) EngineObject.DestroyImmediate(f.Arm);
        else EngineObject.Destroy(f.Arm);
        // Destroy takes effect at the end of the frame, so the snapshot is taken only after this
        // step; the animator may still write the arm during it.
        f.Host.Step();
        var (rotation, version) = (arm.LocalRotation, arm.Version);
        f.Host.Step(10);
        Assert.True(arm.IsDestroyed);
        Assert.Equal(version, arm.Version);
        Assert.Equal(rotation, arm.LocalRotation);
    }

    private static Transform Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.Transform;
    }
}
