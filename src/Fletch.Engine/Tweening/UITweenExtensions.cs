using System.Numerics;

namespace Fletch.Engine;

/// <summary>Tweens of UI values. The element is the target, so killing by target and destroying the element stop them.</summary>
public static class UITweenExtensions
{
    public static Tweener TweenFillAmount(this Image image, float end, float duration)
        => Tween.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);

    public static Tweener TweenAnchorPos(this RectTransform rect, Vector2 end, float duration)
        => Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    public static Tweener TweenColor(this Graphic graphic, Color end, float duration)
    {
        var start = graphic.Color;
        return Tween.To(() => 0f, t => graphic.Color = Color.LerpUnclamped(start, end, t), 1f, duration).SetTarget(graphic);
    }
}
