using Fletch.Engine;

namespace Fletch.Game;

/// <summary>A one-off random push: on its first frame the prop's body gets one impulse drawn per axis from <see cref="_ForceRange"/>.</summary>
[RequireComponent(typeof(Rigidbody))]
public class RandomForce : Behaviour
{
    private Rigidbody? rb;
    /// <summary>Kept for scene data; the push happens once, so no interval is read.</summary>
    public MinMaxFloat _TimeInterval;
    public MinMaxVector3 _ForceRange;

    public override void Awake() => rb = GetComponent<Rigidbody>();

    public override void Start()
    {
        if (!rb) return;
        rb.AddForce(_ForceRange.random, ForceMode.Impulse);
    }
}
