namespace Fletch.Engine;

/// <summary>
/// Marks the root of a copy that a <see cref="TemplatePool"/> made: which pool takes it back, the
/// pairs of template and copy objects its reset walks, and a pending return (the pool's own
/// version of a delayed destroy, in scaled game time, taken at the end of the frame's late hooks).
/// </summary>
public sealed class PooledCopy : Behaviour
{
    internal TemplatePool? pool;
    internal Dictionary<EngineObject, EngineObject>? map;
    internal (GameObject Template, GameObject Copy)[] objects = [];
    internal (Component Template, Component Copy)[] components = [];
    internal float returnAt = float.NaN;
    internal bool idle;

    /// <summary>True while the copy is out of its pool, in use.</summary>
    public bool InUse => !idle;

    public override void LateUpdate()
    {
        if (float.IsNaN(returnAt) || Time.GameTime < returnAt) return;
        returnAt = float.NaN;
        pool?.Return(this);
    }
}
