/*
 * Writes a small JSON scene to a temporary content folder, loads it by name through a file scene
 * source and runs its physics. The test first reads back the typed values, then lets the bodies
 * settle, casts a ray with the loaded mask, and last looks at the text rendered from the live
 * scene, so values are followed both into components and out again.
 */
using System.Numerics;
using Fletch.Engine.Tests.Serialization;

namespace Fletch.Engine.Tests.Physics;

/// <summary>A component with a layer mask, as game components carry them.</summary>
public sealed class PhysMaskHolder : Behaviour
{
    /// <summary>
    /// The field name is the key in the scene text, underscore included, both when loading and when
    /// rendering.
    /// </summary>
    public LayerMask _Layer;
}

public class PhysicsSceneFileTests
{
    private const string Scene = """
    {"objects": [
      {"id": "floor", "name": "Floor", "layer": 8, "position": [0, -0.5, 0],
       "components": {"BoxCollider": {"Size": [20, 1, 20]}}},
      {"id": "crate", "name": "Crate", "position": [0, 2, 0],
       "components": {"BoxCollider": {}, "Rigidbody": {"Mass": 2, "Constraints": "FreezeRotation"}}},
      {"id": "bar", "name": "Bar", "position": [1, 2, 0],
       "components": {"CapsuleCollider": {"Radius": 0.2, "Height": 1, "Direction": "X"}, "Rigidbody": {},
                      "ConfigurableJoint": {"ConnectedBody": {"ref": "crate", "component": "Rigidbody"}, "Anchor": [-0.5, 0, 0], "SwingLimit": 30}}},
      {"id": "probe", "name": "Probe", "components": {"PhysMaskHolder": {"_Layer": {"Value": 256}}}}
    ]}
    """;

    [Fact]
    public void Physics_components_load_from_a_scene_file_and_behave()
    {
        using var content = new TempContent(withFixtures: false);
        content.Write("scenes/Phys.scene.json", Scene);
        using var host = new HeadlessHost(TestHost.Options(new HeadlessOptions { SceneSources = [new FileSceneSource(content.Root)] }));
        host.Load("Phys");
        var crate = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        var joint = GameObject.Find("Bar")!.GetComponent<ConfigurableJoint>()!;
        var mask = GameObject.Find("Probe")!.GetComponent<PhysMaskHolder>()!._Layer;
        Assert.Equal(2f, crate.Mass);
        Assert.Same(crate, joint.ConnectedBody);
        // 256 is bit 8, the floor's layer, so this mask can pick out the floor below.
        Assert.Equal(1 << 8, mask.Value);

        host.StepSeconds(3f);
        Assert.True(joint.IsConnected);
        // The floor's top is at -0.5 + 0.5 = 0, so a crate one unit high rests with its centre at
        // 0.5.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(Fletch.Engine.Physics.Raycast(new Vector3(5, 1, 5), -Vector3.UnitY, out var hit, 3f, mask));
        Assert.Equal("Floor", hit.Collider!.Name);

        var text = SceneDocument.Of(host.Scene)!.RenderText();
        Assert.Contains("\"Direction\": \"X\"", text);
        Assert.Contains("\"_Layer\": {\"Value\": 256}", text);
    }
}
