using System.Reflection;

namespace Fletch.Engine;

public enum PersistentArgument { None, Bool, Int, Float, String, Object }

/// <summary>
/// A call stored in scene data: a public method, by name, on a target component or object, with no
/// argument or one fixed argument ("SoundManager.SwitchMusicVolume", "GameObject.SetActive(false)").
/// The target is <see cref="Target"/> when set, else <see cref="TargetObject"/> (two fields because
/// scene files refer to components and to objects, not to any engine object). An object argument
/// is <see cref="ComponentValue"/> when set, else <see cref="ObjectValue"/>.
/// A missing target is skipped; a method that does not exist is reported in the log once.
/// </summary>
public sealed class PersistentCall
{
    private MethodInfo? _method;
    private Type? _methodType;
    private string? _methodName;
    private PersistentArgument _methodArgument;
    private bool _warned;

    public Component? Target;

    public GameObject? TargetObject;

    public string MethodName = "";

    public PersistentArgument Argument;

    public bool BoolValue;

    public int IntValue;

    public float FloatValue;

    public string StringValue = "";

    public GameObject? ObjectValue;

    public Component? ComponentValue;

    public PersistentCall() { }

    public PersistentCall(EngineObject target, string methodName)
    {
        if (target is Component c) Target = c;
        else if (target is GameObject go) TargetObject = go;
        else throw new ArgumentException($"A UI call targets a component or an object, not a {target.GetType().Name}.", nameof(target));
        MethodName = methodName;
    }

    /// <summary>The object the method is called on: the component, else the object.</summary>
    public EngineObject? EffectiveTarget => EngineObject.Exists(Target) ? Target : EngineObject.Exists(TargetObject) ? TargetObject : null;

    private EngineObject? ObjectArgument => EngineObject.Exists(ComponentValue) ? ComponentValue : EngineObject.Exists(ObjectValue) ? ObjectValue : null;

    /// <summary>Calls the method; false when the target is gone or has no such method.</summary>
    public bool Invoke()
    {
        var target = EffectiveTarget;
        if (target is null || string.IsNullOrEmpty(MethodName)) return false;
        var method = Resolve(target.GetType());
        if (method is null)
        {
            if (!_warned) Log.Warning($"UI call: {target.GetType().Name} '{target.Name}' has no public method {MethodName}({ArgumentTypeName()}).");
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
            _ => [ObjectArgument],
        };
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"UI call {target.GetType().Name}.{MethodName} on '{target.Name}' failed: {e.InnerException}");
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
        _ => ObjectArgument?.GetType() ?? typeof(EngineObject),
    };

    private string ArgumentTypeName() => ArgumentType()?.Name ?? "";
}
