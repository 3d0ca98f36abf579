/*
 * Builds small scenes in a headless host, takes a snapshot with RenderWorld.Collect and checks the
 * entries of the resulting RenderList: meshes, shadows, ribbons, particles, figures and UI. The
 * helpers create cubes, canvases and stretched UI children with known sizes, so expected
 * rectangles and alphas can be worked out by hand. A test loads its scene, steps the host if
 * something has to happen first, then collects. Collect may be given the same list again and must
 * then replace its contents. Input.ScreenSize is global state that the projections depend on, so
 * it is saved before a test and put back after it.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because the tests change the global screen size.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public class RenderWorldTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this reads the size before the test body
    /// changes it, and Dispose restores it afterwards even when an assertion fails.
    /// </summary>
    private readonly Vector2 _screen = Input.ScreenSize;

    public void Dispose()
    {
        Input.ScreenSize = _screen;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The material is red and named after the object. A position is local, so it is relative to
    /// the parent when one is given.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = Assets.Load<Mesh>(MeshPrimitives.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name, Color.Red);
        return r;
    }

    /// <summary>
    /// The size of 200 × 100 shows in world space only: at a scale of 0.01 it is 2 × 1 world units.
    /// An overlay canvas covers the screen whatever is set here, as the HUD bar's rectangle shows.
    /// </summary>
    private static Canvas Canvas(string name, RenderMode mode)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 100);
        var c = go.AddComponent<Canvas>();
        c.RenderMode = mode;
        return c;
    }

    /// <summary>
    /// Stretching makes the child fill its canvas, so a test can derive the child's rectangle from
    /// the canvas or the screen alone.
    /// </summary>
    private static T UiChild<T>(Canvas c, string name) where T : Graphic, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(c.Transform, false);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<T>();
    }

    [Fact]
    public void The_list_holds_what_is_shown_and_skips_what_is_hidden()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(540, 960);
        MeshRenderer shown = null!, underHidden = null!, disabled = null!;
        ParticleSystem fx = null!;
        Image hud = null!, hiddenHud = null!;
        Text label = null!;
        host.Load("r", _ =>
        {
            var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.ClearColor = Color.Blue;
            var sun = new GameObject("sun").AddComponent<Light>();
            // Half strength, so that the shadow's alpha below differs from the blob's own opacity.
            sun.ShadowStrength = 0.5f;
            sun.Transform.EulerAngles = new Vector3(50, 0, 0);
            new GameObject("settings").AddComponent<RenderSettings>().AmbientSkyColor = Color.Yellow;

            shown = Cube("shown", new Vector3(0, 0, 10));
            var hiddenParent = new GameObject("hidden level");
            // This renderer stays enabled and its own object active; it is hidden through its
            // parent alone. The next cube covers the other way, a disabled renderer under no
            // hidden parent.
            underHidden = Cube("under hidden", Vector3.Zero, hiddenParent.Transform);
            hiddenParent.SetActive(false);
            disabled = Cube("disabled", new Vector3(1, 0, 10));
            disabled.Enabled = false;

            var stick = new GameObject("stickman");
            stick.Transform.Position = new Vector3(2, 0, 10);
            stick.AddComponent<BlobShadow>().Opacity = 0.4f;

            fx = new GameObject("wind").AddComponent<ParticleSystem>();
            fx.EmissionRate = 60f;

            var line = new GameObject("aim").AddComponent<LineRenderer>();
            line.SetPositions([Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10)]);

            var screen = Canvas("hud", RenderMode.ScreenSpaceOverlay);
            hud = UiChild<Image>(screen, "bar");
            hiddenHud = UiChild<Image>(screen, "panel");
            hiddenHud.GameObject.SetActive(false);

            var overhead = Canvas("Canvas", RenderMode.WorldSpace);
            // Parented to the stickman, so the label follows it and disappears when the stickman
            // is hidden.
            overhead.Transform.SetParent(stick.Transform, false);
            overhead.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
            overhead.Transform.LocalScale = new Vector3(0.01f);
            label = UiChild<Text>(overhead, "height");
            label.Value = "3m";
        });
        // Frames have to pass before the wind system has emitted anything to collect.
        host.Step(10);

        var list = new RenderList();
        RenderWorld.Collect(host.Scene, list);

        Assert.True(list.Camera.HasCamera);
        Assert.Equal(Color.Blue, list.Camera.ClearColor);
        Assert.True(list.Lighting.HasSun);
        Assert.Equal(Color.Yellow, list.Lighting.AmbientSky);
        // Comparing the whole sequence also proves that neither the cube under the hidden parent
        // nor the disabled one got in.
        Assert.Equal([shown], list.Meshes.Select(m => m.Renderer));
        Assert.Equal(Color.Red, list.Meshes[0].Color);
        Assert.Equal(new Vector3(0, 0, 10), list.Meshes[0].World.Translation);
        // 0.4 × 0.5 = 0.2.
        Assert.Equal(0.2f, Assert.Single(list.Shadows).Alpha, 4);        // opacity × the sun's shadow strength
        Assert.Equal(3, Assert.Single(list.Ribbons).Count);
        // The system gives one batch whose count covers its live particles, however many those are
        // after ten frames.
        Assert.Equal(fx.ParticleCount, Assert.Single(list.ParticleBatches).Count);
        Assert.True(fx.ParticleCount > 0);

        // The overhead label is drawn first (world labels under the HUD), then the HUD bar.
        Assert.Equal(new Graphic[] { label, hud }, list.ScreenUi.Select(u => u.Source));
        var bar = list.ScreenUi[1];
        Assert.Equal(new Rect(0, 0, 540, 960), bar.Rect);
        // The label is centred on the projection of its canvas, 2 world units wide at that distance.
        var cam = Camera.Main!;
        // The stickman stands at (2, 0, 10) and the canvas sits 2.5 above it, which gives this
        // point.
        var p = cam.WorldToScreenPoint(new Vector3(2, 2.5f, 10));
        var labelItem = list.ScreenUi[0];
        Assert.Equal(p.X, labelItem.Rect.Center.X, 2);
        Assert.Equal(p.Y, labelItem.Rect.Center.Y, 2);
        // The canvas is 200 × 0.01 = 2 units wide and 10 units in front of the camera, so its
        // width on screen is twice the pixels per unit at that depth.
        Assert.Equal(2f * cam.PixelsPerUnitAt(10f), labelItem.Rect.Width, 2);

        // Hiding and disabling things takes them out of the next snapshot.
        fx.GameObject.SetActive(false);
        shown.GameObject.SetActive(false);
        // Two parents up from the label is the stickman, past the canvas. Hiding it removes the
        // label and also the blob shadow, which is why Shadows is expected to be empty below.
        label.Transform.Parent!.Parent!.GameObject.SetActive(false);
        hud.Enabled = false;
        // The list still holds the first snapshot, so the empty checks also prove that Collect
        // clears old entries.
        RenderWorld.Collect(host.Scene, list);
        Assert.Empty(list.Meshes);
        Assert.Empty(list.ParticleBatches);
        Assert.Empty(list.Shadows);
        Assert.Empty(list.ScreenUi);
    }

    [Fact]
    public void A_label_behind_the_camera_is_not_drawn_and_a_floor_label_keeps_its_world_placement()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(540, 960);
        Text floor = null!;
        host.Load("r", _ =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var behind = Canvas("behind", RenderMode.WorldSpace);
            // The camera stands at the origin and looks along +Z, so a negative Z is behind it.
            behind.Transform.Position = new Vector3(0, 0, -5);
            UiChild<Text>(behind, "t").Value = "5m";
            var tile = Canvas("tile label", RenderMode.WorldSpace);
            // Without facing the camera the label goes to WorldUi as a rectangle in canvas units
            // plus a matrix, instead of being projected into ScreenUi.
            tile.FaceCamera = false;
            tile.Transform.Position = new Vector3(0, 0.01f, 30);
            tile.Transform.EulerAngles = new Vector3(90, 0, 0);
            floor = UiChild<Text>(tile, "x");
            floor.Value = "1.2X";
        });
        var list = new RenderList();
        RenderWorld.Collect(host.Scene, list);
        Assert.Empty(list.ScreenUi);
        var item = Assert.Single(list.WorldUi);
        Assert.Same(floor, item.Source);
        // In canvas units, centred on the pivot: 200 × 100 starts at (-100, -50). Position and
        // tilt are left to CanvasToWorld.
        Assert.Equal(new Rect(-100, -50, 200, 100), item.Rect);
        Assert.Equal(new Vector3(0, 0.01f, 30), item.CanvasToWorld.Translation);
    }

    /// <summary>
    /// With a fade distance of 3 the alpha rises from 0 at 1.5 to 1 at 3, as (distance - 1.5) /
    /// 1.5; at 2.25 that is 0.5. Distance is taken to the object's centre: the front face of that
    /// cube is at 1.75 and would give about 0.17.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]      // a unit cube inside half the fade distance: gone
    [InlineData(2.25f, 1f, 0.5f)] // half way through the fade
    [InlineData(5f, 1f, 1f)]      // beyond it: untouched and opaque
    [InlineData(1f, 20f, 1f)]     // as wide as the fade distance (a ground slab): never faded
    public void Small_things_near_the_camera_fade_out(float distance, float size, float alpha)
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(540, 960);
        host.Load("r", _ =>
        {
            new GameObject("cam").AddComponent<Camera>().NearFadeDistance = 3f;
            Cube("thing", new Vector3(0, 0, distance)).Transform.LocalScale = new Vector3(size * 0.5f, size * 0.5f, size);
            // A particle at the same spot must fade like the cube. Its size is 1.5 in the small
            // cases, below the fade distance of 3, and 30 in the large one.
            var fx = new GameObject("fx").AddComponent<ParticleSystem>();
            fx.Transform.Position = new Vector3(0, 0, distance);
            (fx.PlayOnAwake, fx.StartSpeed, fx.StartSize, fx.Shape, fx.ShapeRadius) = (false, 0f, size * 1.5f, ParticleShape.Sphere, 0f);
            // Emitted by hand, with no speed and no radius, so exactly one particle sits at the
            // system's position.
            fx.Emit(1);
        });
        var list = new RenderList();
        RenderWorld.Collect(host.Scene, list);
        // A mesh faded to alpha 0 is still listed, marked transparent; it is not dropped.
        var item = Assert.Single(list.Meshes);
        Assert.Equal(alpha, item.Color.A, 3);
        Assert.Equal(alpha < 1f, item.Transparent);
        Assert.Equal(alpha, Assert.Single(list.Particles).Color.A, 3);
    }

    [Fact]
    public void A_label_near_the_lens_keeps_the_size_it_has_at_its_cap_distance_and_fades_at_the_lens()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(540, 960);
        var labels = new List<Canvas>();
        host.Load("r", _ =>
        {
            new GameObject("cam").AddComponent<Camera>().NearFadeDistance = 3f;
            // At a fade distance of 3 these cover full alpha (8 and 4), the fade (2) and nothing
            // left (1). Unlike a mesh, a label with no alpha left is not listed.
            foreach (var z in new[] { 8f, 4f, 2f, 1f })
            {
                var c = Canvas("label " + z, RenderMode.WorldSpace);
                c.Transform.Position = new Vector3(0, 0, z);
                c.Transform.LocalScale = new Vector3(0.01f);
                UiChild<Text>(c, "t").Value = "6m";
                labels.Add(c);
            }
        });
        var list = new RenderList();
        RenderWorld.Collect(host.Scene, list);
        // The one at 1 unit is inside half the fade distance: not drawn. Far to near: 8, 4, 2.
        Assert.Equal(3, list.ScreenUi.Count);
        var (far, capped, near) = (list.ScreenUi[0], list.ScreenUi[1], list.ScreenUi[2]);
        // Twice as far is half as high, so normal perspective holds from 4 to 8. Equal heights at
        // 4 and 2 then put the cap distance at 4 units.
        Assert.Equal(capped.Rect.Height / 2f, far.Rect.Height, 2);
        Assert.Equal(capped.Rect.Height, near.Rect.Height, 2);
        Assert.Equal(1f, capped.Color.A, 3);
        Assert.Equal(1f / 3f, near.Color.A, 3); // (2 - 1.5) / 1.5
    }

    [Fact]
    public void A_pressed_button_is_drawn_tinted_and_slightly_smaller()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(1080, 1920);
        Image img = null!;
        host.Load("r", _ =>
        {
            var c = Canvas("hud", RenderMode.ScreenSpaceOverlay);
            img = UiChild<Image>(c, "retry");
            img.GameObject.AddComponent<Button>();
        });
        // The image fills the 1080 × 1920 screen, so this point is on the button. The step
        // delivers the touch, and with no release the button is still pressed when collected.
        host.Touches.Down(500, 900);
        host.Step();
        var list = new RenderList();
        RenderWorld.Collect(host.Scene, list);
        var item = Assert.Single(list.ScreenUi);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), item.Color);
        // 1080 × 0.95 = 1026 wide, while the centre stays at 540: the button shrinks about its
        // middle.
        Assert.Equal(1080f * 0.95f, item.Rect.Width, 2);
        Assert.Equal(540f, item.Rect.Center.X, 2);
    }

    [Fact]
    public void Collecting_again_allocates_nothing()
    {
        using var host = new HeadlessHost(TestHost.Options());
        Input.ScreenSize = new Vector2(540, 960);
        host.Load("r", _ =>
        {
            new GameObject("cam").AddComponent<Camera>();
            for (int i = 0; i < 20; i++) Cube("c" + i, new Vector3(i, 0, 10));
            new GameObject("fx").AddComponent<ParticleSystem>();
            var c = Canvas("hud", RenderMode.ScreenSpaceOverlay);
            UiChild<Image>(c, "a");
            UiChild<Text>(c, "b").Value = "12";
            var w = Canvas("label", RenderMode.WorldSpace);
            w.Transform.Position = new Vector3(0, 0, 10);
            UiChild<Text>(w, "t").Value = "3m";
        });
        // Gives the particle system time to emit, so the measured pass has particles to copy as
        // well.
        host.Step(20);
        var list = new RenderList();
        // These passes let the list grow its buffers and run first-time code. Nothing steps in
        // between, so the third pass handles the same amount of data and has no reason to grow
        // anything.
        RenderWorld.Collect(host.Scene, list);
        RenderWorld.Collect(host.Scene, list);
        long before = GC.GetAllocatedBytesForCurrentThread();
        RenderWorld.Collect(host.Scene, list);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Exactly zero bytes, with no tolerance; the counter covers this thread's allocations
        // only.
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void Bone_figures_are_listed_with_their_renderers_colour_and_a_disabled_renderer_or_inactive_parent_hides_them()
    {
        using var host = new HeadlessHost(TestHost.Options());
        BoneFigure plain = null!, tinted = null!;
        host.Load("figures", _ =>
        {
            // Makes a figure with one bone on a child object. The bone is put into Bones by hand,
            // and the optional parent serves the inactive case.
            BoneFigure Figure(string name, Transform? parent = null)
            {
                var go = new GameObject(name);
                if (parent is not null) go.Transform.SetParent(parent, false);
                var figure = go.AddComponent<BoneFigure>();
                var bone = new GameObject(name + "-bone");
                bone.Transform.SetParent(go.Transform, false);
                figure.Bones.Add(bone.AddComponent<FigureBone>());
                return figure;
            }
            plain = Figure("plain");
            tinted = Figure("tinted");
            tinted.GameObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Blue", Color.Blue);
            // The renderer draws no mesh here, yet disabling it hides the figure.
            Figure("hidden").GameObject.AddComponent<MeshRenderer>().Enabled = false;
            var off = new GameObject("off");
            off.SetActive(false);
            Figure("under-inactive", off.Transform);
        });
        var list = new RenderList();
        RenderWorld.Collect(host.Scene, list);
        // A figure without a renderer is still listed, with HasColor false and the default colour;
        // with one, the colour comes from its material. The two hidden figures must be missing.
        Assert.Equal([(plain, false, default), (tinted, true, Color.Blue)], list.Figures.Select(f => (f.Figure, f.HasColor, f.Color)));
    }
}
