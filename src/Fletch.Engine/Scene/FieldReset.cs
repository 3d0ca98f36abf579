using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// Puts back, on a reused copy, the stored fields its template sets, without allocating: values
/// (numbers, enums, strings, structs without references) are assigned as they are, references to
/// engine objects are pointed into the copy's own tree, and lists and arrays of such values are
/// copied element by element when their length still matches. Other collections and plain
/// records are left as the copy got them when it was made (copies do not change those).
/// </summary>
internal static class FieldReset
{
    public delegate void Copier(object src, object dst, Dictionary<EngineObject, EngineObject> map);

    private static readonly ConcurrentDictionary<Type, Copier> Cache = new();

    public static void Copy(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
        => Cache.GetOrAdd(src.GetType(), Build)(src, dst, map);

    private static Copier Build(Type type)
    {
        var s = Expression.Parameter(typeof(object), "s");
        var d = Expression.Parameter(typeof(object), "d");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(s, type)),
            Expression.Assign(dst, Expression.Convert(d, type)),
        };
        foreach (var f in FieldModel.Of(type))
        {
            var from = Expression.Field(src, f);
            var to = Expression.Field(dst, f);
            var ft = f.FieldType;
            if (IsValue(ft))
                body.Add(Expression.Assign(to, from));
            else if (typeof(EngineObject).IsAssignableFrom(ft))
                body.Add(Expression.Assign(to, Expression.Convert(Expression.Call(RemapMethod, from, map), ft)));
            else if (ElementOf(ft) is { } element)
            {
                var list = typeof(IList<>).MakeGenericType(element);
                var method = IsValue(element) ? CopyValuesMethod : CopyRefsMethod;
                body.Add(Expression.Call(method.MakeGenericMethod(element), Expression.Convert(from, list), Expression.Convert(to, list), map));
            }
        }
        return Expression.Lambda<Copier>(Expression.Block([src, dst], body), s, d, map).Compile();
    }

    private static bool IsValue(Type t) => t == typeof(string) || (t.IsValueType && !(bool)ContainsReferences.MakeGenericMethod(t).Invoke(null, null)!);

    private static bool IsElement(Type t) => IsValue(t) || typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>The element type of an array or list whose elements this copies, else null.</summary>
    private static Type? ElementOf(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1 && IsElement(t.GetElementType()!)) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsElement(t.GetGenericArguments()[0])) return t.GetGenericArguments()[0];
        return null;
    }

    private static EngineObject? Remap(EngineObject? value, Dictionary<EngineObject, EngineObject> map)
        => value is not null && map.TryGetValue(value, out var copy) ? copy : value;

    // Indexing through the interface, not foreach: the enumerator of a list would be boxed.
    private static void CopyValues<T>(IList<T>? from, IList<T>? to, Dictionary<EngineObject, EngineObject> map)
    {
        if (from is null || to is null || from.Count != to.Count) return;
        for (int i = 0; i < from.Count; i++) to[i] = from[i];
    }

    private static void CopyRefs<T>(IList<T>? from, IList<T>? to, Dictionary<EngineObject, EngineObject> map) where T : EngineObject
    {
        if (from is null || to is null || from.Count != to.Count) return;
        for (int i = 0; i < from.Count; i++) to[i] = (T)Remap(from[i], map)!;
    }

    private static readonly MethodInfo RemapMethod = typeof(FieldReset).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyValuesMethod = typeof(FieldReset).GetMethod(nameof(CopyValues), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyRefsMethod = typeof(FieldReset).GetMethod(nameof(CopyRefs), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ContainsReferences = typeof(System.Runtime.CompilerServices.RuntimeHelpers)
        .GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!;
}
