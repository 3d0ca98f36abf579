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
        Assert.InRange(image.FillAmount, 0.4f, 0.6f);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(new Vector2(100, -50), rect.AnchoredPosition);

        image.TweenFillAmount(0f, 1f);
        EngineObject.Destroy(go);
        host.Step(5);
        Assert.False(Tween.IsTweening(image));
    }
}
