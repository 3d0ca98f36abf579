namespace Fletch.Engine;

public enum LightType { Directional }

/// <summary>
/// The sun: light travels along the object's forward axis. The renderer uses the first enabled
/// directional light; <see cref="ShadowStrength"/> (0..1) darkens the characters' blob shadows.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.9f, 1f);

    public float Intensity = 1f;

    public float ShadowStrength = 1f;
}
