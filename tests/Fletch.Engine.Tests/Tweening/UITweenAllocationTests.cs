/*
 * Holds the UI tween shortcuts to the allocation cost of plain value tweens. The getters and
 * setters for the value tweens are built before counting, so their share covers the tweens alone.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Tweening;

[Collection(AllocationCountCollection.Name)]
public class UITweenAllocationTests
{
    [Fact]
    public void Making_a_ui_tween_allocates_no_more_than_a_value_tween_on_delegates_made_before()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ => { });
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var (image, rect) = UITweenTests.Element("a", canvas.Transform);
        Func<float> getFill = () => image.FillAmount;
        Action<float> setFill = v => image.FillAmount = v;
        Func<Vector2> getPos = () => rect.AnchoredPosition;
        Action<Vector2> setPos = v => rect.AnchoredPosition = v;
        // Once each first: what the runtime makes once per process.
        image.TweenFillAmount(1f, 1f).Kill();
        rect.TweenAnchorPos(Vector2.One, 1f).Kill();
        Tween.To(getFill, setFill, 1f, 1f).Kill();
        Tween.To(getPos, setPos, Vector2.One, 1f).Kill();

        // Three readings split the count in two: a0 to a1 covers the shortcuts and a1 to a2 the
        // same two tweens written with Tween.To.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        image.TweenFillAmount(1f, 1f);
        rect.TweenAnchorPos(Vector2.One, 1f);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        Tween.To(getFill, setFill, 1f, 1f).SetTarget(image);
        Tween.To(getPos, setPos, Vector2.One, 1f).SetTarget(rect);
        long a2 = GC.GetAllocatedBytesForCurrentThread();

        // A closure or delegate made inside a shortcut would push its side above the other.
        Assert.True(a1 - a0 <= a2 - a1, $"the two ui tweens took {a1 - a0} B, the two value tweens {a2 - a1} B");
    }
}
