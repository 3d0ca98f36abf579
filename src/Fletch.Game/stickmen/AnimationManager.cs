using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The animator parameter names, set in scene data: every caller reads the name it drives from
/// here, so the animator controllers and the code agree in one place.
/// </summary>
public class AnimationManager : Behaviour
{
    public static AnimationManager? Instance;
    public string _IdleParam = "";
    public string _IdleVariantParam = "";
    public string _WalkParam = "";
    public string _ZombieWalkParam = "";
    public string _RunParam = "";
    public string _DyingParam = "";
    public string _DanceParam = "";
    public string _HangingParam = "";
    public string _PanicRun = "";
    public string _DefendParam = "";
    public string _LeftSideWalk = "";
    public string _RightSideWalk = "";
    public string _ZombieWalkSpeedParam = "";
    public string _WalkSpeedParam = "";
    public string _RunSpeedParam = "";
    public string _DanceIndexParam = "";
    public string _ThrowParam = "";
    public string _FearParam = "";

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
    }
}
