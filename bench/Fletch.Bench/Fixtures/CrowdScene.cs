using System.Numerics;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Fixtures;

/// <summary>
/// The crowd, the worst case a level author can make for the renderer (the bench's "crowd"
/// case; <c>--render-case crowd</c> draws it in the renderer comparison): a spawn area of 300
/// stickmen in a block ahead, 40 more along a course with labels, blob shadows under all of them,
/// walls and coins, while the camera flies down the course toward the crowd (so culling, detail
/// levels and label sizes change every frame) and every figure swings its arms (so every bone moves).
/// </summary>
public static class CrowdScene
{
    public const string Name = "crowd";

    public static void Build(Scene scene)
    {
        SkyCameraAndSun().AddComponent<BenchFlight>();

        var cube = Assets.Load<Mesh>(MeshPrimitives.Cube);
        var sphere = Assets.Load<Mesh>(MeshPrimitives.Sphere);
        Box(cube, "Ground", new Vector3(0f, -0.5f, 50f), new Vector3(12f, 1f, 130f), new Color(0.6f, 0.88f, 0.5f));
        Box(cube, "Wall L", new Vector3(-6.5f, 1f, 50f), new Vector3(1f, 3f, 130f), new Color(0.85f, 0.87f, 0.92f));
        Box(cube, "Wall R", new Vector3(6.5f, 1f, 50f), new Vector3(1f, 3f, 130f), new Color(0.85f, 0.87f, 0.92f));
        for (int i = 0; i < 60; i++)
            Box(sphere, "Coin", new Vector3((i % 5 - 2) * 1.5f, 1f, 4f + i * 1.2f), new Vector3(0.5f), new Color(1f, 0.82f, 0.2f));

        var red = new Material("Enemy colour", new Color(0.95f, 0.3f, 0.25f));
        var blue = new Material("Hostage colour", new Color(0.3f, 0.55f, 0.95f));
        int n = 0;
        for (int i = 0; i < 40; i++)
            Stickman(new Vector3((i % 4 - 1.5f) * 2.4f, 0f, 6f + i * 1.5f), 5f, i % 5 == 0 ? blue : red, $"{5 + i % 7}m", n++);
        for (int row = 0; row < 15; row++)
            for (int col = 0; col < 20; col++)
                Stickman(new Vector3((col - 9.5f) * 0.55f, 0f, 72f + row * 0.7f), 4f, red, null, n++);
    }

    /// <summary>The main camera under a pale sky, the sun, and fog of the sky's colour.</summary>
    private static GameObject SkyCameraAndSun()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 4.5f, -8f);
        cam.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = new Color(0.55f, 0.78f, 0.95f, 1f);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>().ShadowStrength = 1f;

        var settings = new GameObject("Environment").AddComponent<RenderSettings>();
        settings.Fog = true;
        settings.FogColor = camera.ClearColor;
        settings.FogStart = 40f;
        settings.FogEnd = 90f;
        return cam;
    }

    private static void Box(Mesh mesh, string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
    }

    private static void Stickman(Vector3 position, float height, Material material, string? label, int index)
    {
        var root = new GameObject("Stickman " + index);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var model = StickmanRig.Build(root, height);
        model.GameObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.1f * height;
        shadow.Opacity = 0.35f;
        root.AddComponent<BenchSwing>().Phase = index * 0.37f;
        if (label is null) return;
        var canvasGo = new GameObject("Canvas");
        canvasGo.Transform.SetParent(root.Transform, false);
        canvasGo.Transform.LocalPosition = new Vector3(0f, StickmanRig.RigHeight * height * StickmanRig.HeightMultiplier + 0.45f, 0f);
        canvasGo.Transform.LocalScale = new Vector3(0.01f);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.FaceCamera = true;
        canvasGo.AddComponent<RectTransform>().SizeDelta = new Vector2(90f, 40f);
        var textGo = new GameObject("Text");
        textGo.Transform.SetParent(canvasGo.Transform, false);
        var rt = textGo.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var txt = textGo.AddComponent<Text>();
        txt.Value = label;
        txt.FontSize = 26f;
        txt.OutlineWidth = 2f;
        txt.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
    }
}
