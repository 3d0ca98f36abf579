using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>A magnetic point of a prop: a pole with a strength, and the body that receives its force (see <see cref="MagnetWorld"/>).</summary>
public class Magnet : Behaviour
{
    public enum Pole
    {
        North = 0,
        South = 1,
    }

    public float MagnetForce;
    public Pole MagneticPole = Pole.North;
    public Rigidbody? rb;

    /// <summary>The force its <see cref="MagnetWorld"/> put on <see cref="rb"/> in the last physics step (zero when none).</summary>
    [NonSerializedField] public Vector3 AppliedForce;

    public override void Awake()
    {
        if (rb) return;
        rb = GetComponent<Rigidbody>();
        if (!rb && Transform.Parent is { } parent) rb = parent.GameObject.GetComponent<Rigidbody>();
    }
}
