namespace Fletch.Engine;

/// <summary>
/// An engine subsystem the frame loop drives at fixed points: physics in the physics step,
/// tweens and animators after the timed sequences. Systems live as long as their world; a
/// scene load tells them to drop what belonged to the old scene. The world calls its systems in
/// the order it built them (see <see cref="World"/>'s constructor).
/// </summary>
public interface IWorldSystem
{
    /// <summary>Step 1, after the touches of the frame were read.</summary>
    void AfterInput() { }

    /// <summary>Step 3, after the physics-step hooks of one step.</summary>
    void FixedStep(float dt) { }

    /// <summary>Step 6, after the timed sequences and delayed calls.</summary>
    void Frame() { }

    /// <summary>Before the objects of the old scene are destroyed.</summary>
    void SceneUnloading(Scene scene) { }

    /// <summary>After a new scene is in place, before its objects wake up.</summary>
    void SceneLoaded(Scene scene) { }
}
