using System.Numerics;
using Fletch.Engine;

namespace Fletch.Bench.Fixtures;

/// <summary>
/// The stress field: 1,000 stickmen (rig and animator each, every other one pacing along z with
/// tweens and a timed sequence) in a 20 × 50 grid, 200 physics boxes in stacks of four between
/// them, a floor, the arrow flying through on the drag script, a chase camera and the HUD.
/// </summary>
public static class StressBuilder
{
    public const int Columns = 20;
    public const int Rows = 50;
    public const int Boxes = 200;

    public static CourseArrow Build()
    {
        var palette = new Palette();
        var controller = Palette.StickmanController;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();

        float length = Rows * 10f + 20f;
        var field = new GameObject("Field").Transform;
        SceneParts.StaticBox("Ground", "Ground", new Vector3(0f, -0.5f, length / 2f), new Vector3(100f, 1f, length + 40f), palette.Cube, palette.Ground, field);

        var enemies = new GameObject("Enemies").Transform;
        enemies.SetParent(field, false);
        int n = 0;
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                var p = new Vector3(-38f + col * 4f, 0f, 15f + row * 10f);
                var man = SceneParts.Stickman($"Enemy-{n:0000}", p, 3 + (n % 6), controller, enemies);
                man.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
                man.AddComponent<CourseStickman>().Pace = n % 2 == 0;
                n++;
            }
        }

        var boxes = new GameObject("Boxes").Transform;
        boxes.SetParent(field, false);
        for (int i = 0; i < Boxes; i++)
        {
            int stack = i / 4, level = i % 4;
            // Stacks stand between the columns, clear of the pacing paths.
            var p = new Vector3(-36f + (stack % 10) * 8f, 0.5f + level * 1.02f, 20f + (stack / 10) * 97f);
            SceneParts.PhysicsBox($"Box-{i:000}", p, 1f, palette, boxes);
        }

        var arrowGo = new GameObject("Arrow") { Tag = "Player" };
        arrowGo.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var ac = arrowGo.AddComponent<BoxCollider>();
        ac.Size = new Vector3(0.3f, 0.3f, 1.6f);
        ac.IsTrigger = true;
        var body = arrowGo.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var arrow = arrowGo.AddComponent<CourseArrow>();
        arrow.FinishZ = length;
        arrow.HalfWidth = 40f;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.AddComponent<ChaseCamera>().Target = arrowGo.Transform;

        var (score, progress) = SceneParts.Hud();
        var hud = new GameObject("HUD-Logic").AddComponent<ScoreHud>();
        hud.Arrow = arrow;
        hud.ScoreText = score;
        hud.Progress = progress;
        hud.CourseLength = length;
        return arrow;
    }
}
