using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Static helpers with no state.</summary>
public static class Util
{
    /// <summary>
    /// Plays one haptic of the given type through the platform's haptics service, at once: no
    /// rate limit, no queue, no fallback to a plain timed vibration. This does not look at the
    /// vibration setting; every caller checks <c>SoundManager.Instance._Vibration</c> first.
    /// </summary>
    public static void Vibrate(HapticTypes _type) => Services.Haptics.Play(NameOf(_type));

    // The types' names, made once: naming an enum value boxes it.
    private static readonly string?[] HapticNames = NamesByValue();

    /// <summary>"Selection", "Success", ...; the number of a value outside the enum.</summary>
    public static string NameOf(HapticTypes type)
        => (uint)type < (uint)HapticNames.Length && HapticNames[(int)type] is { } name ? name : type.ToString();

    private static string?[] NamesByValue()
    {
        var values = Enum.GetValues<HapticTypes>();
        var names = new string?[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }
}
