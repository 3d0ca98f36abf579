using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Walks a stickman in a circle around a target: the pivot child faces the target, the walker
/// moves along the pivot's right axis (keeping the target on its left), and once a second it is
/// pulled back onto the authored radius. A hit or a dance removes the component.
/// </summary>
public class LookAtCirclePath : Behaviour
{
    public bool _MoveAtStart = true;
    public bool _Moving;
    public Transform? _Target;
    /// <summary>A child of the walker used as the look-at pivot.</summary>
    public Transform? _Child;
    public float _Speed;
    public float _DistanceFromTarget;
    public float _AnimSpeed = 1f;
    /// <summary>Readout: the current 3D distance from the target, updated every frame while moving.</summary>
    public float _Distance;
    private WaitForSeconds? ws;

    public override void Start()
    {
        if (_MoveAtStart)
        {
            _Moving = true;
            if (GetComponent<StickmanController>() is { } sc) sc.SetAnimSpeed(AnimationManager.Names._WalkSpeedParam, _AnimSpeed);
        }
        ws = new WaitForSeconds(1f);
        StartCoroutine(KeepPosFixed());
    }

    private IEnumerator KeepPosFixed()
    {
        while (true)
        {
            SetPos();
            yield return ws;
        }
    }

    /// <summary>
    /// Pulls the walker onto the radius along the 3D direction from the target, keeping its height.
    /// A walker standing exactly on its target has no direction to be pulled along and stays put
    /// (rather than being sent to a NaN position).
    /// </summary>
    private void SetPos()
    {
        if (!_Target) return;
        var t = _Target.Position;
        var p = Transform.Position;
        var offset = p - t;
        float len = offset.Length();
        if (!(len > 0f) || !float.IsFinite(len)) return;
        var d = offset / len;
        Transform.Position = new Vector3(t.X + d.X * _DistanceFromTarget, p.Y, t.Z + d.Z * _DistanceFromTarget);
    }

    public override void Update()
    {
        if (!_Target || !_Moving) return;
        if (_Child)
        {
            HelperScript.LookAtObject(_Child, _Target);
            Transform.Forward = _Child.Right;
        }
        Transform.Position += Transform.Forward * (_Speed * Time.DeltaTime);
        _Distance = Vector3.Distance(Transform.Position, _Target.Position);
    }
}
