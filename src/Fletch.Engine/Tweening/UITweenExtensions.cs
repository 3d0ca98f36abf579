using System.Numerics;

namespace Fletch.Engine;

/// <summary>Tweens of UI values. The element is the target, so killing by target and destroying the element stop them.</summary>
public static class UITweenExtensions
{
    public static Tweener TweenFillAmount(this Image image, float end, float duration)
        => Tween.Make(new FillAmountTweener(NotNull(image), end, duration));

    public static Tweener TweenAnchorPos(this RectTransform rect, Vector2 end, float duration)
        => Tween.Make(new AnchorPosTweener(NotNull(rect), end, duration));

    public static Tweener TweenColor(this Graphic graphic, Color end, float duration)
        => Tween.Make(new ColorTweener(NotNull(graphic), end, duration));

    private static T NotNull<T>(T element) where T : class
    {
        ArgumentNullException.ThrowIfNull(element);
        return element;
    }
}
