namespace Fletch.Engine;

/// <summary>
/// Marks a component whose creation and per-frame hooks also run while a scene is
/// being authored (<see cref="Application.IsPlaying"/> false). Other components stay asleep then.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunInEditModeAttribute : Attribute;

/// <summary>Keeps a private field in scene files and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of scene files and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;
