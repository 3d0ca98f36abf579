using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The scene's table of animator parameter names. Every stickman call that drives an animator
/// reads the name from here, so the controller asset and the code meet only in scene data.
/// The names have no defaults of their own: the scene sets them (an empty name is a parameter no
/// animator defines, which the animator ignores).
/// </summary>
public class AnimationManager : Behaviour
{
    public static ref AnimationManager? Instance => ref Singleton.Slot<AnimationManager>();

    /// <summary>Trigger: idle (the state after it is named the same).</summary>
    public string _IdleParam = "";
    /// <summary>Int: idle variant 1 to 5.</summary>
    public string _IdleVariantParam = "";
    /// <summary>Trigger in <see cref="StickmanController.Walk"/>, bool in the behaviour scripts.</summary>
    public string _WalkParam = "";
    public string _ZombieWalkParam = "";
    /// <summary>In the table for the controller; no flow of the game sets it.</summary>
    public string _RunParam = "";
    public string _DyingParam = "";
    public string _DanceParam = "";
    /// <summary>In the table for the controller; no flow of the game sets it.</summary>
    public string _HangingParam = "";
    public string _PanicRun = "";
    /// <summary>Int: 0 none, 1 defend to the left, 2 defend to the right.</summary>
    public string _DefendParam = "";
    /// <summary>In the table for the controller; no behaviour sets it.</summary>
    public string _LeftSideWalk = "";
    /// <summary>In the table for the controller; no behaviour sets it.</summary>
    public string _RightSideWalk = "";
    public string _ZombieWalkSpeedParam = "";
    public string _WalkSpeedParam = "";
    /// <summary>In the table for the controller; no flow of the game sets it.</summary>
    public string _RunSpeedParam = "";
    /// <summary>Int: 1 enemy, 2 hostage, 3 commander.</summary>
    public string _DanceIndexParam = "";
    /// <summary>Bool on a stickman; trigger on the archer's own animator.</summary>
    public string _ThrowParam = "";
    public string _FearParam = "";

    private static AnimationManager? _empty;

    public override void Awake() => Singleton.Claim(ref Instance, this);

    /// <summary>
    /// The scene's table, or, in a scene without one (a fault of the scene data), a detached table
    /// of empty names that every animator ignores, so that a stickman still runs its logic.
    /// </summary>
    internal static AnimationManager Names => Exists(Instance) ? Instance : _empty ??= new AnimationManager();
}
