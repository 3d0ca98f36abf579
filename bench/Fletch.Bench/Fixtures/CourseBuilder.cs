/*
 * Turns a CourseRecipe into a playable course along +z and returns its arrow, whose score and
 * finish flag the calling case reads. Build works in one pass: scenery, stickmen, coins, boxes,
 * finish trigger and tiles go under a single Level object, then the arrow is made, and the camera
 * and HUD are attached to it last. One seeded random generator places stickmen and coins, so a
 * recipe gives the same layout on each run.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Bench.Fixtures;

/// <summary>
/// Builds a generated course in code: ground platforms and side walls, stickmen with rigs and
/// animators (some pacing), spinning coins, stacks of physics boxes, a finish-line trigger, a
/// runway of multiplier tiles with world-space labels, the arrow, a chase camera, a sun and the HUD.
/// </summary>
public static class CourseBuilder
{
    public static CourseArrow Build(CourseRecipe r)
    {
        // Draws are taken in a fixed order, x and height per stickman, then x and y per coin;
        // adding or moving a draw shifts everything placed after it and makes timings
        // incomparable.
        var rng = new Random(r.Seed);
        var palette = new Palette();
        var controller = Palette.StickmanController;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var level = new GameObject("Level");
        var lt = level.Transform;
        // Each tile takes 6 units; the extra 20 cover the 10-unit lead-in and leave ground beyond
        // the last tile.
        float runway = r.Tiles * 6f + 20f;
        for (float z = -10f; z < r.Length + runway; z += r.PlatformLength)
        {
            // Stops 1 unit short of the next platform to leave a gap, and cuts the last one at the
            // runway's end: length 200 with 25 tiles ends at 370, so the platform at 340 is 30
            // long.
            float len = MathF.Min(r.PlatformLength - 1f, r.Length + runway - z);
            SceneParts.StaticBox($"Ground-{z:0}", "Ground", new Vector3(0f, -0.5f, z + len / 2f), new Vector3(12f, 1f, len), palette.Cube, palette.Ground, lt);
        }
        for (float z = 0f; z < r.Length; z += 20f)
            foreach (float x in new[] { -5.5f, 5.5f })
                SceneParts.StaticBox($"Wall-{x:0}-{z:0}", "Walls", new Vector3(x, 1.5f, z + 10f), new Vector3(1f, 3f, 20f), palette.Cube, palette.Wall, lt);

        var enemies = new GameObject("Enemies").Transform;
        enemies.SetParent(lt, false);
        int pacing = (int)MathF.Round(r.Enemies * r.Pacing);
        for (int i = 0; i < r.Enemies; i++)
        {
            // The half step centres each stickman in its slot, 20 units clear of both ends: 20
            // stickmen on 200 units stand from z = 24 to 176, 8 apart.
            float z = 20f + (r.Length - 40f) * (i + 0.5f) / r.Enemies;
            float x = (float)(rng.NextDouble() * 7.0 - 3.5);
            float h = rng.Next(3, 9);
            var man = SceneParts.Stickman($"Enemy-{i:00}", new Vector3(x, 0f, z), h, controller, enemies);
            // Faces back toward the oncoming arrow; pacing stickmen overwrite this once they walk.
            man.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            var sc = man.AddComponent<CourseStickman>();
            // Picks every n-th stickman: 30 at 0.2 gives 6 pacing, a stride of 5, so 0, 5, 10 and
            // on pace. The Max calls avoid dividing by zero, and the last test stops number 0 from
            // pacing when the share is zero.
            sc.Pace = i % Math.Max(1, r.Enemies / Math.Max(1, pacing)) == 0 && pacing > 0;
        }

        var coins = new GameObject("Coins").Transform;
        coins.SetParent(lt, false);
        for (int i = 0; i < r.Coins; i++)
        {
            var coin = new GameObject($"Coin-{i:00}") { Tag = "Coin" };
            coin.Transform.SetParent(coins, false);
            coin.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() * 6.0 - 3.0), 1.5f + (float)rng.NextDouble() * 2f, 15f + (r.Length - 30f) * i / Math.Max(1, r.Coins));
            coin.Transform.LocalScale = new Vector3(0.6f, 0.08f, 0.6f);
            coin.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            var col = coin.AddComponent<SphereCollider>();
            col.IsTrigger = true;
            Palette.Show(coin, palette.Cylinder, palette.Coin);
            // Relative and incremental, so each loop carries on from the last angle and the coin
            // spins endlessly.
            coin.Transform.TweenRotation(new Vector3(0f, 360f, 0f), 2f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }

        var boxes = new GameObject("Boxes").Transform;
        boxes.SetParent(lt, false);
        for (int i = 0; i < r.Boxes; i++)
        {
            int stack = i / 4, level4 = i % 4;
            // Stacks of four stand 25 units apart, and the remainder wraps later ones back to the
            // start of the course.
            float z = 30f + stack * 25f % (r.Length - 40f);
            SceneParts.PhysicsBox($"Box-{i:00}", new Vector3(-2f + 1.1f * (stack % 4), 0.5f + level4 * 1.02f, z), 1f, palette, boxes);
        }

        var finish = new GameObject("FinishLine") { Tag = "FinishLine" };
        finish.Transform.SetParent(lt, false);
        finish.Transform.LocalPosition = new Vector3(0f, 2f, r.Length);
        // The quarter turn stands the box upright: its 6-unit side becomes the height and its
        // 1-unit side the depth along the course.
        finish.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var fc = finish.AddComponent<BoxCollider>();
        fc.Size = new Vector3(10f, 1f, 6f);
        fc.IsTrigger = true;

        var tiles = new GameObject("Tiles").Transform;
        tiles.SetParent(lt, false);
        for (int i = 0; i < r.Tiles; i++)
        {
            var tile = new GameObject($"Tile-{i:00}");
            tile.Transform.SetParent(tiles, false);
            tile.Transform.LocalPosition = new Vector3(0f, 0.05f, r.Length + 10f + 6f * i);
            var tc = tile.AddComponent<BoxCollider>();
            tc.Size = new Vector3(8f, 2f, 5.5f);
            tc.Center = new Vector3(0f, 1f, 0f);
            tc.IsTrigger = true;
            var face = new GameObject("Face");
            face.Transform.SetParent(tile.Transform, false);
            // The scale sits on a child so that the tile's collider and label keep their own
            // sizes.
            face.Transform.LocalScale = new Vector3(8f, 0.1f, 5.5f);
            Palette.Show(face, palette.Cube, palette.Tile);
            var canvasGo = new GameObject("Canvas");
            canvasGo.Transform.SetParent(tile.Transform, false);
            canvasGo.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
            canvasGo.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            canvasGo.AddComponent<RectTransform>().SizeDelta = new Vector2(6f, 3f);
            var canvas = canvasGo.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.FaceCamera = false;
            var label = new GameObject("Label");
            label.Transform.SetParent(canvasGo.Transform, false);
            label.AddComponent<RectTransform>().SizeDelta = new Vector2(6f, 3f);
            var text = label.AddComponent<Text>();
            // Tile 0 reads x1, tile 1 x1.2 and tile 5 x2, with a decimal point whatever the
            // machine's culture.
            text.Value = "x" + (1f + 0.2f * i).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
            text.FontSize = 1.5f;
        }

        var arrow = SceneParts.Arrow(palette, new Vector3(0f, 2f, 0f));
        // The arrow ends its run by comparing its own z with this value, not by touching the
        // finish trigger.
        arrow.FinishZ = r.Length;
        SceneParts.ChaseCamera(arrow.Transform);
        SceneParts.Hud(arrow, r.Length);
        return arrow;
    }
}
