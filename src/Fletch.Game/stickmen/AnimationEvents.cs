using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Receives the animation events of a stickman's clips on its animated object.
/// </summary>
[RequireComponent(typeof(Animator))]
public class AnimationEvents : Behaviour
{
    public StickmanController? _Controller;
    private Animator? _Anim;

    public override void Start()
    {
        _Controller = GetComponent<StickmanController>() ?? GetComponentInChildren<StickmanController>();
        _Anim = GetComponent<Animator>();
    }

    /// <summary>End of a defend clip: back to no defence.</summary>
    public void OnDefendAnimEnd()
    {
        Live(_Anim)?.SetInteger(AnimationManager.Names._DefendParam, 0);
    }
}
