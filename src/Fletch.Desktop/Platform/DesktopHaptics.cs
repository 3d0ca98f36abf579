using System.Globalization;
using Fletch.Engine;

namespace Fletch.Desktop.Platform;

/// <summary>
/// Haptics on the desktop: each haptic becomes a short camera shake or edge flash
/// (<see cref="HapticFeedback.Current"/>, read by the renderer) and a log line. The game checks
/// the vibration setting before it gets here, so everything that arrives is shown.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    // Grazing a wall asks for a warning every physics step; one line per type per this many
    // seconds keeps the log readable while every pulse is still shown.
    private const float LogRepeatSeconds = 0.25f;
    private readonly Dictionary<string, float> _lastLogged = new(StringComparer.Ordinal);
    private readonly Func<float> _clock;

    public DesktopHaptics(Func<float>? clock = null) => _clock = clock ?? (() => HapticFeedback.Now);

    public void Play(string type)
    {
        float now = _clock();
        if (HapticFeedback.PulseFor(type, now) is not { } pulse)
        {
            Log.Warning($"Haptic: unknown type '{type}', nothing shown.");
            return;
        }
        HapticFeedback.Start(pulse);
        if (_lastLogged.TryGetValue(type, out float last) && now - last < LogRepeatSeconds && now >= last) return;
        _lastLogged[type] = now;
        string kind = pulse.Kind == HapticPulseKind.Shake ? "camera shake" : "edge flash";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Haptic: {type} ({kind}, {pulse.Duration:0.##} s, strength {pulse.Strength:0.##})"));
    }
}
