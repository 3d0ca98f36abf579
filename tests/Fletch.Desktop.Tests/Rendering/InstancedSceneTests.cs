using System.Globalization;
using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Desktop.Tests.Support;
using Fletch.Engine;

namespace Fletch.Desktop.Tests.Rendering;

/// <summary>
/// Copies of one mesh go to the GPU in one instanced draw with the colour of each copy packed
/// into its matrix; blob shadows go in another, soft at the rim. Drawn by the real executable and
/// checked where the engine's projection puts things.
/// </summary>
public class InstancedSceneTests
{
    private const int W = 540, H = 960;
    private static readonly Vector3 CameraPosition = new(0f, 6f, -8f);
    private const float Pitch = 35f;

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Cube(string id, Vector3 p, Vector3 s, string material) =>
        "{\"id\": \"" + id + "\", \"position\": " + V(p) + ", \"scale\": " + V(s)
        + ", \"components\": {\"MeshFilter\": {\"SharedMesh\": \"builtin/cube\"}, \"MeshRenderer\": {\"SharedMaterial\": \"materials/" + material + ".json\"}}}";

    private static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    [WindowFact]
    public void Copies_of_a_mesh_keep_their_own_colours_and_places_and_a_blob_shadow_is_dark_in_the_middle_and_soft_at_the_rim()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("scenes"));
        Directory.CreateDirectory(dir.File("materials"));
        foreach (var (name, hex) in new[] { ("red", "#E62020"), ("green", "#20C040"), ("blue", "#2050F0"), ("floor", "#F0F0F0") })
            File.WriteAllText(dir.File($"materials/{name}.json"), $$"""{"Color": "{{hex}}"}""");
        string[] objects =
        [
            "{\"id\": \"camera\", \"name\": \"Main Camera\", \"tag\": \"MainCamera\", \"position\": " + V(CameraPosition)
                + ", \"rotation\": [" + F(Pitch) + ", 0, 0], \"components\": {\"Camera\": {\"ClearColor\": \"#9AC8F0\"}}}",
            """{"id": "sun", "rotation": [50, 20, 0], "components": {"Light": {"ShadowStrength": 1}}}""",
            Cube("floor", new(0f, -0.1f, 4f), new(30f, 0.2f, 30f), "floor"),
            // Same mesh, three colours; the green one scaled unevenly (the other instanced program).
            Cube("red", new(-3f, 0.5f, 3f), new(1f, 1f, 1f), "red"),
            Cube("green", new(0f, 0.75f, 3f), new(0.6f, 1.5f, 0.6f), "green"),
            Cube("blue", new(3f, 0.5f, 3f), new(1f, 1f, 1f), "blue"),
            """{"id": "shadow", "position": [0, 0, -1.5], "components": {"BlobShadow": {"Radius": 1, "Opacity": 0.6}}}""",
        ];
        File.WriteAllText(dir.File("scenes/Instanced.scene.json"), "{\"objects\": [" + string.Join(",", objects) + "]}");

        var env = FletchProcess.WindowEnv();
        env["FLETCH_CONTENT"] = dir.Path;
        string shot = dir.File("shot.png");
        var (exit, _, err) = FletchProcess.Run(["--scene", "Instanced", "--frames", "3", "--screenshot", shot, "--data-dir", dir.File("data")], env);
        Assert.True(exit == 0, err);
        var image = PngImage.Load(shot);
        Assert.Equal((W, H), (image.Width, image.Height));

        var cam = new GlCamera(CameraPosition, EulerMath.FromEuler(new Vector3(Pitch, 0f, 0f)));
        (byte R, byte G, byte B) At(Vector3 world)
        {
            Assert.True(cam.WorldToScreen(world, W, H, out var p), $"{world} is behind the camera");
            return image[(int)p.X, (int)p.Y];
        }

        // The top face of each cube (lit from above) in its own colour.
        var red = At(new(-3f, 1f, 3f));
        var green = At(new(0f, 1.5f, 3f));
        var blue = At(new(3f, 1f, 3f));
        Assert.True(red.R > 150 && red.G < 90 && red.B < 90, $"red cube {red}");
        Assert.True(green.G > 130 && green.R < 100 && green.B < 110, $"green cube {green}");
        Assert.True(blue.B > 150 && blue.R < 100, $"blue cube {blue}");

        // The shadow: dark in the middle, fading toward the rim, floor colour outside.
        float Light((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3f;
        float middle = Light(At(new(0f, 0f, -1.5f)));
        float rim = Light(At(new(1.1f, 0f, -1.5f)));
        float floor = Light(At(new(2.5f, 0f, -1.5f)));
        Assert.True(floor - middle > 60f, $"middle {middle} against the floor {floor}");
        Assert.True(rim > middle + 60f && rim < floor - 3f, $"rim {rim} between the middle {middle} and the floor {floor}");
    }
}
