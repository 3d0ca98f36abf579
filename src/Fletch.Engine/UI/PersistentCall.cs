using System.Reflection;
using Expr = System.Linq.Expressions.Expression;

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
    private Action<object, PersistentCall>? _method;
    private Type? _methodType;
    private string? _methodName;
    private PersistentArgument _methodArgument;
    private bool _warned;

    // Shared by every call with the same target type, name and argument: copies of a template made
    // during play resolve nothing again. The call is compiled once, reading its argument from the
    // call's own field, so invoking it boxes nothing.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, Type?), Action<object, PersistentCall>?> Resolved = new();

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
        try
        {
            method(target, this);
        }
        catch (Exception e)
        {
            Log.Error($"UI call {target.GetType().Name}.{MethodName} on '{target.Name}' failed: {e}");
        }
        return true;
    }

    private Action<object, PersistentCall>? Resolve(Type type)
    {
        if (_methodType == type && _methodName == MethodName && _methodArgument == Argument) return _method;
        _methodType = type;
        _methodName = MethodName;
        _methodArgument = Argument;
        _method = Resolved.GetOrAdd((type, MethodName, ArgumentType()), static key =>
        {
            var (t, name, argType) = key;
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (argType is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argType))
                    return Compile(m, argType);
            }
            return null;
        });
        return _method;
    }

    /// <summary>(target, call) => ((T)target).Method(call's argument field).</summary>
    private static Action<object, PersistentCall> Compile(MethodInfo m, Type? argType)
    {
        var target = Expr.Parameter(typeof(object), "target");
        var call = Expr.Parameter(typeof(PersistentCall), "call");
        var instance = Expr.Convert(target, m.DeclaringType!);
        Expr body;
        if (argType is null) body = Expr.Call(instance, m);
        else
        {
            Expr arg = argType == typeof(bool) ? Expr.Field(call, nameof(BoolValue))
                : argType == typeof(int) ? Expr.Field(call, nameof(IntValue))
                : argType == typeof(float) ? Expr.Field(call, nameof(FloatValue))
                : argType == typeof(string) ? Expr.Field(call, nameof(StringValue))
                : Expr.Property(call, typeof(PersistentCall).GetProperty(nameof(ObjectArgument), BindingFlags.Instance | BindingFlags.NonPublic)!);
            body = Expr.Call(instance, m, Expr.Convert(arg, m.GetParameters()[0].ParameterType));
        }
        return Expr.Lambda<Action<object, PersistentCall>>(body, target, call).Compile();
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
