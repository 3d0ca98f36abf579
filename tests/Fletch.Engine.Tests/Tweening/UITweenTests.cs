/*
 * Tests the tween shortcuts for images and rect transforms on a headless canvas. One test checks
 * that they reach their ends and stop when their object is destroyed. The other runs each shortcut
 * beside an equivalent getter and setter tween on a twin element and demands equal values after
 * every frame, so the plain tween serves as the reference.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Engine.Tests.Tweening;

public class UITweenTests
{
    [Fact]
    public void Fill_and_anchored_position_reach_their_ends_and_stop_with_the_element()
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ => { });
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("bar");
        go.Transform.SetParent(canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.FillAmount = 0f;
        image.TweenFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        rect.TweenAnchorPos(new Vector2(100, -50), 0.5f);
        host.StepSeconds(0.25f);
        // Linear from 0 to 1, halfway through 0.5 s, is about 0.5; the range leaves room for a few
        // frames either way.
        Assert.InRange(image.FillAmount, 0.4f, 0.6f);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(new Vector2(100, -50), rect.AnchoredPosition);

        image.TweenFillAmount(0f, 1f);
        EngineObject.Destroy(go);
        // Five frames are far less than the tween's one second, so only the destroyed object can
        // explain why it stopped.
        host.Step(5);
        Assert.False(Tween.IsTweening(image));
    }

    /// <summary>
    /// Builds an element with fill, colour and position away from zero, so that a relative end
    /// differs from an absolute one. Two calls give twins that start equal, which the comparison
    /// relies on.
    /// </summary>
    internal static (Image Image, RectTransform Rect) Element(string name, Transform canvas)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas);
        var rect = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.FillAmount = 0.2f;
        image.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        rect.AnchoredPosition = new Vector2(-40f, 12f);
        return (image, rect);
    }

    // Each UI tween against the same tween written with a getter and a setter on a twin element,
    // frame by frame, with the settings that change how values are reached.
    [Theory]
    [InlineData(LoopType.Restart, false, Ease.OutQuad)]
    [InlineData(LoopType.Yoyo, false, Ease.InOutSine)]
    [InlineData(LoopType.Incremental, false, Ease.Linear)]
    [InlineData(LoopType.Restart, true, Ease.InSine)]
    [InlineData(LoopType.Incremental, true, Ease.OutBack)]
    public void Each_ui_tween_writes_what_a_getter_and_setter_tween_of_the_same_value_writes(LoopType loops, bool relative, Ease ease)
    {
        using var host = new HeadlessHost(TestHost.Options());
        host.Load("t", _ => { });
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var (image, rect) = Element("a", canvas.Transform);
        var (twinImage, twinRect) = Element("b", canvas.Transform);
        var end = new Color(0.9f, 0.5f, 0.1f, 0.5f);
        // Read before any tween runs, because the twin's setter blends from this fixed colour
        // while it overwrites the live one.
        var twinStart = twinImage.Color;

        // Puts the same settings on both sides. The odd loop count matters for Yoyo: three passes
        // finish at the end value, while two would finish back at the start and fail the last
        // check.
        T Set<T>(T t) where T : Tween => t.SetLoops(3, loops).SetRelative(relative).SetEase(ease).SetDelay(0.1f);
        Set(image.TweenFillAmount(0.9f, 0.4f));
        Set(rect.TweenAnchorPos(new Vector2(60f, -8f), 0.3f));
        Set(image.TweenColor(end, 0.35f));
        Set(Tween.To(() => twinImage.FillAmount, v => twinImage.FillAmount = v, 0.9f, 0.4f).SetTarget(twinImage));
        Set(Tween.To(() => twinRect.AnchoredPosition, v => twinRect.AnchoredPosition = v, new Vector2(60f, -8f), 0.3f).SetTarget(twinRect));
        // The twin tweens a progress from 0 to 1 rather than the colour. The blend is unclamped
        // because OutBack and incremental loops take the progress past 1. Setting relative leaves
        // the progress end at 0 + 1 = 1, so the colour tween must end at the same colour either
        // way.
        Set(Tween.To(() => 0f, t => twinImage.Color = Color.LerpUnclamped(twinStart, end, t), 1f, 0.35f).SetTarget(twinImage));

        // The longest tween takes 0.1 + 3 × 0.4 = 1.3 s, or 78 frames, so 100 frames cover every
        // loop and some time after the end.
        for (int frame = 0; frame < 100; frame++)
        {
            host.Step();
            Assert.Equal((twinImage.FillAmount, twinRect.AnchoredPosition, twinImage.Color), (image.FillAmount, rect.AnchoredPosition, image.Color));
        }
        Assert.False(Tween.IsTweening(image) || Tween.IsTweening(rect));
        // Guards against an empty pass in which neither element moved and so both stayed equal.
        Assert.NotEqual(new Vector2(-40f, 12f), rect.AnchoredPosition);
    }
}
