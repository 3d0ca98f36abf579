using System.Reflection;

namespace Fletch.Engine;

public enum PersistentArgument { None, Bool, Int, Float, String, Object }

/// <summary>
/// A call stored in scene data: a public method, by name, on a target component or object, with no
/// argument or one fixed argument ("SoundManager.SwitchMusicVolume", "GameObject.SetActive(false)").
/// A missing target is skipped; a method that does not exist is reported in the log once.
/// </summary>
public sealed class PersistentCall
{
    private MethodInfo? _method;
    private Type? _methodType;
    private string? _methodName;
    private PersistentArgument _methodArgument;
    private bool _warned;

    public EngineObject? Target;

    public string MethodName = "";

    public PersistentArgument Argument;

    public bool BoolValue;

    public int IntValue;

    public float FloatValue;

    public string StringValue = "";

    public EngineObject? ObjectValue;

    public PersistentCall() { }

    public PersistentCall(EngineObject target, string methodName)
    {
        Target = target;
        MethodName = methodName;
    }

    /// <summary>Calls the method; false when the target is gone or has no such method.</summary>
    public bool Invoke()
    {
        if (!EngineObject.Exists(Target) || string.IsNullOrEmpty(MethodName)) return false;
        var method = Resolve(Target!.GetType());
        if (method is null)
        {
            if (!_warned) Log.Warning($"UI call: {Target.GetType().Name} '{Target.Name}' has no public method {MethodName}({ArgumentTypeName()}).");
            _warned = true;
            return false;
        }
        object?[]? args = Argument switch
        {
            PersistentArgument.None => null,
            PersistentArgument.Bool => [BoolValue],
            PersistentArgument.Int => [IntValue],
            PersistentArgument.Float => [FloatValue],
            PersistentArgument.String => [StringValue],
            _ => [EngineObject.Exists(ObjectValue) ? ObjectValue : null],
        };
        try
        {
            method.Invoke(Target, args);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"UI call {Target.GetType().Name}.{MethodName} on '{Target.Name}' failed: {e.InnerException}");
        }
        return true;
    }

    private MethodInfo? Resolve(Type type)
    {
        if (_methodType == type && _methodName == MethodName && _methodArgument == Argument) return _method;
        _methodType = type;
        _methodName = MethodName;
        _methodArgument = Argument;
        _method = null;
        var argType = ArgumentType();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != MethodName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType))
            {
                _method = m;
                break;
            }
        }
        return _method;
    }

    private Type? ArgumentType() => Argument switch
    {
        PersistentArgument.None => null,
        PersistentArgument.Bool => typeof(bool),
        PersistentArgument.Int => typeof(int),
        PersistentArgument.Float => typeof(float),
        PersistentArgument.String => typeof(string),
        _ => ObjectValue?.GetType() ?? typeof(EngineObject),
    };

    private string ArgumentTypeName() => ArgumentType()?.Name ?? "";
}
