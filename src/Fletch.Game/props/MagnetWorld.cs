using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Pushes the magnets of <see cref="_Magnets"/> on one another every physics step: each magnet's
/// body gets the sum of the pole-to-pole forces of the others, capped at <see cref="MaxForce"/>.
/// Weak magnets (strength below 5) are pushed but push nothing; magnets under one parent (the
/// poles of one prop) leave each other alone; magnets at the top of the scene are separate props.
/// </summary>
public class MagnetWorld : Behaviour
{
    /// <summary>Magnets weaker than this exert no force.</summary>
    public const float MinActiveForce = 5f;

    public float Permeability = 0.05f;
    public float MaxForce = 10000f;
    /// <summary>An editor drawing option; the game ignores it.</summary>
    public bool UseScaleForDebugDraw;
    public List<Transform> _Magnets = new();
    // Made with the object at load: a world of magnets is switched on in play, and its first step must not grow this.
    private readonly List<Magnet> _MagnetsInRange = new(16);

    /// <summary>
    /// The force on <paramref name="magnet1"/> from <paramref name="magnet2"/>: strength
    /// Permeability × m1 × m2 / (4π r), along the line toward m2 for opposite poles and away from
    /// it for equal ones. Two magnets at one point have no direction between them; that pair gives
    /// no force rather than an infinite one.
    /// </summary>
    public Vector3 CalculateGilbertForce(Magnet magnet1, Magnet magnet2)
    {
        var d = magnet2.Transform.Position - magnet1.Transform.Position;
        float r = d.Length();
        if (r <= 1e-6f || !float.IsFinite(r)) return Vector3.Zero;
        float f = Permeability * magnet1.MagnetForce * magnet2.MagnetForce / (4f * MathF.PI * r);
        if (magnet1.MagneticPole == magnet2.MagneticPole) f = -f;
        return f * d / r;
    }

    public override void FixedUpdate()
    {
        if (_Magnets.Count == 0) return;
        _MagnetsInRange.Clear();
        foreach (var t in _Magnets)
            if (t && t.GameObject.GetComponent<Magnet>() is { } m) _MagnetsInRange.Add(m);

        for (int i = 0; i < _MagnetsInRange.Count; i++)
        {
            var m1 = _MagnetsInRange[i];
            m1.AppliedForce = Vector3.Zero;
            if (!m1.rb) continue;
            var total = Vector3.Zero;
            var parent1 = m1.Transform.Parent;
            for (int j = 0; j < _MagnetsInRange.Count; j++)
            {
                if (j == i) continue;
                var m2 = _MagnetsInRange[j];
                if (m2.MagnetForce < MinActiveForce || (parent1 is not null && m2.Transform.Parent == parent1)) continue;
                // The strengths count twice over: once in the force law, once here.
                total += CalculateGilbertForce(m1, m2) * (m1.MagnetForce * m2.MagnetForce);
            }
            float size = total.Length();
            if (size > MaxForce) total *= MaxForce / size;
            if (total == Vector3.Zero) continue;
            m1.rb.AddForceAtPosition(total, m1.Transform.Position, ForceMode.Force);
            m1.AppliedForce = total;
        }
    }
}
