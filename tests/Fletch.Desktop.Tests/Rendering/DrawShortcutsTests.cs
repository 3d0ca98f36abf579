/*
 * Draws pictures in an in-process window and compares their raw bytes, so a shortcut that changes
 * a single colour channel fails. Frame runs one draw action over a fixed background and hands back
 * the pixels; Differing counts the bytes that changed. The glyph test sets the C# text path beside
 * raylib's for three fonts. The uniform test keeps one render context for all its frames, because
 * what is under test is the state the lit shader carries from one frame to the next.
 */
using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Desktop.Tests.Support;
using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's shortcuts past raylib draw what raylib would: glyphs found and drawn from C#
/// against raylib's own lookup and text drawing, and the lit shader's frame uniforms, sent only
/// when they change, against a frame drawn with every uniform sent.
/// </summary>
public class DrawShortcutsTests
{
    private const int W = 320, H = 240;

    private static byte[] Frame(Action draw)
    {
        // The pixels are read before EndDrawing, which swaps the buffers; after a swap the back
        // buffer's content is no longer defined.
        byte[] pixels = [];
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 40, 50, 255));
        draw();
        pixels = InProcessWindow.ReadPixels();
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>
    /// Counts bytes, not pixels: one pixel can add up to four. It walks the length of the first
    /// array, so both must come from a window of the same size.
    /// </summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) n++;
        return n;
    }

    [WindowFact]
    public void Glyphs_are_found_and_drawn_as_raylib_finds_and_draws_them()
    {
        using var window = new InProcessWindow(W, H);
        using var fonts = new FontCache();
        var cases = new (string name, Font font, float size)[]
        {
            ("screen raster", fonts.Get(37f), 37f),
            ("3D raster drawn smaller", fonts.World, 23.5f),
            ("raylib's default font", Raylib.GetFontDefault(), 20f),
        };
        // Printable ASCII, the symbols the game rasterises, and codepoints no raster holds (raylib's fallback).
        int[] codepoints = [.. Enumerable.Range(0, 130), 0x00D7, 0x00B0, 0x2022, 0x2026, 0x2192, 0x2605, 0x2764, 0x00E9, 0x1F600];
        const string text = "x2 COMBO! 1.5X +120 ~{}|";
        foreach (var (name, font, size) in cases)
        {
            // The range also takes in control codes (0 to 31, 127 to 129), so the lookup must
            // agree with raylib on what it returns for them too.
            foreach (int cp in codepoints)
                Assert.True(Raylib.GetGlyphIndex(font, cp) == GlyphText.Index(font, cp), $"{name}: glyph of U+{cp:X4}");

            // The fractional position and the zero spacing are the same in both calls; a different
            // rounding of glyph corners would show as differing bytes.
            var ours = Frame(() => GlyphText.Draw(font, text, new Vector2(10.25f, 40.5f), size, new Raylib_cs.Color(255, 220, 40, 255)));
            var raylibs = Frame(() => Raylib.DrawTextEx(font, text, new Vector2(10.25f, 40.5f), size, 0f, new Raylib_cs.Color(255, 220, 40, 255)));
            // Two blank frames would also be equal, so enough text must be seen first. The
            // background (30, 40, 50) fails both limits, and the text colour (255, 220, 40) passes
            // them.
            int lit = 0;
            for (int i = 0; i < ours.Length; i += 4) if (ours[i] > 150 && ours[i + 1] > 120) lit++;
            Assert.True(lit > 200, $"{name}: {lit} text pixels");
            Assert.True(Differing(ours, raylibs) == 0, $"{name}: {Differing(ours, raylibs)} bytes differ from raylib's drawing");
        }
    }

    private readonly record struct Light(Vector3 Direction, Vector3 Color, Vector3 Sky, Vector3 Ground, Vector3 Camera, Vector3? Fog, float FogStart, float FogEnd);

    [WindowFact]
    public void A_change_to_any_one_frame_uniform_shows_and_going_back_draws_the_first_frame_again()
    {
        using var window = new InProcessWindow(W, H);
        using var ctx = new RenderContext();
        var cam = new GlCamera(new Vector3(0f, 3f, -6f), Quaternion.CreateFromYawPitchRoll(0f, 0.45f, 0f));
        var cube = MeshPrimitives.CreateCube();
        Assert.True(ctx.Meshes.TryGet(cube, out var gpu));
        var world = Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0f, 0f);

        byte[] Draw(in Light l)
        {
            // A lambda cannot capture an in parameter, hence the local copy.
            var light = l;
            return Frame(() =>
            {
                ctx.Lit.SetFrame(light.Direction, light.Color, light.Sky, light.Ground, light.Camera, light.Fog, light.FogStart, light.FogEnd);
                RlBridge.Begin3D(cam, W / (float)H);
                ctx.DrawMeshUnculled(gpu, world, new Fletch.Engine.Color(0.8f, 0.5f, 0.3f, 1f));
                RlBridge.End3D();
            });
        }

        // The camera is about 6.7 units from the cube's centre (3 up, 6 back), inside the fog
        // range of 2 to 14, so changes to the fog can show on the cube.
        var first = new Light(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), new Vector3(0.8f), new Vector3(0.5f, 0.6f, 0.7f),
            new Vector3(0.3f, 0.3f, 0.25f), cam.Position, new Vector3(0.9f, 0.9f, 1f), 2f, 14f);
        // Each case departs from the first light in one respect. The camera case moves only the
        // position given to the shader; the view still comes from cam, so the cube stays in place
        // and only its shading can differ.
        var changes = new (string name, Light light)[]
        {
            ("light direction", first with { Direction = Vector3.Normalize(new Vector3(0.7f, -0.5f, 0.2f)) }),
            ("light colour", first with { Color = new Vector3(0.3f, 0.9f, 0.3f) }),
            ("sky ambient", first with { Sky = new Vector3(0.9f, 0.2f, 0.2f) }),
            ("ground ambient", first with { Ground = new Vector3(0.1f, 0.1f, 0.6f) }),
            ("camera position (rim and fog)", first with { Camera = cam.Position + new Vector3(0f, 0f, -8f) }),
            ("fog colour", first with { Fog = new Vector3(1f, 0.3f, 0.1f) }),
            ("fog range", first with { FogStart = 0f, FogEnd = 7f }),
            ("fog off", first with { Fog = null }),
        };
        var reference = Draw(first);
        foreach (var (name, changed) in changes)
        {
            // The order matters: the changed frame fails if a new value was not sent, and the
            // return to the first light fails if the old value was not sent again.
            Assert.True(Differing(Draw(changed), reference) > 1000, $"{name}: the change did not show");
            Assert.True(Differing(Draw(first), reference) == 0, $"{name}: going back did not draw the first frame");
        }
    }
}
