using Fletch.Engine;

namespace Fletch.Bench.Cases;

/// <summary>
/// The recorded-input stand-in for generated courses: every 2.5 s a finger goes down, drags
/// left and right (and a little up and down) for 0.75 s, and lifts; the game runs slowed while
/// it is down, as it does when a player steers.
/// </summary>
public static class DragScript
{
    public const int Period = 150;
    public const int DownAt = 30;
    public const int UpAt = 75;

    public static void Apply(ScriptedTouches touches, int frame)
    {
        int p = frame % Period;
        const float cx = 270f, cy = 300f;
        if (p == DownAt) touches.Down(cx, cy);
        else if (p > DownAt && p < UpAt)
        {
            float t = (p - DownAt) / (float)(UpAt - DownAt);
            float side = (frame / Period) % 2 == 0 ? 1f : -1f;
            touches.MoveTo(cx + side * 90f * MathF.Sin(t * MathF.PI), cy + 30f * MathF.Sin(t * 2f * MathF.PI));
        }
        else if (p == UpAt) touches.Up();
    }
}
