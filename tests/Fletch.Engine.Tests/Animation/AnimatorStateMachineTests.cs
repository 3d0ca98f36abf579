/*
 * Drives one small state graph through an animator and checks which state it reports. Each test
 * builds its own fixture with Make, sets parameters, steps the host and then reads f.State,
 * because parameters are only acted on when the host steps; Play alone changes the state without a
 * step. The frame counts assume 60 steps a second, so 30 steps are half a second and any 0.1 s
 * blend is over after 10.
 */
namespace Fletch.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    // A ⇄ B on the trigger "Go"; C has no way out but "Back" to A. Blend times of 0.1 s.
    private const string Machine = """
    {
      "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Back", "type": "trigger" },
                      { "name": "ToC", "type": "bool" }, { "name": "Level", "type": "int", "default": 0 },
                      { "name": "Speed", "type": "float", "default": 1 } ],
      "defaultState": "A",
      "states": [ { "name": "A", "tag": "Rest", "clip": "a" },
                  { "name": "B", "tag": "Busy", "clip": "b", "speedParameter": "Speed" },
                  { "name": "C", "tag": "Busy", "clip": "c" } ],
      "transitions": [ { "from": "A", "to": "B", "when": ["Go"], "duration": 0.1 },
                       { "from": "B", "to": "A", "when": ["Go"], "duration": 0.1 },
                       { "from": "Any", "to": "C", "when": ["ToC", "Level > 1"], "duration": 0.1 },
                       { "from": "C", "to": "A", "when": ["Back"], "duration": 0.1 } ]
    }
    """;

    /// <summary>
    /// Clip b lasts 2 s and the others 1 s, which the length and speed tests rely on. The arm
    /// values are all 0, as no pose is checked here.
    /// </summary>
    private static AnimatorFixture Make() => new(Machine,
        ("a", 1f, true, 0, 0, []), ("b", 2f, true, 0, 0, []), ("c", 1f, true, 0, 0, []));

    [Fact]
    public void A_trigger_moves_the_machine_once_and_is_consumed()
    {
        using var f = Make();
        f.Host.Step();
        f.Animator.SetTrigger("Go");
        f.Host.Step();
        Assert.Equal("B", f.State.Name);
        // GetBool also reads triggers, so this shows that taking the transition cleared "Go".
        Assert.False(f.Animator.GetBool("Go"));
        f.Host.Step(30); // a trigger left set would bounce B back to A
        Assert.Equal("B", f.State.Name);
    }

    [Fact]
    public void A_trigger_no_transition_takes_stays_set_until_one_does_or_it_is_reset()
    {
        using var f = Make();
        // The transition from Any needs both parameters: ToC is true and 2 > 1.
        f.Animator.SetBool("ToC", true);
        f.Animator.SetInteger("Level", 2);
        f.Host.Step();
        Assert.Equal("C", f.State.Name);
        f.Animator.SetTrigger("Go"); // C has no "Go" transition
        f.Host.Step(10);
        Assert.True(f.Animator.GetBool("Go"));
        // ToC has to be cleared before "Back" is used, or the transition from Any could take the
        // machine to C again.
        f.Animator.SetBool("ToC", false);
        f.Animator.SetTrigger("Back");
        f.Host.Step(); // C → A consumes "Back"...
        Assert.Equal("A", f.State.Name);
        // The 0.1 s blend from C to A is only a frame old here, so this also shows that a running
        // blend does not hold up the next transition.
        f.Host.Step(); // ...and the pending "Go" now takes A → B
        Assert.Equal("B", f.State.Name);

        f.Animator.SetTrigger("Go");
        // Set and reset without a step between them, so the B to A transition never sees the
        // trigger.
        f.Animator.ResetTrigger("Go");
        f.Host.Step(5);
        Assert.Equal("B", f.State.Name);
    }

    [Fact]
    public void State_info_reports_the_state_it_moved_to_by_name_and_tag_even_while_blending()
    {
        using var f = Make();
        f.Host.Step();
        Assert.True(f.State.IsName("A"));
        Assert.True(f.State.IsTag("Rest"));
        f.Animator.SetTrigger("Go");
        f.Host.Step();
        // One frame is about 0.017 s of the 0.1 s blend, so A is still fading out while the state
        // info already describes B.
        Assert.True(f.Animator.IsInTransition(0));
        var s = f.State;
        Assert.True(s.IsName("B"));
        // A name matches either bare or with its layer in front.
        Assert.True(s.IsName("Base Layer.B"));
        Assert.False(s.IsName("A"));
        Assert.False(s.IsName("Base Layer.A"));
        Assert.True(s.IsTag("Busy"));
        Assert.False(s.IsTag("Rest"));
        // The length is that of clip b, 2 s, not the 1 s of the clip being left.
        Assert.Equal(2f, s.Length);
    }

    [Fact]
    public void Parameters_the_controller_does_not_define_are_ignored()
    {
        using var f = Make();
        f.Host.Step();
        f.Animator.SetTrigger("Nope");
        f.Animator.SetBool("Nope", true);
        f.Animator.SetFloat("Nope", 3f);
        f.Animator.SetInteger("Nope", 3);
        f.Animator.ResetTrigger("Nope");
        f.Host.Step(5);
        Assert.Equal("A", f.State.Name);
        Assert.False(f.Animator.GetBool("Nope"));
        // A getter for an undefined name gives the zero value of its type.
        Assert.Equal(0f, f.Animator.GetFloat("Nope"));
        Assert.Equal(0, f.Animator.GetInteger("Nope"));
        Assert.False(f.Animator.HasParameter("Nope"));
        // Undefined parameters stay silent, unlike an unknown state given to Play, which logs a
        // warning.
        Assert.DoesNotContain(f.Host.LogSink.Lines, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void All_conditions_must_hold_and_a_bool_call_on_a_trigger_sets_it()
    {
        using var f = Make();
        f.Animator.SetBool("ToC", true);
        f.Animator.SetInteger("Level", 1); // "Level > 1" fails
        f.Host.Step(3);
        Assert.Equal("A", f.State.Name);
        f.Animator.SetFloat("Level", 2.4f); // a float call on an int parameter rounds
        Assert.Equal(2, f.Animator.GetInteger("Level"));
        f.Host.Step();
        Assert.Equal("C", f.State.Name);
        f.Host.Step(10); // a condition that stays true does not restart its own state
        // Any includes C itself, and ToC and Level still hold. Re-entering C in each step would
        // keep its time near 0, whereas about ten frames of a 1 s clip give roughly 0.17.
        Assert.True(f.State.NormalizedTime > 0.1f);

        f.Animator.SetBool("ToC", false);
        f.Animator.SetBool("Back", true); // the game sets some triggers through the bool call
        f.Host.Step();
        Assert.Equal("A", f.State.Name);
    }

    [Fact]
    public void Speed_parameter_multiplies_the_state_clock()
    {
        using var f = Make();
        f.Animator.SetTrigger("Go");
        f.Host.Step();
        // Set only after B is entered, so t0 is read first and the whole measured span runs at
        // double speed.
        f.Animator.SetFloat("Speed", 2f);
        float t0 = f.State.NormalizedTime;
        f.Host.Step(30); // 0.5 s at double speed on a 2 s clip
        // 0.5 s × 2 / 2 s = 0.5 of the clip.
        Assert.Equal(0.5f, f.State.NormalizedTime - t0, 3);
    }

    [Fact]
    public void Play_jumps_at_once_and_an_unknown_state_is_logged_and_ignored()
    {
        using var f = Make();
        // No step comes before or after this call, so the state must change inside Play, and
        // without a blend.
        f.Animator.Play("C");
        Assert.Equal("C", f.State.Name);
        Assert.False(f.Animator.IsInTransition(0));
        f.Animator.Play("Nowhere");
        Assert.Equal("C", f.State.Name);
        Assert.Contains(f.Host.LogSink.Lines, e => e.Level == LogLevel.Warning && e.Message.Contains("Nowhere"));
    }
}
