/*
 * Builds stickman rigs in a headless host and checks their size in world units, the layout of
 * joints and bones, and the independence of a cloned stickman. Rigs are made inside the host's
 * load callback, so the tests keep them in captured variables and inspect them after the load
 * returns. Only the clone test needs the content folder and a controller, because it alone plays
 * animation.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation;

public class StickmanRigTests
{
    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(2.5f, 1f)]
    [InlineData(8f, 3.2f)]
    public void Rig_stands_0_4_world_units_per_unit_of_height_from_soles_to_head(float height, float worldHeight)
    {
        using var host = new HeadlessHost(GameModule.Headless());
        BoneFigure? model = null;
        host.Load("rig", _ => model = StickmanRig.Build(new GameObject("Stickman"), height));
        float top = float.MinValue, bottom = float.MaxValue;
        // Finds the lowest and highest points of the figure: a bone is a segment with a radius, so
        // the radius is added above its higher end and taken off below its lower one. At height 5
        // the results must be 0 and 5 * 0.4 = 2.
        foreach (var bone in model!.Bones)
        {
            bone.GetWorldSegment(out var s, out var e, out var r);
            top = MathF.Max(top, MathF.Max(s.Y, e.Y) + r);
            bottom = MathF.Min(bottom, MathF.Min(s.Y, e.Y) - r);
        }
        Assert.Equal(0f, bottom, 3);
        Assert.Equal(worldHeight, top, 3);
        Assert.Equal(worldHeight, model.WorldHeight, 3);
        Assert.Equal(new Vector3(height * 0.0007f), model.Transform.LocalScale);
    }

    [Fact]
    public void Model_is_child_0_and_carries_every_joint_as_a_bone()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        GameObject? root = null;
        host.Load("rig", _ =>
        {
            root = new GameObject("Stickman");
            // The canvas is attached before the rig is built, so the model is at index 0 only if
            // Build puts it ahead of existing children.
            new GameObject("Canvas").Transform.SetParent(root.Transform, false);
            StickmanRig.Build(root);
        });
        var model = root!.Transform.GetChild(0);
        Assert.Equal(StickmanJoints.Model, model.GameObject.Name);
        var bones = model.GameObject.GetComponent<BoneFigure>()!.Bones;
        // Order counts here: the bone list must follow StickmanJoints.All entry by entry.
        Assert.Equal(StickmanJoints.All, bones.Select(b => b.GameObject.Name));
        foreach (var name in StickmanJoints.All)
            Assert.NotNull(model.FindDeep(name)?.GameObject.GetComponent<FigureBone>());
        // Each limb ends where its child joint starts, so the drawn figure is connected.
        // (The arms hang from the shoulders, off the spine's line, and the legs from the ends of the pelvis.)
        foreach (var b in bones.Where(b => b.GameObject.Name != StickmanJoints.Hips))
            foreach (var c in b.Transform.Children.Where(c => !c.GameObject.Name.StartsWith("UpperArm")))
                Assert.True(Vector3.Distance(c.LocalPosition, b.End) < 1e-3f, $"{c.GameObject.Name} is off the end of {b.GameObject.Name}");
    }

    [Fact]
    public void Copies_of_a_stickman_keep_their_own_bones_and_animate_their_own_joints()
    {
        using var _ = TestContent.Use();
        using var host = new HeadlessHost(GameModule.Headless());
        var controller = Assets.Load<AnimatorController>("animation/stickman.controller.json");
        GameObject? a = null;
        host.Load("rig", _ =>
        {
            a = new GameObject("A");
            StickmanRig.Build(a, 5f, controller);
        });
        var b = EngineObject.Instantiate(a!);
        // b stands in a tower on top of a: a's joint search must not reach into b.
        b.Transform.SetParent(a!.Transform, true);
        // Joints are bound while frames run, so the counts are read after a step taken with B
        // already under A.
        host.Step();
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        Assert.Equal(16, animA.BoundJointCount);
        Assert.Equal(16, animB.BoundJointCount);
        animB.SetTrigger("Walk");
        host.Step(20);
        Assert.Equal("Idle", animA.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Walk", animB.GetCurrentAnimatorStateInfo(0).Name);
        var bonesB = b.Transform.GetChild(0).GameObject.GetComponent<BoneFigure>()!.Bones;
        // A cloned bone list that still pointed at A's joints would fail here, since A's model is
        // not below B.
        Assert.All(bonesB, bone => Assert.True(bone.Transform.IsChildOf(b.Transform)));
        var legA = a.Transform.GetChild(0).FindDeep(StickmanJoints.UpperLegL)!;
        var legB = b.Transform.GetChild(0).FindDeep(StickmanJoints.UpperLegL)!;
        Assert.NotEqual(legA.LocalRotation, legB.LocalRotation);
    }
}
