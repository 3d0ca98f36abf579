namespace Fletch.Game;

/// <summary>The kinds of haptic the game plays; the platform decides how each one feels.</summary>
public enum HapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
}
