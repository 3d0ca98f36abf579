using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// A static collider is looked at by the physics only after its transform or its object's layer
/// tells it of a change. Every way of writing a pose, its own or an ancestor's, must send that
/// notice, or the collider stays where it was for steps and queries alike.
/// </summary>
public class StaticChangeNoticeTests
{
    private static readonly Quaternion QuarterTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>The pieces a write may touch: the box (4 x 1 x 1 along x, resting on y = 0), its parent, their root, and an empty elsewhere at x = 10.</summary>
    public sealed record Rig(Transform Box, Transform Parent, Transform Root, Transform Elsewhere);

    public static TheoryData<string, Action<Rig>, Vector2, Vector2?, float> Writes => new()
    {
        // name, write -> a point (x, z) a ray from above now hits, one it no longer hits, the box's top
        { "Position", r => r.Box.Position = new Vector3(10f, 0.5f, 0f), new(11.5f, 0f), new(-1.5f, 0f), 1f },
        { "LocalPosition", r => r.Box.LocalPosition = new Vector3(10f, 0.5f, 0f), new(11.5f, 0f), new(-1.5f, 0f), 1f },
        { "Translate", r => r.Box.Translate(new Vector3(10f, 0f, 0f), Space.World), new(11.5f, 0f), new(-1.5f, 0f), 1f },
        { "SetPositionAndRotation", r => r.Box.SetPositionAndRotation(new Vector3(10f, 0.5f, 0f), QuarterTurnY), new(10f, 1.5f), new(11.5f, 0f), 1f },
        { "animated local pose", r => r.Box.SetLocalPoseIfChanged(QuarterTurnY, r.Box.LocalPosition), new(0f, 1.5f), new(1.5f, 0f), 1f },
        { "Rotation", r => r.Box.Rotation = QuarterTurnY, new(0f, 1.5f), new(1.5f, 0f), 1f },
        { "LocalRotation", r => r.Box.LocalRotation = QuarterTurnY, new(0f, 1.5f), new(1.5f, 0f), 1f },
        { "LocalEulerAngles", r => r.Box.LocalEulerAngles = new Vector3(0f, 90f, 0f), new(0f, 1.5f), new(1.5f, 0f), 1f },
        { "Rotate", r => r.Box.Rotate(Vector3.UnitY, 90f), new(0f, 1.5f), new(1.5f, 0f), 1f },
        { "RotateAround", r => r.Box.RotateAround(new Vector3(5f, 0f, 0f), Vector3.UnitY, 180f), new(11.5f, 0f), new(-1.5f, 0f), 1f },
        { "LocalScale", r => r.Box.LocalScale = new Vector3(3f, 1f, 1f), new(5.5f, 0f), null, 1f },
        { "SetParent, keeping local values", r => r.Box.SetParent(r.Elsewhere, false), new(11.5f, 0f), new(-1.5f, 0f), 1f },
        { "parent's Position", r => r.Parent.Position = new Vector3(10f, 0f, 0f), new(11.5f, 0f), new(-1.5f, 0f), 1f },
        { "root's Rotation", r => r.Root.Rotation = QuarterTurnY, new(0f, 1.5f), new(1.5f, 0f), 1f },
        { "root's LocalScale", r => r.Root.LocalScale = new Vector3(1f, 3f, 1f), new(0f, 0f), null, 3f },
        {
            "moved twice, the second time while stale", r =>
            {
                r.Box.Position = new Vector3(5f, 0.5f, 0f);
                r.Box.Position = new Vector3(10f, 0.5f, 0f);
            },
            new(11.5f, 0f), new(3.5f, 0f), 1f
        },
        {
            "parent moved twice with the box read in between", r =>
            {
                r.Parent.Position = new Vector3(5f, 0f, 0f);
                _ = r.Box.Position;
                r.Parent.Position = new Vector3(10f, 0f, 0f);
            },
            new(11.5f, 0f), new(3.5f, 0f), 1f
        },
    };

    private static Rig Build(HeadlessHost host)
    {
        Rig rig = null!;
        host.Load("notice", _ =>
        {
            var root = new GameObject("root").Transform;
            var parent = new GameObject("parent").Transform;
            parent.SetParent(root, false);
            var box = Box("box", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 1f), parent: parent).Transform;
            var elsewhere = new GameObject("elsewhere").Transform;
            elsewhere.Position = new Vector3(10f, 0f, 0f);
            rig = new Rig(box, parent, root, elsewhere);
        });
        // Settled: the box's transform has been read by the physics since its last change.
        host.Step(3);
        return rig;
    }

    private static void AssertFoundAt(string what, Vector2 hit, Vector2? gone, float top)
    {
        Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(hit.X, 10f, hit.Y), -Vector3.UnitY, out var h, 20f), $"{what}: hit at its new place");
        Assert.Equal("box", h.Collider!.Name);
        Assert.Equal(10f - top, h.Distance, 3);
        if (gone is { } g)
            Assert.False(Fletch.Engine.Physics.Raycast(new Vector3(g.X, 10f, g.Y), -Vector3.UnitY, 20f), $"{what}: nothing left where it was");
    }

    /// <summary>
    /// The same write is checked twice: by a ray in the same frame (the query brings the collider
    /// over), and after a step with no query before it, where the Jitter body itself must already
    /// stand on the transform.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_pose_write_moves_a_static_collider_for_queries_and_steps(string name, Action<Rig> write, Vector2 hit, Vector2? gone, float top)
    {
        using (var host = new HeadlessHost(TestHost.Options()))
        {
            var rig = Build(host);
            write(rig);
            AssertFoundAt($"{name}, same frame", hit, gone, top);
        }
        using (var host = new HeadlessHost(TestHost.Options()))
        {
            var rig = Build(host);
            write(rig);
            host.Step();
            var collider = rig.Box.GetComponent<BoxCollider>()!;
            var jitterBody = collider.body!.Body;
            Assert.True(Vector3.Distance(rig.Box.Position, jitterBody.Position) < 1e-4f, $"{name}: body at {(Vector3)jitterBody.Position}, transform at {rig.Box.Position}");
            var box = collider.shape!.WorldBoundingBox;
            var bounds = collider.Bounds;
            Assert.True(Vector3.Distance(bounds.Min, box.Min) < 1e-3f && Vector3.Distance(bounds.Max, box.Max) < 1e-3f,
                $"{name}: shape spans {(Vector3)box.Min}..{(Vector3)box.Max}, collider {bounds.Min}..{bounds.Max}");
            AssertFoundAt($"{name}, after a step", hit, gone, top);
        }
    }

    /// <summary>
    /// A static floor's layer changed at run time, while a ball falls toward it: rays filtered by
    /// layer see the new one in the same frame, and the steps after let the ball through (a
    /// contact that already exists is kept by Jitter; the layer decides which contacts start).
    /// </summary>
    [Fact]
    public void A_layer_change_on_a_static_collider_reaches_queries_and_the_next_step()
    {
        const int Ground = 8, Ghost = 13;
        try
        {
            using var host = new HeadlessHost(TestHost.Options());
            Fletch.Engine.Physics.IgnoreLayerCollision(Ghost, Ghost);
            GameObject floor = null!;
            Rigidbody ball = null!;
            host.Load("layer", _ =>
            {
                floor = Floor(layer: Ground);
                var b = new GameObject("ball") { Layer = Ghost };
                b.Transform.Position = new Vector3(0f, 3f, 0f);
                b.AddComponent<SphereCollider>();
                ball = b.Body();
            });
            host.StepSeconds(0.2f);
            Assert.True(ball.Transform.Position.Y > 2f, "still falling");

            floor.Layer = Ghost;
            var down = new Vector3(5f, 10f, 5f);
            Assert.False(Fletch.Engine.Physics.Raycast(down, -Vector3.UnitY, 20f, 1 << Ground), "the old layer no longer hit");
            Assert.True(Fletch.Engine.Physics.Raycast(down, -Vector3.UnitY, 20f, 1 << Ghost), "the new layer hit");

            host.StepSeconds(1.5f);
            Assert.True(ball.Transform.Position.Y < -1f, $"the ball fell through, at {ball.Transform.Position.Y}");
        }
        finally
        {
            Fletch.Engine.Physics.ResetSettings();
        }
    }

    /// <summary>
    /// Two static colliders on one object both hear of its moves; when one is disabled (leaving the
    /// object's list of listeners) the other still does, and the disabled one comes back where the
    /// object is by then.
    /// </summary>
    [Fact]
    public void Colliders_sharing_an_object_follow_it_while_one_of_them_is_away()
    {
        using var host = new HeadlessHost(TestHost.Options());
        BoxCollider left = null!, right = null!;
        host.Load("pair", _ =>
        {
            var go = new GameObject("pair");
            left = go.AddComponent<BoxCollider>();
            left.Center = new Vector3(-2f, 0.5f, 0f);
            right = go.AddComponent<BoxCollider>();
            right.Center = new Vector3(2f, 0.5f, 0f);
        });
        host.Step(2);

        void Expect(string when, float x, bool leftThere)
        {
            Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(x + 2f, 10f, 0f), -Vector3.UnitY, out var h, 20f), $"{when}: right");
            Assert.Same(right, h.Collider);
            bool leftHit = Fletch.Engine.Physics.Raycast(new Vector3(x - 2f, 10f, 0f), -Vector3.UnitY, out var l, 20f);
            Assert.Equal(leftThere, leftHit);
            if (leftThere) Assert.Same(left, l.Collider);
        }

        foreach (var first in new[] { left, right })
        {
            var t = left.Transform;
            t.Position += new Vector3(10f, 0f, 0f);
            host.Step();
            Expect("both moved", t.Position.X, true);

            first.Enabled = false;
            host.Step();
            t.Position += new Vector3(10f, 0f, 0f);
            host.Step();
            if (ReferenceEquals(first, left)) Expect("left away", t.Position.X, false);
            else Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(t.Position.X - 2f, 10f, 0f), -Vector3.UnitY, out var l, 20f) && ReferenceEquals(l.Collider, left), "right away: left moved");

            first.Enabled = true;
            host.Step();
            Expect("back", t.Position.X, true);
        }
    }
}
