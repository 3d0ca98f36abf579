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
    public static void Vibrate(HapticTypes _type) => Services.Haptics.Play(_type.ToString());
}
