using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Micro;

/// <summary>
/// World-matrix updates of transforms: what an animator frame does to a rig (set every joint's
/// local rotation, then read every joint's world position), and moving a whole parent with its
/// rigs under it (one change at the top makes every world matrix below stale).
/// </summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    private const int Rigs = 100;
    private MicroScene? _scene;
    private Transform[] _joints = [];
    private Transform _group = null!;
    private Quaternion _a, _b;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new MicroScene(() =>
        {
            _group = new GameObject("Group").Transform;
            for (int i = 0; i < Rigs; i++)
            {
                var man = new GameObject($"Man-{i}");
                man.Transform.SetParent(_group, false);
                man.Transform.LocalPosition = new Vector3(i % 10, 0f, i / 10);
                StickmanRig.Build(man);
            }
        });
        _joints = _group.GetComponentsInChildren<Transform>().Where(t => t.Parent is not null && t.Parent != _group && t.Parent.Parent != _group).ToArray();
        _a = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.05f);
        _b = Quaternion.CreateFromYawPitchRoll(-0.1f, 0.1f, -0.05f);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    /// <summary>One animated pose of 100 rigs: every joint rotated, every joint's world position read.</summary>
    [Benchmark(OperationsPerInvoke = Rigs)]
    public Vector3 PoseRigAndReadWorld()
    {
        var q = (++_tick & 1) == 0 ? _a : _b;
        var joints = _joints;
        for (int i = 0; i < joints.Length; i++) joints[i].LocalRotation = q;
        Vector3 sum = default;
        for (int i = 0; i < joints.Length; i++) sum += joints[i].Position;
        return sum;
    }

    /// <summary>The parent of 100 rigs moves; every joint's world position is read again.</summary>
    [Benchmark(OperationsPerInvoke = Rigs)]
    public Vector3 MoveParentAndReadWorld()
    {
        _group.Position = new Vector3(0f, 0f, (++_tick & 7) * 0.01f);
        var joints = _joints;
        Vector3 sum = default;
        for (int i = 0; i < joints.Length; i++) sum += joints[i].Position;
        return sum;
    }
}
