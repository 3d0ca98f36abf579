namespace Fletch.Engine;

/// <summary>
/// Scene setting of the tween defaults: while this scene is loaded, new tweens with no ease of
/// their own use <see cref="DefaultEase"/>. Each scene load returns to the project default first.
/// </summary>
public sealed class TweenDefaults : Behaviour
{
    public Ease DefaultEase = Ease.OutQuad;

    public override void Awake() => TweenSettings.DefaultEase = DefaultEase;
}
