using System.Numerics;
using Fletch.Engine;

namespace Fletch.Desktop.Hosting;

/// <summary>Flies its object on a circle, nose along the path (the demo scene's trail).</summary>
public sealed class DemoOrbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 2.2f;
    public float DegreesPerSecond = 120f;

    private float _angle;

    public override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        float a = _angle * MathF.PI / 180f;
        Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2f) * 0.4f, MathF.Sin(a) * Radius);
        var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        Transform.Rotation = EulerMath.LookRotation(tangent, Vector3.UnitY);
    }
}
