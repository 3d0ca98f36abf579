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

    public override void Awake()
    {
        if (rb) return;
        rb = GetComponent<Rigidbody>();
        if (!rb && Transform.Parent is { } parent) rb = parent.GameObject.GetComponent<Rigidbody>();
    }
}
