/*
 * Times single raycasts against a scene that Setup builds once and Cleanup disposes. Both
 * benchmarks take origins from one precomputed array through a shared counter, which keeps random
 * number generation out of the timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine;

namespace Fletch.Bench.Micro;

/// <summary>Raycasts into a level's worth of colliders (600 boxes): ground probes straight down and long rays along the course.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private MicroScene? _scene;
    private Vector3[] _origins = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new MicroScene(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                var go = new GameObject($"Box-{i}");
                // Six boxes to a row, rows 3 apart: i = 599 lands at x = 5, y = 1, z = 297.
                go.Transform.Position = new Vector3(i % 6 * 2f - 5f, i % 3 * 0.5f, i / 6 * 3f);
                go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 2f);
            }
        });
        var rng = new Random(7);
        _origins = Enumerable.Range(0, 256).Select(_ => new Vector3((float)rng.NextDouble() * 10f - 5f, 3f, (float)rng.NextDouble() * 300f)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark]
    public bool GroundProbe()
    {
        // The mask wraps at the array's 256 entries and stays in range even after the counter
        // overflows to negative.
        var o = _origins[_next++ & 255];
        return Physics.Raycast(o, -Vector3.UnitY, out _, 5f);
    }

    [Benchmark]
    public bool CourseRay()
    {
        var o = _origins[_next++ & 255];
        return Physics.Raycast(new Vector3(o.X, 0.5f, 0f), Vector3.UnitZ, out _, 300f);
    }
}
