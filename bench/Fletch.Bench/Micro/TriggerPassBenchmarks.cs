using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine;

namespace Fletch.Bench.Micro;

/// <summary>
/// One physics step of a level-sized scene that is all trigger work: 100 kinematic bodies, each
/// inside a trigger (a stay contact every step) and moving a little each step, among 500 static
/// colliders; no dynamic bodies, so the cost is the pose sync, the broad phase and the trigger pass.
/// </summary>
[MemoryDiagnoser]
public class TriggerPassBenchmarks
{
    private const int Pairs = 100;
    private MicroScene? _scene;
    private IWorldSystem _physics = null!;
    private Transform[] _movers = [];
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        var movers = new List<Transform>();
        _scene = new MicroScene(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                var s = new GameObject($"Static-{i}");
                s.Transform.Position = new Vector3(i % 25 * 3f, -5f, i / 25 * 3f);
                s.AddComponent<BoxCollider>();
            }
            for (int i = 0; i < Pairs; i++)
            {
                var p = new Vector3(i % 10 * 4f, 1f, i / 10 * 4f);
                var trigger = new GameObject($"Trigger-{i}");
                trigger.Transform.Position = p;
                var tc = trigger.AddComponent<BoxCollider>();
                tc.Size = new Vector3(2f);
                tc.IsTrigger = true;
                var mover = new GameObject($"Mover-{i}");
                mover.Transform.Position = p;
                mover.AddComponent<SphereCollider>();
                var rb = mover.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                mover.AddComponent<StayCounter>();
                movers.Add(mover.Transform);
            }
        }, frames: 3);
        _movers = movers.ToArray();
        _physics = _scene.System<PhysicsSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark]
    public void StepWithTriggers()
    {
        float dz = (++_tick & 1) == 0 ? 0.05f : -0.05f;
        var movers = _movers;
        for (int i = 0; i < movers.Length; i++) movers[i].Position += new Vector3(0f, 0f, dz);
        _physics.FixedStep(ProjectSettings.FixedTimestep);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays;

        public override void OnTriggerStay(Collider other) => Stays++;
    }
}
