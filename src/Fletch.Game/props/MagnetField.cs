using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Shows a magnet's field while it pulls: <see cref="_Field"/> (rings around the magnet) is shown,
/// pulsing, while the magnet's world pushes its body with at least <see cref="_MinForce"/> and the
/// body moves; at rest, or with no force, the field is hidden.
/// </summary>
[RequireComponent(typeof(Magnet))]
public class MagnetField : Behaviour
{
    public GameObject? _Field;
    public float _MinForce = 0.5f;
    /// <summary>Slower than this (units per second) the magnet counts as at rest.</summary>
    public float _MinSpeed = 0.05f;
    /// <summary>Pulses per second.</summary>
    public float _Pulse = 2.5f;
    private Magnet? _Magnet;
    private Vector3 _FieldScale = Vector3.One;
    private float _Phase;

    public override void Awake()
    {
        _Magnet = GetComponent<Magnet>();
        if (_Field) _FieldScale = _Field.Transform.LocalScale;
    }

    public bool Pulling =>
        _Magnet && _Magnet.AppliedForce.Length() >= _MinForce && _Magnet.rb && _Magnet.rb.Velocity.Length() >= _MinSpeed;

    public override void Update()
    {
        if (!_Field) return;
        bool on = Pulling;
        if (_Field.ActiveSelf != on) _Field.SetActive(on);
        if (!on) return;
        // The rings shrink toward the magnet over each pulse: the field drawing it in.
        _Phase = (_Phase + Time.DeltaTime * _Pulse) % 1f;
        _Field.Transform.LocalScale = _FieldScale * (1.6f - 0.6f * _Phase);
    }
}
