using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// The fields of a component or plain record that scene files store and copies carry: public
/// instance fields (not read-only, not marked <see cref="NonSerializedFieldAttribute"/> or
/// <see cref="NonSerializedAttribute"/>, not delegates) and private ones marked
/// <see cref="SerializeFieldAttribute"/>. Base class fields come first, then each class's own
/// fields in declaration order.
/// </summary>
public static class FieldModel
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(EngineObject) && cur != typeof(ValueType); cur = cur.BaseType)
            chain.Add(cur);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }
}
