using System.Numerics;

namespace Fletch.Engine;

// Making and controlling tweens. A value tween reads its start through the getter when it starts
// and writes through the setter on every update; give it a target (SetTarget) so that it stops by
// itself when that object is destroyed and can be killed with its target.
public abstract partial class Tween
{
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration)
        => Make(new ValueTweener<float, FloatOps>(getter, setter, end, duration));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Make(new ValueTweener<Vector2, Vector2Ops>(getter, setter, end, duration));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Make(new ValueTweener<Vector3, Vector3Ops>(getter, setter, end, duration));

    /// <summary>Four components, for colours and rectangles.</summary>
    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration)
        => Make(new ValueTweener<Vector4, Vector4Ops>(getter, setter, end, duration));

    /// <summary>An empty sequence, playing (linear timeline) as soon as the frame's tween update runs.</summary>
    public static Sequence Sequence()
    {
        var system = TweenSystem.Current;
        return system.Add(system.NewSequence());
    }

    /// <summary>
    /// Makes spare tweens in the running world until it holds at least this many of each kind
    /// (at load), so that the tweens made during play need no new ones while recycled tweens
    /// (<see cref="TweenSettingsExtensions.SetRecycle"/>) keep coming back to the spares.
    /// </summary>
    public static void Reserve(int sequences, int transformTweens) => TweenSystem.Current.Reserve(sequences, transformTweens);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> of scaled time.</summary>
    public static Sequence DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Sequence().AppendInterval(seconds).AppendCallback(callback);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, also inside sequences.</summary>
    /// <returns>How many were killed.</returns>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return World.Current?.GetSystem<TweenSystem>()?.Kill(target, complete) ?? 0;
    }

    /// <summary>Completes every tween whose target is <paramref name="target"/> (end values, callbacks).</summary>
    public static int Complete(object target) => Kill(target, complete: true);

    public static int KillAll(bool complete = false) => World.Current?.GetSystem<TweenSystem>()?.KillAll(complete) ?? 0;

    public static int Pause(object target) => World.Current?.GetSystem<TweenSystem>()?.SetPaused(target, true) ?? 0;

    public static int Play(object target) => World.Current?.GetSystem<TweenSystem>()?.SetPaused(target, false) ?? 0;

    /// <summary>Whether any live tween (or a tween inside a live sequence) has this target.</summary>
    public static bool IsTweening(object target) => World.Current?.GetSystem<TweenSystem>()?.IsTweening(target) ?? false;

    internal static T Make<T>(T tween) where T : Tween => TweenSystem.Current.Add(tween);
}
