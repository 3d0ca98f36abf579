using System.Numerics;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Fixtures;

/// <summary>The size of the stress field: its enemies and physics boxes (<c>--stress-men</c>, <c>--stress-boxes</c>).</summary>
public readonly record struct StressField(int Men, int Boxes)
{
    public static StressField Default => new(1000, 200);

    /// <summary>Spawn areas of <see cref="StressBuilder.PerArea"/> enemies (the last one may hold fewer).</summary>
    public int Areas => (Men + StressBuilder.PerArea - 1) / StressBuilder.PerArea;
}

/// <summary>
/// The stress field (by default 1,000 enemies and 200 boxes): spawn areas of the game, each filling
/// a 40 × 10 rectangle with 25 copies of the authored enemy template (content/prefabs/Stickman.prefab.json: rig, animator,
/// stickman controller, enemy script, label), each copy given Idle or TopBottomMovement, so about
/// half of them pace; the physics boxes in stacks of four; a floor; the arrow flying through
/// on the drag script; a chase camera and the HUD. The enemies start their behaviour at once
/// (the template's <c>_ActivateAtStart</c>, every walk drawn) rather than when an arrow comes near,
/// so the whole field works from the first frame. More enemies make a longer field of the same
/// density, so the cost per enemy can be compared across sizes.
/// </summary>
public static class StressBuilder
{
    public const string TemplatePath = "prefabs/Stickman.prefab.json";
    public const int PerArea = 25;
    public const float AreaSpacing = 12f;

    public static CourseArrow Build(StressField size)
    {
        var palette = new Palette();
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
        GameNames.Add();
        new GameObject("Stats").AddComponent<StatsManager>();

        float length = size.Areas * AreaSpacing + 30f;
        var field = new GameObject("Field").Transform;
        SceneParts.StaticBox("Ground", "Ground", new Vector3(0f, -0.5f, length / 2f), new Vector3(100f, 1f, length + 40f), palette.Cube, palette.Ground, field);

        var template = SceneFiles.LoadTemplate(TemplatePath);
        var ai = template.GetComponent<EnemyAI>()!;
        ai._ActivateAtStart = true;
        ai._ActivateProbability = 101;

        for (int i = 0; i < size.Areas; i++)
        {
            var go = new GameObject($"SpawnArea-{i:000}");
            go.Transform.SetParent(field, false);
            go.Transform.LocalPosition = new Vector3(0f, 0f, 15f + i * AreaSpacing);
            var area = go.AddComponent<SpawnArea>();
            area._Prefab = template;
            area._EnemyCount = Math.Min(PerArea, size.Men - i * PerArea);
            area._XCoords = new MinMaxFloat(-20f, 20f);
            area._ZCoords = new MinMaxFloat(0f, 10f);
            area._RandomHeight = true;
            area._HeightRange = new MinMaxInt(3, 9);
            area._Behaviours = [AIBehaviour.Idle, AIBehaviour.TopBottomMovement];
        }

        var boxes = new GameObject("Boxes").Transform;
        boxes.SetParent(field, false);
        for (int i = 0; i < size.Boxes; i++)
        {
            int stack = i / 4, level = i % 4;
            var p = new Vector3(-45f + (stack % 5) * 1.5f + (stack % 2) * 88f, 0.5f + level * 1.02f, 20f + (stack / 5) * 40f);
            SceneParts.PhysicsBox($"Box-{i:000}", p, 1f, palette, boxes);
        }

        var arrow = SceneParts.Arrow(palette, new Vector3(0f, 1.5f, 0f));
        arrow.FinishZ = length;
        arrow.HalfWidth = 20f;
        SceneParts.ChaseCamera(arrow.Transform);
        SceneParts.Hud(arrow, length);
        return arrow;
    }
}
