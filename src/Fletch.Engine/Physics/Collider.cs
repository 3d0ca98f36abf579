namespace Fletch.Engine;

/// <summary>A shape on an object that touches other shapes. The physics facade fills this in.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger;
}
