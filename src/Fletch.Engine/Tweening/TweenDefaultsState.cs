namespace Fletch.Engine;

/// <summary>One world's tween defaults, behind the static <see cref="TweenSettings"/>.</summary>
internal sealed class TweenDefaultsState
{
    public Ease ProjectDefaultEase = Ease.OutQuad;
    public Ease DefaultEase = Ease.OutQuad;
    public LoopType DefaultLoopType = LoopType.Restart;

    public TweenDefaultsState Copy() => (TweenDefaultsState)MemberwiseClone();
}
