using System.Numerics;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Fixtures;

/// <summary>Builders for the pieces the generated scenes are made of.</summary>
public static class SceneParts
{
    /// <summary>A static box collider with a visible cube child sized to it (the layout the content guide asks of walls and ground).</summary>
    public static GameObject StaticBox(string name, string tag, Vector3 center, Vector3 size, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name) { Tag = tag };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = center;
        go.AddComponent<BoxCollider>().Size = size;
        var visual = new GameObject(name + "-visual");
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalScale = size;
        Palette.Show(visual, mesh, material);
        return go;
    }

    /// <summary>
    /// A stickman: the root carries the collider (the game's (0, 1, 0) centre and (0.8, 2, 0.7) size,
    /// scaled by height / 5), the behaviour and the animator; child 0 is the model (the rig),
    /// child 1 its blob shadow, child 2 the overhead label "Canvas" reading its height.
    /// </summary>
    public static GameObject Stickman(string name, Vector3 position, float height, AnimatorController controller, Transform? parent = null)
    {
        var go = new GameObject(name) { Tag = "Enemy" };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f) * (height / 5f);
        box.Size = new Vector3(0.8f, 2f, 0.7f) * (height / 5f);
        StickmanRig.Build(go, height, controller);

        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(go.Transform, false);
        var blob = shadow.AddComponent<BlobShadow>();
        blob.ProjectToGround = true;

        var canvasGo = new GameObject("Canvas");
        canvasGo.Transform.SetParent(go.Transform, false);
        var rt = canvasGo.AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(0f, 0.45f * height);
        rt.SizeDelta = new Vector2(2f, 1f);
        canvasGo.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var labelGo = new GameObject("Label");
        labelGo.Transform.SetParent(canvasGo.Transform, false);
        labelGo.AddComponent<RectTransform>().SizeDelta = new Vector2(2f, 1f);
        var text = labelGo.AddComponent<Text>();
        text.Value = ((int)height).ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
        text.FontSize = 0.5f;
        return go;
    }

    /// <summary>A dynamic box that the arrow or stickmen can push.</summary>
    public static GameObject PhysicsBox(string name, Vector3 position, float size, Palette palette, Transform? parent = null)
    {
        var go = new GameObject(name) { Tag = "Boxes" };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>().Mass = 1f;
        Palette.Show(go, palette.Cube, palette.Box);
        return go;
    }

    /// <summary>The flying arrow: a kinematic body with a trigger box, a visible shaft and a trail.</summary>
    public static CourseArrow Arrow(Palette palette, Vector3 position)
    {
        var arrowGo = new GameObject("Arrow") { Tag = "Player" };
        arrowGo.Transform.Position = position;
        var ac = arrowGo.AddComponent<BoxCollider>();
        ac.Size = new Vector3(0.3f, 0.3f, 1.6f);
        ac.IsTrigger = true;
        var body = arrowGo.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var shaft = new GameObject("Shaft");
        shaft.Transform.SetParent(arrowGo.Transform, false);
        shaft.Transform.LocalScale = new Vector3(0.08f, 0.08f, 1.6f);
        Palette.Show(shaft, palette.Cube, palette.Arrow);
        arrowGo.AddComponent<TrailRenderer>().Time = 0.6f;
        return arrowGo.AddComponent<CourseArrow>();
    }

    public static Camera ChaseCamera(Transform target)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = target.Position + new Vector3(0f, 4f, -8f);
        camGo.AddComponent<ChaseCamera>().Target = target;
        return cam;
    }

    /// <summary>The HUD canvas (score text and progress bar) and the behaviour that keeps it up to date.</summary>
    public static ScoreHud Hud(CourseArrow arrow, float courseLength)
    {
        var (score, progress) = HudCanvas();
        var hud = new GameObject("HUD-Logic").AddComponent<ScoreHud>();
        hud.Arrow = arrow;
        hud.ScoreText = score;
        hud.Progress = progress;
        hud.CourseLength = courseLength;
        return hud;
    }

    private static (Text score, Image progress) HudCanvas()
    {
        var canvasGo = new GameObject("HUD");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var scoreGo = new GameObject("Score");
        scoreGo.Transform.SetParent(canvasGo.Transform, false);
        var srt = scoreGo.AddComponent<RectTransform>();
        srt.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(400f, 120f));
        var score = scoreGo.AddComponent<Text>();
        score.Value = "0";
        score.FontSize = 90f;
        var barGo = new GameObject("Progress");
        barGo.Transform.SetParent(canvasGo.Transform, false);
        var brt = barGo.AddComponent<RectTransform>();
        brt.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(700f, 40f));
        var bar = barGo.AddComponent<Image>();
        bar.FillMethod = FillMethod.Horizontal;
        return (score, bar);
    }
}
