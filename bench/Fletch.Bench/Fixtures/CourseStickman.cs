using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Bench.Fixtures;

/// <summary>
/// A stickman of a generated course: idles, or paces along z as the game's enemies do (a timed
/// sequence that tweens the position one leg at a time, turns, and waits with a reused wait);
/// a hit plays the dying clip, throws it back with a tween and removes it a few seconds later.
/// </summary>
public sealed class CourseStickman : Behaviour
{
    public bool Pace;
    public float PaceLength = 4f;
    public float PaceSpeed = 2f;
    public float WalkAnimSpeed = 1.2f;

    private Animator? _animator;
    private BoxCollider? _box;
    private bool _down;
    private WaitForSeconds? _legWait;
    private static readonly WaitForSeconds TurnWait = new(0.3f);

    public override void Awake()
    {
        _animator = GetComponent<Animator>();
        _box = GetComponent<BoxCollider>();
    }

    public override void Start()
    {
        if (Pace) StartCoroutine(Walk());
        else _animator?.SetInteger("IdleVariant", 1 + (int)(MathF.Abs(Transform.Position.X * 7f) % 5f));
    }

    private IEnumerator Walk()
    {
        float legTime = PaceLength / PaceSpeed;
        _legWait = new WaitForSeconds(legTime);
        var bottom = Transform.LocalPosition;
        var top = bottom + new Vector3(0f, 0f, PaceLength);
        while (!_down)
        {
            _animator?.SetFloat("WalkSpeed", WalkAnimSpeed);
            _animator?.SetTrigger("Walk");
            Transform.LocalEulerAngles = Vector3.Zero;
            Transform.TweenLocalPosition(top, legTime).SetEase(Ease.Linear);
            yield return _legWait;
            _animator?.SetTrigger("Idle");
            yield return TurnWait;
            _animator?.SetTrigger("Walk");
            Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            Transform.TweenLocalPosition(bottom, legTime).SetEase(Ease.Linear);
            yield return _legWait;
            _animator?.SetTrigger("Idle");
            yield return TurnWait;
        }
    }

    /// <summary>Knocks the stickman down; false if it was down already.</summary>
    public bool Knock(Vector3 direction)
    {
        if (_down) return false;
        _down = true;
        StopAllCoroutines();
        Transform.KillTweens();
        _animator?.SetTrigger("Dying");
        if (_box is not null) _box.Enabled = false;
        var back = Transform.Position + new Vector3(direction.X, 0f, direction.Z) * 3f;
        Transform.TweenPosition(back, 0.5f).SetEase(Ease.OutQuad);
        Destroy(GameObject, 3f);
        return true;
    }
}
