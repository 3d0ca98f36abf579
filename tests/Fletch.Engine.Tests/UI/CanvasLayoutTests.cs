/*
 * Checks how canvas layout turns reference units into window pixels. Each test sets a screen size,
 * builds a canvas in a loaded scene and compares the pixel rectangle of an element with numbers
 * worked out by hand. The canvas scale is tested first, and then anchors, pivots, local scale and
 * local position on top of it. The last tests are apart from layout and check that an image's fill
 * amount stays within 0 to 1.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.UI;

public class CanvasLayoutTests : UiFixture
{
    /// <summary>
    /// Two ratios decide the scale: width / 1080 and height / 1920. For 1920 × 1080 they are 1.7778
    /// and 0.5625; match 0 takes the first, match 1 the second, and 0.5 gives √(1.7778 × 0.5625) =
    /// 1. Expand takes the smaller ratio and Shrink the larger. For 400 × 1200 they are 0.3704 and
    /// 0.625, so Expand gives 0.3704.
    /// </summary>
    [Theory]
    // screen w, h, mode, match, expected pixels per reference unit
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.7777778f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)] // geometric mean of 16/9 and 9/16
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 0.5f, 0.5625f)]
    [InlineData(1920, 1080, ScreenMatchMode.Shrink, 0.5f, 1.7777778f)]
    [InlineData(400, 1200, ScreenMatchMode.Expand, 0.5f, 0.37037037f)] // a very tall window keeps the width
    public void Scale_factor_follows_the_match_setting(float w, float h, ScreenMatchMode mode, float match, float expected)
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(w, h);
        Canvas c = null!;
        host.Load("ui", _ => { c = MakeCanvas(); c.ScreenMatchMode = mode; c.MatchWidthOrHeight = match; });
        Assert.Equal(expected, c.ScaleFactor, 4);
    }

    /// <summary>
    /// Columns are screen width, height, match and the expected rectangle. Position and size are
    /// multiplied by the same scale: at 540 × 960 it is 0.5, so (100, 200, 300, 150) becomes (50,
    /// 100, 150, 75).
    /// </summary>
    public static TheoryData<float, float, float, Rect> ReferenceRects => new()
    {
        // A 300 × 150 box at (100, 200) from the bottom-left of the 1080 × 1920 layout.
        { 540, 960, 1f, new Rect(50, 100, 150, 75) },
        { 1080, 1920, 1f, new Rect(100, 200, 300, 150) },
        // Landscape window keeping the height: 1080 / 1920 = 0.5625 pixels per unit.
        { 1920, 1080, 1f, new Rect(56.25f, 112.5f, 168.75f, 84.375f) },
        // Landscape keeping the width: 1920 / 1080 pixels per unit.
        { 1920, 1080, 0f, new Rect(177.77778f, 355.55556f, 533.3333f, 266.66666f) },
    };

    [Theory]
    [MemberData(nameof(ReferenceRects))]
    public void A_reference_rectangle_maps_to_window_pixels(float w, float h, float match, Rect expected)
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(w, h);
        Image img = null!;
        host.Load("ui", _ =>
        {
            var c = MakeCanvas();
            c.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            c.MatchWidthOrHeight = match;
            img = Element<Image>(c.Transform, "box", 100, 200, 300, 150);
        });
        AssertRect(expected, img.GetScreenRect());
    }

    [Fact]
    public void Corner_anchors_stay_at_the_window_corners_in_a_landscape_window()
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1920, 1080);
        RectTransform topRight = null!, stretched = null!;
        host.Load("ui", _ =>
        {
            var c = MakeCanvas();
            c.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            c.MatchWidthOrHeight = 1f;
            var a = new GameObject("pause");
            a.Transform.SetParent(c.Transform, false);
            topRight = a.AddComponent<RectTransform>();
            // The arguments are minimum anchor, maximum anchor, pivot, anchored position and size
            // delta. With anchors and pivot all at (1, 1), the element's top right corner sits 20
            // units in from the canvas corner.
            topRight.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
            var b = new GameObject("panel");
            b.Transform.SetParent(c.Transform, false);
            stretched = b.AddComponent<RectTransform>();
            // When the anchors span the parent, the size delta is added to the parent's size, so
            // -40 with a centred pivot takes 20 units off each side.
            stretched.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40, -40));
        });
        // Match 1 follows the height: 1080 / 1920.
        const float k = 0.5625f;
        // 220 is the width plus the 20 unit margin, and 120 the height plus the same margin, so
        // the minimum corner lies at (1796.25, 1012.5).
        AssertRect(new Rect(1920 - 220 * k, 1080 - 120 * k, 200 * k, 100 * k), topRight.GetScreenRect());
        // Stretched with a margin of 20 units on every side.
        AssertRect(new Rect(20 * k, 20 * k, 1920 - 40 * k, 1080 - 40 * k), stretched.GetScreenRect());
    }

    /// <summary>
    /// The minimum corner is centre + anchored position - pivot × size. In the last row, x is 540 +
    /// 10 - 0.5 × 200 = 450 and y is 960 - 100 - 0 = 860.
    /// </summary>
    [Theory]
    // pivot x, y, anchored x, y → expected min corner, for a 200 × 100 element anchored at the centre of a 1080 × 1920 canvas at scale 1
    [InlineData(0.5f, 0.5f, 0f, 0f, 440f, 910f)]
    [InlineData(0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData(1f, 1f, 0f, 0f, 340f, 860f)]
    [InlineData(0.5f, 0f, 10f, -100f, 450f, 860f)]
    public void Pivot_is_the_point_placed_at_the_anchored_position(float px, float py, float ax, float ay, float minX, float minY)
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1080, 1920);
        RectTransform rt = null!;
        host.Load("ui", _ =>
        {
            var c = MakeCanvas();
            var go = new GameObject("e");
            go.Transform.SetParent(c.Transform, false);
            rt = go.AddComponent<RectTransform>();
            // The anchors are left at their defaults, which the expected numbers place at the
            // parent's centre.
            rt.Pivot = new Vector2(px, py);
            rt.AnchoredPosition = new Vector2(ax, ay);
            rt.SizeDelta = new Vector2(200, 100);
        });
        AssertRect(new Rect(minX, minY, 200, 100), rt.GetScreenRect());
        Assert.Equal(new Vector2(200, 100), rt.Size);
    }

    [Fact]
    public void Local_scale_grows_an_element_and_its_children_about_its_pivot()
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1080, 1920);
        RectTransform popup = null!;
        Image child = null!;
        host.Load("ui", _ =>
        {
            var c = MakeCanvas();
            var go = new GameObject("popup");
            go.Transform.SetParent(c.Transform, false);
            popup = go.AddComponent<RectTransform>();
            // With the pivot at the bottom left corner, scaling leaves (100, 100) in place and the
            // popup grows only to the right and upwards.
            popup.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            go.Transform.LocalScale = new Vector3(2, 2, 1);
            child = Element<Image>(go.Transform, "icon", 10, 10, 50, 50);
        });
        AssertRect(new Rect(100, 100, 400, 200), popup.GetScreenRect());
        // The child's offset is scaled along with its size: 100 + 10 × 2 = 120, and 50 × 2 = 100.
        AssertRect(new Rect(120, 120, 100, 100), child.GetScreenRect());
    }

    [Fact]
    public void Local_position_moves_an_element_and_its_children_on_top_of_the_anchored_position()
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1080, 1920);
        RectTransform popup = null!;
        Image child = null!;
        host.Load("ui", _ =>
        {
            var c = MakeCanvas();
            var go = new GameObject("popup");
            go.Transform.SetParent(c.Transform, false);
            popup = go.AddComponent<RectTransform>();
            popup.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            child = Element<Image>(go.Transform, "icon", 10, 10, 50, 50);
        });
        // A position tween, as a waypoint animator or a rising popup plays it, moves the element.
        popup.Transform.TweenLocalPosition(new Vector3(0, 300, 0), 1f).SetEase(Ease.Linear);
        host.Step(30); // half a second at 60 frames per second
        var half = popup.GetScreenRect();
        // Halfway along a linear 300 unit rise from 100 is 250; the range allows for a few frames
        // of difference.
        Assert.InRange(half.Y, 230f, 270f);
        Assert.Equal(100f, half.X, 3);
        // With the 30 frames before, this makes 70, past the 60 that the tween needs.
        host.Step(40);
        AssertRect(new Rect(100, 400, 200, 100), popup.GetScreenRect());
        AssertRect(new Rect(110, 410, 50, 50), child.GetScreenRect());
        // The local position is added during layout and must not be written back into the anchored
        // position.
        Assert.Equal(new Vector2(100, 100), popup.AnchoredPosition);
    }

    /// <summary>
    /// NaN needs a case of its own, because Math.Clamp returns NaN for it; here it must become 0.
    /// The infinite value simply clamps to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_in_zero_to_one(float assigned, float expected)
    {
        var img = new Image { FillAmount = assigned };
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void A_fill_amount_stored_out_of_range_in_scene_data_reads_clamped()
    {
        var img = new Image();
        // Writes the field directly and so bypasses the setter, which means the getter has to
        // clamp as well.
        FieldModel.Find(typeof(Image), "_fillAmount")!.SetValue(img, 2.5f);
        Assert.Equal(1f, img.FillAmount);
    }

    /// <summary>
    /// Allows 0.01 pixel for rounding, as scales such as 16 / 9 have no exact float value. A NaN in
    /// either rectangle makes its comparison false and fails the check.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        const float eps = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
                 && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }
}
