using System.Globalization;
using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Desktop.Tests.Support;
using Fletch.Engine;
using Raylib_cs;
using Color = Fletch.Engine.Color;

namespace Fletch.Desktop.Tests.Rendering;

/// <summary>
/// The window renderer in the test process, on a scene with what churns in play: a counter whose
/// text changes every frame (more distinct texts than the layout cache holds), a wrapped best-fit
/// text, an outlined text, a label in 3D, and a mesh that shows for a moment now and then (as hit
/// effects do) with long gaps in which the batcher lets go of it.
/// </summary>
public class RendererSteadyStateTests
{
    private const int W = 540, H = 960;
    private const int FlashPeriod = 700, FlashFrames = 20;
    private static readonly string[] Counts = Enumerable.Range(0, 1000).Select(i => (i * 7).ToString(CultureInfo.InvariantCulture)).ToArray();

    private sealed class Fixture
    {
        public Text Counter = null!;
        public GameObject Flash = null!;
    }

    private static Fixture Build()
    {
        var f = new Fixture();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 2f, -10f);
        cam.AddComponent<Camera>();
        new GameObject("sun").AddComponent<Light>();
        for (int i = 0; i < 6; i++) Mesh("cube" + i, MeshPrimitives.Cube, new Vector3(-5f + 2f * i, 0f, 6f), Color.Red);
        f.Flash = Mesh("flash", MeshPrimitives.Sphere, new Vector3(0f, 3f, 4f), Color.White);

        var hud = Canvas("hud", RenderMode.ScreenSpaceOverlay, new Vector2(1080f, 1920f));
        f.Counter = Label(hud, "counter", new Vector2(0f, 800f), new Vector2(600f, 160f));
        f.Counter.FontSize = 90f;
        f.Counter.Color = new Color(0f, 1f, 0f);
        var banner = Label(hud, "banner", new Vector2(0f, 400f), new Vector2(500f, 300f));
        banner.Value = "LEVEL COMPLETE\nTAP ANYWHERE TO GO ON TO THE NEXT ONE";
        banner.BestFit = true;
        banner.MinSize = 12f;
        banner.MaxSize = 80f;
        var outlined = Label(hud, "outlined", new Vector2(0f, -600f), new Vector2(800f, 120f));
        outlined.Value = "x5  +120";
        outlined.FontSize = 70f;
        outlined.Wrap = false;
        outlined.OutlineWidth = 3f;
        var world = Canvas("floor label", RenderMode.WorldSpace, new Vector2(200f, 100f));
        world.Transform.Position = new Vector3(0f, 0.5f, 3f);
        world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Label(world, "distance", Vector2.Zero, new Vector2(200f, 100f)).Value = "6.5m";
        return f;
    }

    private static GameObject Mesh(string name, string mesh, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().SharedMesh = Assets.Load<Fletch.Engine.Mesh>(mesh);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Fletch.Engine.Material(name, color);
        return go;
    }

    private static Canvas Canvas(string name, RenderMode mode, Vector2 size)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().SizeDelta = size;
        var c = go.AddComponent<Canvas>();
        c.RenderMode = mode;
        return c;
    }

    private static Text Label(Canvas canvas, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        var text = go.AddComponent<Text>();
        text.Color = Color.White;
        return text;
    }

    private static Fixture Load(HeadlessHost host)
    {
        Fletch.Engine.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Fixture f = null!;
        host.Load("steady", _ => f = Build());
        return f;
    }

    /// <summary>Plays frame <paramref name="frame"/> of the fixture and draws it; returns the bytes the draw allocated.</summary>
    private static long Frame(HeadlessHost host, SceneRenderer renderer, Fixture f, int frame, Action? beforeSwap = null)
    {
        f.Counter.Value = Counts[frame % Counts.Length];
        f.Flash.SetActive(frame % FlashPeriod < FlashFrames);
        host.Step();
        Raylib.BeginDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(host.Scene);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        beforeSwap?.Invoke();
        Raylib.EndDrawing();
        return bytes;
    }

    [WindowFact]
    public void Once_warm_the_renderer_allocates_nothing_while_texts_change_and_meshes_come_and_go()
    {
        using var window = new InProcessWindow(W, H);
        using var host = new HeadlessHost();
        var f = Load(host);
        using var renderer = new SceneRenderer();

        // Warm: every counter text once, a flash and the gap in which its batch is let go.
        int frame = 0;
        for (; frame < Counts.Length + FlashPeriod; frame++) Frame(host, renderer, f, frame);
        int computedBefore = renderer.Ui.Text.LayoutsComputed;

        var allocating = new List<string>();
        for (int end = frame + 2 * FlashPeriod; frame < end; frame++)
        {
            long bytes = Frame(host, renderer, f, frame);
            if (bytes > 0) allocating.Add($"frame {frame}: {bytes} B");
        }
        // The counter kept missing the cache (its texts outnumber the entries), so this measured layouts too.
        Assert.True(renderer.Ui.Text.LayoutsComputed - computedBefore > TextPainter.CacheLimit, $"{renderer.Ui.Text.LayoutsComputed - computedBefore} layouts computed");
        Assert.True(allocating.Count == 0, $"{allocating.Count} frames allocated: {string.Join(", ", allocating.Take(10))}");
    }

    [WindowFact]
    public void A_frame_drawn_with_every_text_laid_out_afresh_is_the_frame_drawn_from_the_cache()
    {
        using var window = new InProcessWindow(W, H);
        using var host = new HeadlessHost();
        var f = Load(host);
        using var renderer = new SceneRenderer();
        // The same frame over and over (the counter holds one text), so the font rasters settle.
        for (int i = 0; i < 60; i++) Frame(host, renderer, f, 0);

        byte[] cached = [], fresh = [];
        Frame(host, renderer, f, 0, () => cached = InProcessWindow.ReadPixels());
        int computed = renderer.Ui.Text.LayoutsComputed;
        renderer.Ui.Text.ClearCache();
        Frame(host, renderer, f, 0, () => fresh = InProcessWindow.ReadPixels());

        Assert.Equal(4, renderer.Ui.Text.LayoutsComputed - computed);
        int differing = 0;
        for (int i = 0; i < cached.Length; i++) if (cached[i] != fresh[i]) differing++;
        Assert.Equal(0, differing);
        // And the frame has text in it: the counter is the only green thing drawn.
        int green = 0;
        for (int i = 0; i < cached.Length; i += 4) if (cached[i] < 60 && cached[i + 1] > 200 && cached[i + 2] < 60) green++;
        Assert.True(green > 300, $"{green} green pixels");
    }
}
