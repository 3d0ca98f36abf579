using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

/// <summary>A headless world with one object to tween, at the origin.</summary>
internal sealed class TweenFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public GameObject Obj = null!;

    public TweenFixture(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost { FrameTime = frameTime };
        Host.Load("tweens", _ => Obj = new GameObject("obj"));
    }

    public Transform T => Obj.Transform;

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        TweenSettings.ResetToProjectDefaults();
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
