/*
 * Builds scenes from game objects in code, with no content file behind them. Source pairs scene
 * names with builder methods, one of them from BenchScenes. BuildDemo sets up camera, light and
 * fog first, then the world, and ends with the screen overlay. The private helpers create one
 * object or figure apiece from plain numbers. Box and Ui hand back what they made so that the
 * caller can attach components or children. After building, the sound button's click handler is
 * the one piece of logic here that still runs; other motion comes from the components.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// Scenes built by code that ship with the executable. "demo" shows what the renderer draws
/// while the content has no main scene: a runway with coloured tiles and multiplier labels on
/// the floor, a red cube on the left and a blue one on the right, stickmen with blob shadows and
/// a label, an orbiting trail, an aim line, confetti, and a HUD with a progress bar, texts and a
/// sound button that logs its clicks (so a click that goes through the event system shows in
/// the log).
/// </summary>
public static class DemoScenes
{
    public const string Demo = "demo";

    /// <summary>
    /// Passes the builders as method references, so calling this builds nothing yet. A new
    /// code-built scene needs another Add here before it can be found by name.
    /// </summary>
    public static CodeSceneSource Source() => new CodeSceneSource().Add(Demo, BuildDemo).Add(BenchScenes.Crowd, BenchScenes.BuildCrowd);

    /// <summary>
    /// The scene runs along +z, away from a camera at z = -9 that is pitched 22 degrees downwards.
    /// Positions are world units, with the runway's surface at y = 0.
    /// </summary>
    public static void BuildDemo(Scene scene)
    {
        // The ground's far edge at z = 90 lies about 99 units from the camera, well past the fog's
        // end at 70, so the edge fades out instead of showing as a hard line.
        SkyCameraAndSun(new Vector3(0f, 5.5f, -9f), 22f, fogStart: 30f, fogEnd: 70f);

        // Heights are stacked so that no two surfaces coincide and flicker: the ground's top is at
        // -0.1, the runway's at 0, the tiles' at 0.05, and the labels float at 0.06.
        Box("Ground", new Vector3(0f, -0.6f, 30f), new Vector3(60f, 1f, 120f), new Color(0.45f, 0.7f, 0.4f));
        Box("Runway", new Vector3(0f, -0.05f, 20f), new Vector3(7f, 0.1f, 60f), new Color(0.5f, 0.53f, 0.6f));
        // The loop below indexes these colours from 0 to 4, so its bound must not exceed their
        // number. The confetti reuses the same palette.
        Color[] tileColors = [new(0.95f, 0.35f, 0.35f), new(0.98f, 0.68f, 0.25f), new(0.98f, 0.9f, 0.3f), new(0.45f, 0.85f, 0.45f), new(0.35f, 0.65f, 0.98f)];
        for (int i = 0; i < 5; i++)
        {
            // Tiles are 2 deep and spaced 2.2 apart, which leaves a gap of 0.2 between neighbours.
            // Their centres run from z = 8 to 16.8.
            float z = 8f + i * 2.2f;
            Box($"Tile {i + 1}", new Vector3(0f, 0.02f, z), new Vector3(6.6f, 0.06f, 2f), tileColors[i]);
            // The first tile reads 1.2 and the last reads 2, because the format drops a zero
            // decimal.
            FloorLabel($"{1f + 0.2f * (i + 1):0.#}X", new Vector3(0f, 0.06f, z));
        }
        // Half the cube's height equals its y of 0.6, so it rests on the runway.
        Box("Red cube", new Vector3(-2.5f, 0.6f, 2f), new Vector3(1.2f), new Color(0.9f, 0.15f, 0.15f));
        Box("Blue cube", new Vector3(2.5f, 0.6f, 2f), new Vector3(1.2f), new Color(0.15f, 0.35f, 0.95f));

        Stickman("Enemy", new Vector3(-1.2f, 0f, 5f), 5f, new Color(0.95f, 0.3f, 0.25f), 160f, "14m");
        Stickman("Hostage", new Vector3(1.4f, 0f, 6.5f), 4f, new Color(0.3f, 0.55f, 0.95f), 200f, null);
        Stickman("Enemy (2)", new Vector3(0.2f, 0f, 12f), 6f, new Color(0.95f, 0.3f, 0.25f), 180f, "21m");

        var orbit = new GameObject("Orbit");
        // With DemoOrbit's default 120 degrees per second a lap takes 3 seconds, so a trail
        // lasting 0.8 seconds covers about 96 degrees of the circle.
        orbit.AddComponent<DemoOrbit>().Centre = new Vector3(0f, 2.2f, 4f);
        var trail = orbit.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.25f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.9f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        var head = Box("Arrow", Vector3.Zero, new Vector3(0.15f, 0.15f, 0.6f), new Color(0.95f, 0.8f, 0.2f));
        // Parenting with false keeps the local values, so the zero position means the orbit's own
        // centre. The box is longest along z, the axis DemoOrbit turns along the path.
        head.Transform.SetParent(orbit.Transform, false);

        var aim = new GameObject("Aim line");
        var line = aim.AddComponent<LineRenderer>();
        var pts = new Vector3[16];
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by the last index makes t reach exactly 1 at the final point. The cast
            // prevents integer division, which would give 0 for the points before it.
            float t = i / (float)(pts.Length - 1);
            // The height is 0.3 + 7t(1 - t): it starts and ends at 0.3 and would peak at 2.05 when
            // t is 0.5.
            pts[i] = new Vector3(-2.8f + 1.2f * t, 0.3f + 3.5f * t * (1f - t) * 2f, 0.5f + 9f * t);
        }
        line.SetPositions(pts);
        line.StartWidth = 0.12f;
        line.EndWidth = 0.04f;
        line.StartColor = new Color(1f, 1f, 1f, 0.9f);
        line.EndColor = new Color(1f, 1f, 1f, 0.2f);

        var confetti = new GameObject("Confetti");
        confetti.Transform.Position = new Vector3(0f, 0.2f, 16f);
        // Turns the object's +z axis straight up.
        confetti.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = confetti.AddComponent<ParticleSystem>();
        ps.EmissionRate = 40f;
        ps.StartLifetime = new FloatRange(1.2f, 2f);
        ps.StartSpeed = new FloatRange(4f, 7f);
        ps.StartSize = new FloatRange(0.12f, 0.25f);
        ps.GravityModifier = 0.6f;
        ps.ShapeAngle = 30f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.StartColors.AddRange(tileColors);
        ps.Seed = 7;

        BuildHud();
    }

    /// <summary>The main camera under a pale sky, the sun, and fog of the sky's colour: the set-up the code-built scenes share.</summary>
    internal static GameObject SkyCameraAndSun(Vector3 cameraPosition, float cameraPitch, float fogStart, float fogEnd)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = cameraPosition;
        cam.Transform.EulerAngles = new Vector3(cameraPitch, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = new Color(0.55f, 0.78f, 0.95f, 1f);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>().ShadowStrength = 1f;

        var settings = new GameObject("Environment").AddComponent<RenderSettings>();
        settings.Fog = true;
        // Reads the camera's clear colour, so that must be set first. Any other fog colour would
        // make distant objects stand out against the background.
        settings.FogColor = camera.ClearColor;
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
        return cam;
    }

    /// <summary>
    /// The position is the box's centre and the scale its full size. Each box gets its own
    /// material, named after it, so recolouring one leaves the others alone.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = Assets.Load<Mesh>(MeshPrimitives.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return go;
    }

    private static void Stickman(string name, Vector3 position, float height, Color color, float yaw, string? label)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var model = StickmanRig.Build(root, height);
        model.GameObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(name + " colour", color);
        var shadow = root.AddComponent<BlobShadow>();
        // A tenth of the height value: 0.5 for a height of 5.
        shadow.Radius = 0.2f * height * 0.5f;
        shadow.Opacity = 0.35f;
        // A relaxed pose: arms a little out, one knee bent.
        Pose(model, StickmanJoints.UpperArmL, new Vector3(0f, 0f, -25f));
        Pose(model, StickmanJoints.UpperArmR, new Vector3(20f, 0f, 30f));
        Pose(model, StickmanJoints.LowerArmR, new Vector3(-40f, 0f, 0f));
        Pose(model, StickmanJoints.UpperLegL, new Vector3(-15f, 0f, 0f));
        Pose(model, StickmanJoints.LowerLegL, new Vector3(25f, 0f, 0f));
        // Only label set-up follows, so anything an unlabelled figure needs must go above this
        // line.
        if (label is null) return;

        var canvasGo = new GameObject("Canvas");
        canvasGo.Transform.SetParent(root.Transform, false);
        // The product gives the figure's top. The label is 0.4 units tall after scaling, so a
        // centre 0.45 higher leaves 0.25 clear above the head.
        canvasGo.Transform.LocalPosition = new Vector3(0f, StickmanRig.RigHeight * height * StickmanRig.HeightMultiplier + 0.45f, 0f);
        canvasGo.Transform.LocalScale = new Vector3(0.01f);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.FaceCamera = true;
        canvasGo.AddComponent<RectTransform>().SizeDelta = new Vector2(90f, 40f);
        var pill = Ui(canvasGo, "Pill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var img = pill.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        // Half the canvas height of 40, which makes the ends fully round.
        img.CornerRadius = 20f;
        img.Color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        var txt = Ui(canvasGo, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        txt.Value = label;
        txt.FontSize = 26f;
    }

    /// <summary>
    /// Replaces the joint's rotation relative to its parent bone, in degrees. A joint name the
    /// model lacks is skipped silently.
    /// </summary>
    private static void Pose(BoneFigure model, string joint, Vector3 euler)
    {
        var t = model.Transform.FindDeep(joint);
        if (t is not null) t.LocalEulerAngles = euler;
    }

    private static void FloorLabel(string text, Vector3 position)
    {
        var go = new GameObject("Label " + text);
        go.Transform.Position = position;
        // Lying on the floor, reading from the camera: the canvas's front (−z) faces up.
        go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        // Shrinks the 400 by 150 canvas to 4 by 1.5 world units, which fits on a 6.6 by 2 tile.
        go.Transform.LocalScale = new Vector3(0.01f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.FaceCamera = false;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 150f);
        var t = Ui(go, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        t.Value = text;
        t.FontSize = 110f;
        t.Color = new Color(1f, 1f, 1f, 0.95f);
    }

    /// <summary>
    /// Anchors are fractions of the parent's rectangle, and size is added to the span between them.
    /// Anchors from zero to one with zero size therefore fill the parent, while equal anchors make
    /// size the actual size.
    /// </summary>
    private static GameObject Ui(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, pos, size);
        return go;
    }

    private static void BuildHud()
    {
        var root = new GameObject("HUD");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        root.AddComponent<RectTransform>();

        var top = new Vector2(0.5f, 1f);
        var barBack = Ui(root, "Progress", top, top, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(700f, 44f)).AddComponent<Image>();
        barBack.Shape = ImageShape.RoundedRectangle;
        barBack.CornerRadius = 22f;
        barBack.Color = new Color(0f, 0f, 0f, 0.35f);
        // Stretched over the bar but 12 units smaller each way, so 688 by 32 with a 6 unit rim.
        // The corner radius of 16 is half that height.
        var bar = Ui(barBack.GameObject, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-12f, -12f)).AddComponent<Image>();
        bar.Shape = ImageShape.RoundedRectangle;
        bar.CornerRadius = 16f;
        bar.Color = new Color(1f, 0.78f, 0.2f, 1f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.62f;
        bar.RaycastTarget = false;

        var level = Ui(root, "Level", top, top, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(700f, 100f)).AddComponent<Text>();
        level.Value = "LEVEL 1";
        level.FontSize = 72f;
        level.OutlineWidth = 3f;
        level.OutlineColor = new Color(0f, 0f, 0f, 0.5f);

        var score = Ui(root, "Score", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -220f), new Vector2(300f, 90f)).AddComponent<Text>();
        score.Value = "× 12";
        score.FontSize = 60f;
        score.Alignment = TextAnchor.MiddleRight;
        // Shares the score's vertical centre, 265 below the top, and lies over the left part of
        // its box, which the right-aligned text leaves free while it is short.
        var coin = Ui(root, "Coin", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-250f, -230f), new Vector2(70f, 70f)).AddComponent<Image>();
        coin.Shape = ImageShape.Coin;
        coin.Color = new Color(1f, 0.8f, 0.15f, 1f);

        var hint = Ui(root, "Hint", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(900f, 120f)).AddComponent<Text>();
        hint.Value = "DRAG TO STEER";
        hint.FontSize = 64f;
        hint.OutlineWidth = 3f;
        hint.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        var hand = Ui(root, "Hand", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(150f, 150f)).AddComponent<Image>();
        hand.Shape = ImageShape.Hand;
        hand.Color = Color.White;
        hand.RaycastTarget = false;

        // The sound button sits under the tap of the desktop input test (window 100, 800; y up 160).
        var btnGo = Ui(root, "Sound", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(200f, 320f), new Vector2(150f, 150f));
        var back = btnGo.AddComponent<Image>();
        back.Shape = ImageShape.Circle;
        back.PreserveAspect = true;
        back.Color = new Color(0.15f, 0.45f, 0.85f, 1f);
        back.ShadowOffset = new Vector2(0f, -8f);
        back.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        var icon = Ui(btnGo, "Icon", new Vector2(0.15f), new Vector2(0.85f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        icon.Shape = ImageShape.Speaker;
        // The icon covers the middle of the button, so it must let the pointer through to the
        // circle behind it.
        icon.RaycastTarget = false;
        var button = btnGo.AddComponent<Button>();
        button.Clicked += () =>
        {
            // The icon's shape is the only record of on or off. It flips before the log line reads
            // it, so the first click logs "off".
            icon.Shape = icon.Shape == ImageShape.Speaker ? ImageShape.SpeakerMuted : ImageShape.Speaker;
            Services.Haptics.Play("Selection");
            Log.Info($"demo: sound button clicked ({(icon.Shape == ImageShape.Speaker ? "on" : "off")})");
        };
    }
}
