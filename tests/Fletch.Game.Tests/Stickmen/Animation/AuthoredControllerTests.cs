/*
 * Plays the controller files from the content folder on a real rig in a headless host and checks
 * which state, clip or event results. Each test builds its own Rig, sets animator parameters,
 * steps the host so the animator can act on them, and then reads State. Receiver sits on the same
 * object as the animator, counts the animation events and clears Defend as its event arrives. The
 * expected times and names come from the authored clips and controllers, so a change there can
 * require a change here.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation;

/// <summary>The authored stickman and archer controllers, driven the way the game drives them.</summary>
public class AuthoredControllerTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run from top to bottom, so the test content is in place before the
        /// host below is created; Dispose undoes the two in the opposite order.
        /// </summary>
        private readonly IDisposable _content = TestContent.Use();
        public readonly HeadlessHost Host = new(GameModule.Headless());
        public readonly GameObject Root = null!;
        public readonly Animator Anim = null!;
        public readonly Receiver Events = null!;

        public Rig(string controller)
        {
            var c = Assets.Load<AnimatorController>(controller);
            // The callback fills this in, and the lines after Load rely on it having run by the
            // time Load returns.
            GameObject? root = null;
            Host.Load("stickman", _ =>
            {
                root = new GameObject("Stickman");
                StickmanRig.Build(root, 5f, c);
                root.AddComponent<Receiver>();
            });
            Root = root!;
            Anim = Root.GetComponent<Animator>()!;
            Events = Root.GetComponent<Receiver>()!;
        }

        public AnimatorStateInfo State => Anim.GetCurrentAnimatorStateInfo(0);

        /// <summary>
        /// Searches below the first child of the root, which has to be the model that
        /// StickmanRig.Build added.
        /// </summary>
        public Transform Joint(string name) => Root.Transform.GetChild(0).FindDeep(name)!;

        public void Dispose()
        {
            Host.Dispose();
            _content.Dispose();
        }
    }

    /// <summary>Stands in for the game's animation-event receiver on the animated object.</summary>
    private sealed class Receiver : Behaviour
    {
        public int DefendEnds, Throws;
        /// <summary>
        /// Setting Defend back to 0 is what meets the "Defend == 0" condition and lets the animator
        /// leave the defend state; counting alone would leave the figure there.
        /// </summary>
        public void OnDefendAnimEnd() { DefendEnds++; GetComponent<Animator>()!.SetInteger("Defend", 0); }
        public void ThrowOnCurve() => Throws++;
    }

    [Fact]
    public void States_are_named_like_the_triggers_that_lead_to_them()
    {
        using var r = new Rig("animation/stickman.controller.json");
        r.Host.Step();
        // Each name must differ from the state already playing, because a state has no transition
        // to itself; the rig starts in Idle, so Idle comes late. Dying must be last, since nothing
        // leads out of it.
        foreach (var trigger in new[] { "Walk", "ZombieWalk", "Run", "PanicRun", "Fear", "Hanging", "Dance", "LeftSideWalk", "RightSideWalk", "Idle", "Dying" })
        {
            r.Anim.SetTrigger(trigger);
            r.Host.Step();
            Assert.Equal(trigger, r.State.Name);
        }
    }

    [Fact]
    public void A_fallen_stickman_stays_down_even_with_a_walk_still_pending()
    {
        using var r = new Rig("animation/stickman.controller.json");
        r.Anim.SetBool("Walk", true);
        r.Host.Step();
        Assert.Equal("Walk", r.State.Name);
        r.Anim.SetBool("Walk", true); // the walking AI sets it every frame: pending, as Walk plays already
        r.Anim.SetTrigger("Dying");
        r.Host.Step();
        Assert.Equal("Dying", r.State.Name);
        r.Host.StepSeconds(2f);
        Assert.Equal("Dying", r.State.Name);
        Assert.InRange(r.Joint(StickmanJoints.Hips).Position.Y, 0f, 0.2f); // lying on the ground, 2 units tall when up
    }

    [Fact]
    public void Defend_plays_under_the_Defend_tag_and_its_end_event_brings_back_idle()
    {
        using var r = new Rig("animation/stickman.controller.json");
        r.Host.Step();
        // The value 2 selects DefendRight and 1 would select DefendLeft.
        r.Anim.SetInteger("Defend", 2);
        r.Host.Step();
        Assert.Equal("DefendRight", r.State.Name);
        Assert.True(r.State.IsTag("Defend"));
        r.Host.StepSeconds(1.2f);
        Assert.Equal(1, r.Events.DefendEnds);
        Assert.Equal("Idle", r.State.Name);
        // The further two seconds show that the end event fires once per defend and that Idle does
        // not fall back into it.
        r.Host.StepSeconds(2f);
        Assert.Equal(1, r.Events.DefendEnds);
    }

    [Fact]
    public void Idle_and_dance_pick_their_variant_from_the_int_parameter()
    {
        using var r = new Rig("animation/stickman.controller.json");
        r.Anim.SetInteger("IdleVariant", 4);
        // The detour through Walk is needed because the Idle trigger does nothing while Idle is
        // already playing.
        r.Anim.SetTrigger("Walk");
        r.Host.Step();
        r.Anim.SetTrigger("Idle");
        r.Host.Step();
        Assert.Equal("animation/stickman-idle4.clip.json", r.Anim.CurrentClip!.AssetPath);
        r.Anim.SetInteger("DanceIndex", 2);
        r.Anim.SetTrigger("Dance");
        r.Host.Step();
        Assert.Equal("animation/stickman-dance2.clip.json", r.Anim.CurrentClip!.AssetPath);
    }

    [Fact]
    public void Walk_speed_parameter_drives_the_walk()
    {
        using var r = new Rig("animation/stickman.controller.json");
        r.Anim.SetTrigger("Walk");
        r.Host.Step();
        r.Anim.SetFloat("WalkSpeed", 2f);
        // Read after the speed is set, so only time at the new speed counts: 0.5 seconds at speed
        // 2 advances the clip by 1 second. Multiplying the normalized difference by Length turns
        // it back into clip seconds.
        float t0 = r.State.NormalizedTime;
        r.Host.StepSeconds(0.5f);
        Assert.Equal(1f, (r.State.NormalizedTime - t0) * r.State.Length, 2);
    }

    [Fact]
    public void Enemy_throw_holds_until_the_bool_clears_then_returns_to_idle()
    {
        using var r = new Rig("animation/stickman.controller.json");
        r.Anim.SetBool("Throw", true);
        r.Host.Step();
        Assert.Equal("Throw", r.State.Name);
        // Leaving Throw takes both the cleared bool and an exit time of 0.8, so this second lets
        // the exit time pass and a single step is then enough.
        r.Host.StepSeconds(1f);
        r.Anim.SetBool("Throw", false);
        r.Anim.SetInteger("IdleVariant", 1);
        r.Host.Step();
        Assert.Equal("Idle", r.State.Name);
    }

    [Fact]
    public void Archer_aims_throws_once_with_the_release_event_and_rests()
    {
        using var r = new Rig("animation/archer.controller.json");
        r.Host.Step();
        Assert.Equal("Aim", r.State.Name);
        r.Anim.SetTrigger("Throw");
        r.Host.Step();
        Assert.Equal("Throw", r.State.Name);
        // These two waits bracket the release: no event at about 0.3 seconds into the throw, one
        // by about 0.4. Moving the event in the archer's throw clip outside that window fails the
        // test.
        r.Host.StepSeconds(0.3f);
        Assert.Equal(0, r.Events.Throws);
        r.Host.StepSeconds(0.1f);
        Assert.Equal(1, r.Events.Throws);
        // No parameter is set here; the archer's Throw leaves for Idle by exit time alone.
        r.Host.StepSeconds(1.5f);
        Assert.Equal("Idle", r.State.Name);
        Assert.Equal(1, r.Events.Throws);
    }
}
