/*
 * Runs a commander through its list of behaviours and checks where it stands and faces at set
 * times. The tests configure CommanderAI while the stickman is being created, step one frame, then
 * call OnSectionActivated, which starts the list. Timed checks are measured from the game time at
 * activation. Patrols are expected to turn for 0.3 s and walk half a unit in 1 s, while entries
 * such as Idle and StabTarget hold the list for a frame.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

public class CommanderAITests
{
    private static StickmanController Commander(StickWorld w, Vector3 pos, Action<CommanderAI> set) =>
        w.Stick("Commander", StickType.Commander, pos, before: go => set(go.AddComponent<CommanderAI>()));

    /// <summary>
    /// Waits are measured from t0 and not from the previous wait, so rounding to whole frames does
    /// not add up. The small tolerance keeps float error in the summed frame times from costing an
    /// extra frame.
    /// </summary>
    private static void Until(StickWorld w, float t0, float seconds) => w.Host.StepUntil(() => Time.GameTime >= t0 + seconds - 1e-4f);

    [Theory]
    // type, start x, first end x, first heading, second end x, second heading
    [InlineData(MovementAxis.LeftRight, 2f, 1.5f, 270f, 2f, 90f)]
    [InlineData(MovementAxis.RightLeft, 2f, 2.5f, 90f, 2f, 270f)]
    public void The_side_walk_goes_to_its_first_end_and_back_in_2_6_s(MovementAxis type, float x0, float x1, float yaw1, float x2, float yaw2)
    {
        using var w = new StickWorld();
        var sc = Commander(w, new Vector3(x0, 0, 0), ai =>
        {
            ai._MovementType = type;
            ai._IsGlobal = true;
            ai._Behaviours = [CommanderBehaviour.SideWalk];
        });
        w.Step();
        sc.GetComponent<CommanderAI>()!.OnSectionActivated();
        float t0 = Time.GameTime;
        var t = sc.Transform;
        // The checkpoints follow one cycle: turn until 0.3 s, walk until 1.3, turn back until 1.6,
        // walk until 2.6. For LeftRight that is yaw 270 and x 2 to 1.5, then yaw 90 and back to 2.
        // The check at 3.9 s is 2.6 + 1.3, the first end again, which shows that the patrol
        // repeats.
        Until(w, t0, 0.3f);
        Assert.Equal(yaw1, t.EulerAngles.Y, 0);
        Until(w, t0, 1.3f);
        Assert.Equal(x1, t.Position.X, 1);
        Until(w, t0, 1.6f);
        Assert.Equal(yaw2, t.EulerAngles.Y, 0);
        Until(w, t0, 2.6f);
        Assert.Equal(x2, t.Position.X, 1);
        Until(w, t0, 3.9f);
        Assert.Equal(x1, t.Position.X, 1);
        Assert.Equal(0f, t.Position.Z);
    }

    [Fact]
    public void The_straight_walk_turns_ahead_walks_forward_then_back()
    {
        using var w = new StickWorld();
        var sc = Commander(w, new Vector3(0, 0, 10), ai =>
        {
            ai._MovementType = MovementAxis.TopBottom;
            ai._IsGlobal = true;
            ai._Behaviours = [CommanderBehaviour.StraightWalk];
        });
        // Starting at yaw 120 makes the first turn observable; from yaw 0 the check for facing
        // ahead would pass without any turning.
        sc.Transform.EulerAngles = new Vector3(0, 120, 0);
        w.Step();
        sc.GetComponent<CommanderAI>()!.OnSectionActivated();
        float t0 = Time.GameTime;
        var t = sc.Transform;
        Until(w, t0, 0.35f);
        Assert.Equal(0f, EulerMath.Wrap180(t.EulerAngles.Y), 0);
        Until(w, t0, 1.35f);
        Assert.Equal(10.5f, t.Position.Z, 1);
        Until(w, t0, 1.65f);
        Assert.Equal(180f, t.EulerAngles.Y, 0);
        Until(w, t0, 2.65f);
        Assert.Equal(10f, t.Position.Z, 1);
    }

    [Fact]
    public void Idle_then_run_to_the_arrow_then_patrol_from_where_it_stopped()
    {
        using var w = new StickWorld();
        w.Arrow.Transform.Position = new Vector3(0, 0, 6);
        var sc = Commander(w, Vector3.Zero, ai =>
        {
            ai._IsGlobal = true;
            ai._RunningSpeed = 3f;
            ai._DistanceFromTarget = 1f;
            ai._Behaviours = [CommanderBehaviour.Idle, CommanderBehaviour.MoveToTarget, CommanderBehaviour.SideWalk];
        });
        w.Step();
        var ai = sc.GetComponent<CommanderAI>()!;
        ai.OnSectionActivated();
        Assert.True(StickWorld.Anim(sc).GetBool("Idle") || StickWorld.State(sc) == "Idle");
        Assert.Equal(0f, sc.Transform.Position.Z); // the idle entry holds the list until the next frame
        w.Step();
        Assert.Equal(3f / 60f, sc.Transform.Position.Z, 4);
        // The arrow is at z 6 and the stopping distance is 1, so the run ends near z 5. At 0.05
        // units a frame that takes about 100 frames, and the limit of 200 leaves ample room.
        Assert.True(w.Host.StepUntil(() => sc.Transform.Position.Z >= 4.9f, 200));
        w.Step(4);
        float z = sc.Transform.Position.Z;
        Assert.InRange(z, 4.9f, 5.1f);
        Assert.False(StickWorld.Anim(sc).GetBool("Walk"));
        // The side walk heads for the end points computed at creation (x −0.5 and 0), at this z.
        w.StepSeconds(1.4f);
        // The wait ends after the 1.3 s turn and walk but before the way back begins at 1.6 s, so
        // the commander is still at its first end.
        Assert.Equal(-0.5f, sc.Transform.Position.X, 1);
        Assert.Equal(z, sc.Transform.Position.Z, 4);
    }

    [Fact]
    public void The_commander_the_throw_is_released_at_freezes_idling_and_a_second_kill_does_nothing()
    {
        using var w = new StickWorld();
        var sc = Commander(w, new Vector3(2, 0, 0), ai =>
        {
            ai._IsGlobal = true;
            ai._Behaviours = [CommanderBehaviour.SideWalk];
        });
        w.Step();
        var ai = sc.GetComponent<CommanderAI>()!;
        ai.KillAllAnimation(); // not activated: nothing
        Assert.False(StickWorld.Anim(sc).GetBool("Idle"));
        ai.OnSectionActivated();
        // At 0.8 s the commander is in the middle of its first walk, between 0.3 and 1.3 s, so a
        // patrol that went on would change the pose compared below.
        w.StepSeconds(0.8f);
        w.Archer._Target = sc.Transform;
        w.Archer._Touching = false;
        w.Archer._Thrown = true;
        w.Step();
        var pose = (sc.Transform.Position, sc.Transform.EulerAngles);
        Assert.True(StickWorld.Anim(sc).GetBool("Idle") || StickWorld.State(sc) == "Idle");
        w.StepSeconds(2f);
        Assert.Equal(pose, (sc.Transform.Position, sc.Transform.EulerAngles));
        // Clearing the trigger first means that a second kill which set it again would be seen.
        StickWorld.Anim(sc).ResetTrigger("Idle");
        ai.KillAllAnimation();
        Assert.False(StickWorld.Anim(sc).GetBool("Idle"));
    }

    [Fact]
    public void StabTarget_only_delays_the_next_entry_by_one_frame()
    {
        using var w = new StickWorld();
        w.Arrow.Transform.Position = new Vector3(0, 0, 50);
        var sc = Commander(w, Vector3.Zero, ai => ai._Behaviours = [CommanderBehaviour.StabTarget, CommanderBehaviour.MoveToTarget]);
        w.Step();
        sc.GetComponent<CommanderAI>()!.OnSectionActivated();
        // The arrow is 50 units away, so MoveToTarget would have moved the commander had it begun
        // at once; z is still 0 because StabTarget holds this frame.
        Assert.Equal(0f, sc.Transform.Position.Z);
        w.Step();
        Assert.True(sc.Transform.Position.Z > 0f);
    }
}
