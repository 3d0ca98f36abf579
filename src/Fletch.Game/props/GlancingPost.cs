using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A solid post the arrow glances off: when a collider with one of <see cref="_TagsToReactTo"/>
/// enters it, the hitter is set beside the post, <see cref="_Clearance"/> from its axis on the side
/// it came from (its heading is kept), and the post shudders with a clang.
/// </summary>
public class GlancingPost : Behaviour
{
    public List<string> _TagsToReactTo = new() { "Projectile" };
    /// <summary>Distance from the post's axis (x) where the hitter is set.</summary>
    public float _Clearance = 0.85f;
    /// <summary>Degrees the post leans away from the hit before it springs back.</summary>
    public float _Shudder = 7f;
    public AudioClip? _Sound;
    private Quaternion _Rest;

    public override void Awake() => _Rest = Transform.LocalRotation;

    public override void OnTriggerEnter(Collider other)
    {
        if (!_TagsToReactTo.Contains(other.Tag)) return;
        var hitter = other.Transform;
        var p = hitter.Position;
        float axis = Transform.Position.X;
        p.X = axis + (p.X >= axis ? _Clearance : -_Clearance);
        hitter.Position = p;

        var t = Transform;
        t.KillTweens();
        t.LocalRotation = _Rest;
        var heading = hitter.Forward with { Y = 0f };
        var lean = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, heading.LengthSquared() > 1e-6f ? heading : Vector3.UnitZ)), _Shudder * EulerMath.Deg2Rad);
        Tween.Sequence().SetTarget(t)
            .Append(t.TweenLocalRotation(lean * _Rest, 0.05f))
            .Append(t.TweenLocalRotation(_Rest, 0.6f).SetEase(Ease.OutElastic));
        Live(SoundManager.Instance)?.PlayEffect(_Sound);
    }
}
