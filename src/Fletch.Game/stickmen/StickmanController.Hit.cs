using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>The moment of impact: the reaction of a stickman to the arrow, a prop, its boxes or the stickman under it.</summary>
public partial class StickmanController
{
    /// <summary>
    /// The hit reaction. <paramref name="col"/> is the hitter; its forward axis gives the direction
    /// of the knock-back (with no hitter, a fault of the scene data, the stickman drops where it stands).
    /// </summary>
    public void OnArrowHit(Transform? col)
    {
        if (IsDefending()) return;
        DestroyAllMotions(false);
        ChangeToUnscaledTime();
        switch (_Type)
        {
            case StickType.Rescue:
                if (_OnTopOfEnemy)
                {
                    _OnTopOfEnemy = false;
                    Transform.TweenPositionY(0f, 0.25f).SetRecycle();
                }
                break;
            case StickType.Commander:
                HideWidget();
                Live(ArcherController.Instance)?.RescueAllAllys();
                Transform.KillTweens();
                break;
            default:
                if (_IsDead) return;
                if (!KnockDownEnemy(col)) return;
                break;
        }
        DisableCollider();
    }

    /// <summary>The enemy case; false on the ragdoll path, which skips the final step.</summary>
    private bool KnockDownEnemy(Transform? col)
    {
        _IsDead = true;
        // Down, the label has nothing left to say: on a flung ragdoll it would sweep past the lens.
        HideWidget();
        Live(StatsManager.Instance)?.OnEnemyHit(_Height);
        var archer = ArcherController.Instance;
        var archerArrow = archer ? archer._ArrowController : null;
        Live(archerArrow)?.RemoveEnemyFromList(Transform);

        // The chain through the stickmen standing on this one and the hostages it guards runs to
        // completion before this enemy moves.
        _OnStickDropped?.Invoke(this);

        if (_Ragdoll)
        {
            _Ragdoll.ActivateRagdoll();
            var dir = archerArrow ? archerArrow.Transform.Forward : Vector3.Zero;
            if (dir.LengthSquared() > 0f) dir = Vector3.Normalize(dir);
            float force = PhysicsManager.Instance ? PhysicsManager.Instance._EnemyThrowForce : 0f;
            _Ragdoll.ApplyForceToRoot(dir, force);
            return false;
        }

        Live(archer)?.RemoveEnemyFromList(Transform);
        Transform.KillTweens();
        KnockBack(col);
        PlayAnim(AnimationManager.Names._DyingParam);
        return true;
    }

    /// <summary>Hides the overhead widget (the height label).</summary>
    private void HideWidget()
    {
        var widget = Transform.Find("Canvas") ?? Transform.Find("Canvas(Clone)");
        Live(widget)?.GameObject.SetActive(false);
    }

    private void KnockBack(Transform? col)
    {
        var p = Transform.Position;
        // Only x and z of the hitter's heading are used, without renormalising: an arrow flying
        // up or down pushes less far.
        var f = col ? col.Forward : Vector3.Zero;
        Vector3 landing;
        float duration;
        if (_OnTopOfBox || _OnTopOfEnemy)
        {
            float d = 2f * p.Y + 3f;
            landing = new Vector3(p.X + f.X * d, 0f, p.Z + f.Z * d);
            duration = 0.04f * p.Y + 0.25f;
        }
        else
        {
            landing = new Vector3(p.X + f.X * 3f, p.Y, p.Z + f.Z * 3f);
            duration = 0.25f;
        }
        var probe = RaycastHelper.Instance
            ? RaycastHelper.Instance.CheckPlatformOnPos(new Vector3(landing.X, 1f, landing.Z), 3f)
            : default;
        _knockLandsOnPlatform = probe.Collider is not null;
        Transform.TweenPosition(landing, duration).SetRecycle().OnComplete(_knockLanded);
    }

    // The knock-back's tweens are recycled and its callbacks made once, so a hit makes nothing new.
    private readonly Action _knockLanded, _knockFallen;
    private bool _knockLandsOnPlatform;

    public StickmanController()
    {
        _knockLanded = KnockLanded;
        _knockFallen = KnockFallen;
    }

    /// <summary>Off the edge of the course (no platform under the landing) the stickman falls away and goes.</summary>
    private void KnockLanded()
    {
        if (_knockLandsOnPlatform || !this) return;
        Transform.TweenPositionY(-100f, 2f).SetEase(Ease.InSine).SetRecycle().OnComplete(_knockFallen);
    }

    private void KnockFallen()
    {
        if (this) GameObject.SetActive(false);
    }

    private void DisableCollider()
    {
        var c = GetComponent<Collider>() ?? GetComponentInChildren<Collider>();
        if (c is not null) c.Enabled = false;
    }

    /// <summary>The first stickman underneath that goes down brings this one down.</summary>
    public void OnBottomStickDropped(StickmanController sc)
    {
        _EnemiesDropped++;
        OnArrowHit(GameArrow());
    }

    /// <summary>A ragdoll stickman knocked by a box prop goes down like a hit one.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (_Ragdoll && collision.GameObject.CompareTag("Boxes")) OnArrowHit(collision.Transform);
    }

    /// <summary>
    /// The defend reaction, run as a timed sequence on the stickman: defend to the left or the
    /// right for one second of real time, with every scripted motion stopped. <paramref name="obj"/>
    /// is not used. Nothing in the game's flow starts it.
    /// </summary>
    public IEnumerator PlayDefendAnimStickman(GameObject? obj, bool _Left)
    {
        var names = AnimationManager.Names;
        PlayAnim(names._DefendParam, _Left ? 1 : 2);
        if (GetComponent<EnemyAI>() is { } ai) ai.StopAllCoroutines();
        DestroyAllMotions(false);
        yield return new WaitForSecondsRealtime(1f);
        PlayAnim(names._DefendParam, 0);
    }
}
