using System.Numerics;

namespace Fletch.Engine;

// The UI tweens write their element directly, so making one allocates only the tween. Each has
// its element as the target. Like any value tween, the start is read when the tween starts.

internal sealed class FillAmountTweener : ValueTweenerBase<float, FloatOps>
{
    private readonly Image _image;

    public FillAmountTweener(Image image, float end, float duration) : base(end, duration)
    {
        _image = image;
        target = image;
    }

    protected override float Read() => _image.FillAmount;

    protected override void Write(float value) => _image.FillAmount = value;
}

internal sealed class AnchorPosTweener : ValueTweenerBase<Vector2, Vector2Ops>
{
    private readonly RectTransform _rect;

    public AnchorPosTweener(RectTransform rect, Vector2 end, float duration) : base(end, duration)
    {
        _rect = rect;
        target = rect;
    }

    protected override Vector2 Read() => _rect.AnchoredPosition;

    protected override void Write(Vector2 value) => _rect.AnchoredPosition = value;
}

/// <summary>Runs a progress from 0 to 1 and blends the colour the graphic had when the tween was made towards the end colour.</summary>
internal sealed class ColorTweener : ValueTweenerBase<float, FloatOps>
{
    private readonly Graphic _graphic;
    private readonly Color _start, _end;

    public ColorTweener(Graphic graphic, Color end, float duration) : base(1f, duration)
    {
        _graphic = graphic;
        _start = graphic.Color;
        _end = end;
        target = graphic;
    }

    protected override float Read() => 0f;

    protected override void Write(float value) => _graphic.Color = Color.LerpUnclamped(_start, _end, value);
}
