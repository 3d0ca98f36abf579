namespace Fletch.Engine;

/// <summary>
/// The scene's ambient light and fog. Ambient is hemispheric: surfaces facing up get
/// <see cref="AmbientSkyColor"/>, facing down <see cref="AmbientGroundColor"/>, blended by the
/// normal's y. Place one on any object of the scene; without one the defaults apply.
/// </summary>
public sealed class RenderSettings : Component
{
    public Color AmbientSkyColor = new(0.62f, 0.68f, 0.78f, 1f);

    public Color AmbientGroundColor = new(0.36f, 0.33f, 0.30f, 1f);

    public float AmbientIntensity = 1f;

    public bool Fog;

    public Color FogColor = new(0.75f, 0.85f, 0.95f, 1f);

    /// <summary>Fog starts at this distance from the camera and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart = 60f;

    public float FogEnd = 160f;
}
