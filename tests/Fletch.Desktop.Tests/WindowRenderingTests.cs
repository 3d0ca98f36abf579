using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Desktop.Tests.Support;

namespace Fletch.Desktop.Tests;

/// <summary>Scenes from scene files drawn by the real executable in a window, checked pixel by pixel.</summary>
public class WindowRenderingTests
{
    private const int W = 540, H = 960;

    /// <summary>A content folder of its own with the given scene file and two materials.</summary>
    private static TempDir Content(string sceneName, string objectsJson)
    {
        var dir = new TempDir();
        Directory.CreateDirectory(dir.File("scenes"));
        Directory.CreateDirectory(dir.File("materials"));
        File.WriteAllText(dir.File("materials/red.json"), "{\"Color\": \"#E62020\"}");
        File.WriteAllText(dir.File("materials/blue.json"), "{\"Color\": \"#2050F0\"}");
        File.WriteAllText(dir.File($"scenes/{sceneName}.scene.json"), "{\"objects\": [" + objectsJson + "]}");
        return dir;
    }

    private static PngImage Shoot(TempDir content, string scene)
    {
        var env = FletchProcess.WindowEnv();
        env["FLETCH_CONTENT"] = content.Path;
        string shot = content.File("shot.png");
        var (exit, _, err) = FletchProcess.Run(["--scene", scene, "--frames", "3", "--screenshot", shot, "--data-dir", content.File("data")], env);
        Assert.True(exit == 0, err);
        var image = PngImage.Load(shot);
        Assert.Equal((W, H), (image.Width, image.Height));
        return image;
    }

    private const string Camera = """{"id": "camera", "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": {"Camera": {"ClearColor": "#202020"}}}""";

    private static string Cube(string id, float x, string material) =>
        "{\"id\": \"" + id + "\", \"position\": [" + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", 0, 10], \"scale\": [2, 2, 2], "
        + "\"components\": {\"MeshFilter\": {\"SharedMesh\": \"builtin/cube\"}, \"MeshRenderer\": {\"SharedMaterial\": \"materials/" + material + ".json\"}}}";

    [WindowFact]
    public void A_cube_at_minus_x_is_on_the_left_and_its_lit_front_face_is_seen()
    {
        // The sun's default pose shines along +z, straight onto the faces turned to the camera.
        using var content = Content("Mirror", string.Join(",", Camera, """{"id": "sun", "components": {"Light": {}}}""",
            Cube("red", -5, "red"), Cube("blue", 5, "blue")));
        var image = Shoot(content, "Mirror");

        var red = image.Where((r, g, b) => r > 120 && g < 90 && b < 90);
        var blue = image.Where((r, g, b) => b > 120 && r < 90 && g < 130);
        Assert.True(red.Count > 2000 && blue.Count > 2000, $"red {red.Count} px, blue {blue.Count} px");
        Assert.True(red.MeanX < W / 2f && blue.MeanX > W / 2f, $"red at x {red.MeanX}, blue at x {blue.MeanX}");

        // Where the engine's own projection puts the cubes is where they are drawn.
        var cam = new GlCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.True(cam.WorldToScreen(new Vector3(-5, 0, 9), W, H, out var redFront));
        Assert.True(cam.WorldToScreen(new Vector3(5, 0, 9), W, H, out var blueFront));
        // The front face is lit by the sun: a face culled the wrong way shows the unlit inside (about half as bright).
        var (fr, fg, fb) = image[(int)redFront.X, (int)redFront.Y];
        Assert.True(fr > 200 && fg < 80 && fb < 80, $"red front face pixel {(fr, fg, fb)} at {redFront}");
        var (br, bg, bb) = image[(int)blueFront.X, (int)blueFront.Y];
        Assert.True(bb > 200 && br < 90, $"blue front face pixel {(br, bg, bb)} at {blueFront}");
        Assert.True(MathF.Abs(red.MeanY - H / 2f) < 10f, $"the cubes sit on the horizon line, red at y {red.MeanY}");
    }

    [WindowFact]
    public void A_small_thing_right_at_the_lens_is_not_drawn_over_the_view()
    {
        // A red crate one unit from a camera that fades things within 3: without the fade it
        // would cover most of the window; the blue one farther on is drawn as always.
        const string near = """{"id": "camera", "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": {"Camera": {"ClearColor": "#202020", "NearFadeDistance": 3}}}""";
        string lens = Cube("red", 0, "red").Replace("[0, 0, 10]", "[0, 0, -9]").Replace("[2, 2, 2]", "[0.8, 0.8, 0.8]");
        using var content = Content("Lens", string.Join(",", near, """{"id": "sun", "components": {"Light": {}}}""", lens, Cube("blue", 3, "blue")));
        var image = Shoot(content, "Lens");
        var red = image.Where((r, g, b) => r > 120 && g < 90 && b < 90);
        var blue = image.Where((r, g, b) => b > 120 && r < 90 && g < 130);
        Assert.True(red.Count < 50, $"{red.Count} red pixels of the crate at the lens");
        Assert.True(blue.Count > 2000, $"blue {blue.Count} px");
    }

    [WindowFact(needsHiDpi: true)]
    public void On_a_2x_desktop_the_window_renders_and_captures_at_twice_the_pixels()
    {
        using var dir = new TempDir();
        string shot = dir.File("shot.png");
        var env = DemoContent.Env(new() { ["DISPLAY"] = TestDisplay.HiDpiDisplay });
        var (exit, _, err) = FletchProcess.Run(["--scene", DemoContent.Scene, "--frames", "3", "--screenshot", shot, "--data-dir", dir.Path], env);
        Assert.True(exit == 0, err);
        var image = PngImage.Load(shot);
        // 540 × 960 screen units, each 2 × 2 pixels; a capture that scaled twice would be mostly black.
        Assert.Equal((2 * W, 2 * H), (image.Width, image.Height));
        var black = image.Where((r, g, b) => r < 8 && g < 8 && b < 8);
        Assert.True(black.Count < image.Width * image.Height / 100, $"{black.Count} black pixels");
        // The HUD's progress bar is where the layout puts it in screen units.
        var (pr, pg, pb) = image[2 * 200, 2 * (H - (1920 - 150 - 22) / 2)];
        Assert.True(pr > 220 && pg > 160 && pb < 110, $"no progress bar: {(pr, pg, pb)}");
    }

    [WindowFact]
    public void A_broken_scene_file_gives_the_loaders_message_and_exit_1_without_a_window()
    {
        using var content = Content("Broken", Camera + """, {"id": "x", "components": {"NoSuchComponent": {}}}""");
        var env = FletchProcess.WindowEnv();
        env["FLETCH_CONTENT"] = content.Path;
        var (exit, _, err) = FletchProcess.Run(["--scene", "Broken", "--frames", "3", "--data-dir", content.File("data")], env);
        Assert.Equal(1, exit);
        Assert.Contains("NoSuchComponent", err);
        Assert.Contains("Broken.scene.json", err);
        Assert.DoesNotContain("window closed", err);
    }
}
