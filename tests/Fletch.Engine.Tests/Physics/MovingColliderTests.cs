using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// Static colliders that game code moves (walking enemies, sliding walls) are moved by Jitter once
/// they start moving; queries and contacts must still find them exactly where their transforms are.
/// </summary>
public class MovingColliderTests
{
    /// <summary>Slides its object along +x at a fixed speed in every frame, until told to stop.</summary>
    private sealed class Slider : Behaviour
    {
        public float Speed = 2f;

        public override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    public static TheoryData<string, int, int, Action<Transform>?, float, float> Moves => new()
    {
        // name, frames sliding, frames at rest after, edit between frames -> x of the box's left face, its top
        { "moved before any step", 0, 0, t => t.Position = new Vector3(4f, 0.5f, 0f), 3.5f, 1f },
        { "moved again while sliding", 30, 0, t => t.Position = new Vector3(4f, 0.5f, 0f), 3.5f, 1f },
        { "slid, then at rest for a second", 30, 60, null, -1.5f, 1f },
        { "jumped far while sliding", 30, 0, t => t.Position = new Vector3(40f, 0.5f, 0f), 39.5f, 1f },
        { "turned upright while sliding", 30, 0, t => t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), -1.5f, 2f },
        { "raised by its parent", 30, 0, t => t.Parent!.Position = new Vector3(0f, 2f, 0f), -1.5f, 3f },
    };

    /// <summary>
    /// A unit box (3 x 1 x 1 in the row that turns it) slides at 2 units a second so that it ends at
    /// x = -1, rests, is edited between frames, and rays find its left face and top where its
    /// transform says, in that same frame; a ray where it was before a long move misses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Rays_find_a_moving_static_collider_where_its_transform_is_in_the_same_frame(string name, int sliding, int resting, Action<Transform>? edit, float left, float top)
    {
        using var host = new HeadlessHost(TestHost.Options());
        Transform box = null!;
        Slider slider = null!;
        bool wide = name.StartsWith("turned");
        host.Load("moving", _ =>
        {
            var parent = new GameObject("parent").Transform;
            var go = Box("box", new Vector3(-1f - (sliding > 0 ? 2f * sliding / 60f : 0f), 0.5f, 0f), wide ? new Vector3(3f, 1f, 1f) : Vector3.One, parent: parent);
            box = go.Transform;
            slider = go.AddComponent<Slider>();
            slider.Enabled = sliding > 0;
        });
        if (sliding > 0) host.Step(sliding);
        slider.Enabled = false;
        if (resting > 0) host.Step(resting);
        Assert.Equal(-1f, box.Position.X, 3);
        var before = box.Position;
        edit?.Invoke(box);

        var center = box.Position;
        Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(-20f, center.Y, 0f), Vector3.UnitX, out var side, 100f), $"{name}: side");
        Assert.Equal(left + 20f, side.Distance, 3);
        Assert.Equal("box", side.Collider!.Name);
        Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(center.X, 10f, 0f), -Vector3.UnitY, out var down, 20f), $"{name}: top");
        Assert.Equal(10f - top, down.Distance, 3);
        if (Vector3.Distance(before, center) > 2f)
            Assert.False(Fletch.Engine.Physics.Raycast(new Vector3(before.X, 10f, 0f), -Vector3.UnitY, 20f), $"{name}: nothing left behind");
    }
}

/// <summary>
/// A static collider whose transform is written with the pose it already has must stay a Jitter
/// static body: turning it kinematic (or placing it again) would put it back in the broad phase's
/// work every step for nothing. A write that does move it, even slightly, must be followed.
/// </summary>
public class UnchangedStaticWriteTests
{
    public static TheoryData<string, Action<Transform>, bool> Writes => new()
    {
        // name, write between steps -> the body is moved by Jitter from then on
        { "same position", t => t.Position = t.Position, false },
        { "same rotation", t => t.Rotation = t.Rotation, false },
        { "same local pose", t => t.SetPositionAndRotation(t.Position, t.Rotation), false },
        { "parent given its own position", t => t.Parent!.Position = t.Parent.Position, false },
        { "moved a centimetre", t => t.Position += new Vector3(0.01f, 0f, 0f), true },
        { "parent moved a centimetre", t => t.Parent!.Position += new Vector3(0f, 0.01f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_pose_written_unchanged_leaves_a_static_collider_a_static_body(string name, Action<Transform> write, bool moves)
    {
        using var host = new HeadlessHost(TestHost.Options());
        BoxCollider box = null!;
        host.Load("writes", _ =>
        {
            var parent = new GameObject("parent").Transform;
            parent.Position = new Vector3(1f, 2f, 3f);
            parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            box = Box("box", new Vector3(0.5f, 0.25f, 0f), Vector3.One, parent: parent).GetComponent<BoxCollider>()!;
        });
        host.Step(3);
        var before = (Vector3)box.body!.Body.Position;
        for (int i = 0; i < 5; i++)
        {
            write(box.Transform);
            host.Step();
        }
        var motion = box.body!.Body.MotionType;
        Assert.True((motion != Jitter2.Dynamics.MotionType.Static) == moves, $"{name}: {motion}");
        Assert.True(Vector3.Distance(box.Transform.TransformPoint(Vector3.Zero), box.body.Body.Position) < 1e-5f, $"{name}: body off its transform");
        if (!moves) Assert.Equal(before, (Vector3)box.body.Body.Position);
    }
}
