using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine;

namespace Fletch.Bench.Micro;

/// <summary>The tween system's frame with 1,000 running tweens (position yoyos and endless incremental spins).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Tweens = 1000;
    private MicroScene? _scene;
    private IWorldSystem _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new MicroScene(() =>
        {
            for (int i = 0; i < Tweens; i++)
            {
                var t = new GameObject($"T-{i}").Transform;
                t.LocalPosition = new Vector3(i % 40, 0f, i / 40);
                if (i % 2 == 0) t.TweenLocalPosition(t.LocalPosition + new Vector3(0f, 0f, 4f), 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                else t.TweenRotation(new Vector3(0f, 360f, 0f), 2f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            }
        }, frames: 2);
        _tweens = _scene.System<TweenSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    /// <summary>One tween update, per tween.</summary>
    [Benchmark(OperationsPerInvoke = Tweens)]
    public void UpdateTweens() => _tweens.Frame();
}

/// <summary>
/// Starting a position tween, then a tween frame that finds it killed and drops it: what one leg of
/// an enemy's pacing costs, and what it allocates (the tween object; the system keeps no pool).
/// </summary>
[MemoryDiagnoser]
public class TweenStartBenchmarks
{
    private MicroScene? _scene;
    private IWorldSystem _tweens = null!;
    private Transform _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new MicroScene(() => _target = new GameObject("Walker").Transform);
        _tweens = _scene.System<TweenSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark]
    public void StartKillAndDropTween()
    {
        _target.TweenLocalPosition(new Vector3(1f, 0f, 0f), 1f);
        _target.KillTweens();
        _tweens.Frame();
    }
}
