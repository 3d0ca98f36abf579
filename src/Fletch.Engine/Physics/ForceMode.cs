namespace Fletch.Engine;

/// <summary>How a force passed to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons over the next physics step (mass matters).</summary>
    Force = 0,
    /// <summary>A continuous acceleration over the next physics step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
}
