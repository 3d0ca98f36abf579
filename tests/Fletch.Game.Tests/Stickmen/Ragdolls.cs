/*
 * Builds an enemy with a jointed chain of bodies under it, ready for the ragdoll tests. The parts
 * are added in the before hook, so they exist when the controller collects them.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

/// <summary>A stickman whose child 1 holds a three-part ragdoll: pelvis, chest on the pelvis, head on the chest.</summary>
internal static class Ragdolls
{
    public static StickmanController Build(StickWorld w, string name, bool activateAtStart) =>
        w.Stick(name, StickType.Enemy, Vector3.Zero, before: go =>
        {
            var holder = go.Transform.GetChild(1);
            Rigidbody? previous = null;
            float y = 0.5f;
            foreach (var part in new[] { "Pelvis", "Chest", "Head" })
            {
                var limb = new GameObject(part);
                limb.Transform.SetParent(holder, false);
                limb.Transform.LocalPosition = new Vector3(0, y, 0);
                limb.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.4f, 0.3f);
                var rb = limb.AddComponent<Rigidbody>();
                // The pelvis comes first and gets no joint, giving three bodies and two joints.
                if (previous is not null)
                {
                    var joint = limb.AddComponent<ConfigurableJoint>();
                    joint.ConnectedBody = previous;
                    // Parts sit 0.5 apart, so a quarter unit down is midway: the chest at 1.0
                    // joins the pelvis at 0.5 at height 0.75.
                    joint.Anchor = new Vector3(0, -0.25f, 0);
                }
                previous = rb;
                y += 0.5f;
            }
            go.GetComponent<BoxCollider>()!.IsTrigger = true;
            go.AddComponent<RagdollController>()._ActivateAtStart = activateAtStart;
        });
}
