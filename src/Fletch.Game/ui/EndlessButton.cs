using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// On the level-complete panel: shows the endless control once the player has completed every
/// authored level (and is not already playing endless levels). <see cref="StartEndless"/> is
/// bound to that control.
/// </summary>
public class EndlessButton : Behaviour
{
    public GameObject? _Button;

    public override void OnEnable()
    {
        var levels = LevelManager.Instance;
        bool allDone = levels && levels!._MaxLevel > 0 && levels._ExternalLevel >= levels._MaxLevel;
        if (_Button) _Button!.SetActive(allDone && !EndlessMode.Active);
    }

    /// <summary>Switches to endless play and reloads the scene, which then plays a generated level.</summary>
    public void StartEndless()
    {
        EndlessMode.Active = true;
        if (GameManager.Instance) GameManager.Instance!.Restart();
    }
}
