using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Groups the magnets on its object and below, and while the level is being authored shares its
/// <see cref="MagnetForce"/> with all of them. In the running game it only collects them.
/// </summary>
[RunInEditMode]
public class ElectroMagnet : Behaviour
{
    public float MagnetForce;
    private Magnet[] m_magnets = [];
    private float _applied = float.NaN;

    public override void Start() => m_magnets = GameObject.GetComponentsInChildren<Magnet>(includeInactive: true);

    // The engine has no field-edited hook; at authoring time a changed MagnetForce is noticed on
    // the next frame and copied into every collected magnet.
    public override void Update()
    {
        if (Application.IsPlaying) return;
        if (MagnetForce.Equals(_applied)) return;
        _applied = MagnetForce;
        foreach (var m in m_magnets)
            if (m) m.MagnetForce = MagnetForce;
    }
}
