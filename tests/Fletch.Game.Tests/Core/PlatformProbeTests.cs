/*
 * Casts RaycastHelper's downward probe at one box platform whose depth and layer vary by case. A
 * hit must report the collider, point and distance; a miss must leave all three at their defaults.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

public class PlatformProbeTests
{
    [Theory]
    [InlineData(1f, 3f, 8, true)]    // platform top 1 below the start: found
    [InlineData(5f, 3f, 8, false)]   // too far below
    [InlineData(1f, 3f, 9, false)]   // on a layer outside the mask
    public void The_probe_finds_only_a_platform_within_reach_on_the_platform_layers(float drop, float dist, int layer, bool found)
    {
        using var host = new HeadlessHost(GameModule.Headless());
        RaycastHelper? helper = null;
        BoxCollider? platform = null;
        host.Load("probe", _ =>
        {
            helper = new GameObject("Raycast").AddComponent<RaycastHelper>();
            // Only bit 8 is set, so a platform on layer 8 matches and one on layer 9 does not.
            helper._PlatformLayer = 1 << 8;
            var go = new GameObject("Platform") { Layer = layer };
            go.Transform.Position = new Vector3(0, 1 - drop - 0.5f, 0); // top face at y = 1 - drop
            platform = go.AddComponent<BoxCollider>();
            platform.Size = new Vector3(4, 1, 4);
        });
        host.Step();

        // The start lies well inside the platform's 4 by 4 footprint, so only the drop and the
        // layer decide the result.
        var hit = helper!.CheckPlatformOnPos(new Vector3(0.5f, 1f, 0.5f), dist);
        if (found)
        {
            Assert.Same(platform, hit.Collider);
            Assert.Equal(1f - drop, hit.Point.Y, 3);
            Assert.Equal(drop, hit.Distance, 3);
        }
        else
        {
            Assert.Null(hit.Collider);
            Assert.Equal(Vector3.Zero, hit.Point);
            Assert.Equal(0f, hit.Distance);
        }
        Assert.Same(helper, RaycastHelper.Instance);
    }
}
