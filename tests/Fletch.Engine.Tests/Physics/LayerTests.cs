/*
 * Checks the table of layer names and the setting that makes two layers ignore each other. Both
 * are shared by the whole process, so each test restores them in a finally block, even when an
 * assertion fails.
 */
using System.Numerics;
using static Fletch.Engine.Tests.Physics.PhysicsFixture;

namespace Fletch.Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void Layer_names_map_to_masks()
    {
        Assert.Equal(8, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Platform", LayerMask.LayerToName(11));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // An unknown name adds no bit: 256 | 2048 = 2304, even though NameToLayer gives -1 for it.
        Assert.Equal((1 << 8) | (1 << 11), LayerMask.GetMask("Ground", "Platform", "Nowhere"));
        LayerMask m = LayerMask.GetMask("Enemy");
        Assert.True(m.Contains(9));
        Assert.False(m.Contains(8));
        try
        {
            LayerMask.SetLayerName(20, "Hazard");
            Assert.Equal(1 << 20, LayerMask.GetMask("Hazard"));
        }
        finally
        {
            LayerMask.ResetLayerNames();
        }
        // After the reset "Hazard" is unknown again, so its mask is empty.
        Assert.Equal(0, LayerMask.GetMask("Hazard"));
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_neither_collide_nor_report_triggers()
    {
        const int Ground = 8, Props = 12;
        try
        {
            using var host = new HeadlessHost(TestHost.Options());
            Fletch.Engine.Physics.IgnoreLayerCollision(Props, Ground);
            // Asked in the opposite order from the call above, since the setting holds both ways.
            Assert.True(Fletch.Engine.Physics.GetIgnoreLayerCollision(Ground, Props));
            Rigidbody? prop = null, crate = null;
            ContactLog? zone = null;
            host.Load("layers", _ =>
            {
                Floor(layer: Ground);
                prop = Box("prop", new Vector3(0, 2, 0), Vector3.One, layer: Props).Body();
                // Left on the default layer as a control: it must land on the same ground that the
                // prop falls through.
                crate = Box("crate", new Vector3(3, 2, 0), Vector3.One).Body();
                // Its underside meets the ground's top, so a contact with the ground would show up
                // in its log.
                var z = Box("zone", new Vector3(-3, 0.5f, 0), Vector3.One, trigger: true, layer: Props);
                z.Body(kinematic: true);
                zone = z.Log();
            });
            host.StepSeconds(1.5f);
            Assert.True(prop!.Transform.Position.Y < -1f, "the prop falls through the ground");
            Assert.Equal(0.5f, crate!.Transform.Position.Y, 1);
            Assert.Empty(zone!.Events);
        }
        finally
        {
            Fletch.Engine.Physics.ResetSettings();
        }
    }
}
