using System.Numerics;
using Fletch.Engine;

namespace Fletch.Bench.Fixtures;

/// <summary>Flies the bench camera down the course and back.</summary>
public sealed class BenchFlight : Behaviour
{
    public float Speed = 6f;
    private float _t;

    public override void Update()
    {
        _t += Time.DeltaTime;
        float z = -8f + 60f * (0.5f - 0.5f * MathF.Cos(_t * Speed / 60f * MathF.PI));
        Transform.Position = new Vector3(MathF.Sin(_t * 0.4f) * 1.5f, 4.5f, z);
    }
}
