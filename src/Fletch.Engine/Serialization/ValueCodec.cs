using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fletch.Engine;

/// <summary>
/// Converts stored field values to and from scene JSON: bool, integers, float, double, string,
/// enums by name, Vector2/3/4 as arrays, Quaternion as Euler degrees, <see cref="Color"/> as hex,
/// lists and arrays, plain records (structs, or classes with a parameterless constructor, with
/// stored fields), assets by path, and references to objects ({"ref": id}), components
/// ({"ref": id, "component": type}) and templates ({"template": path}).
/// </summary>
internal static partial class ValueCodec
{
    private static readonly ConcurrentDictionary<Type, bool> SupportCache = new();

    /// <summary>True when scene files can hold a value of this type. Fields of other types are not stored.</summary>
    public static bool IsSupported(Type t) => SupportCache.TryGetValue(t, out var s) ? s : Supported(t, new HashSet<Type>());

    private static bool Supported(Type t, HashSet<Type> visiting)
    {
        if (SupportCache.TryGetValue(t, out var cached)) return cached;
        bool result;
        if (IsLeaf(t) || typeof(Asset).IsAssignableFrom(t) || typeof(GameObject) == t || typeof(Component).IsAssignableFrom(t)) result = true;
        else if (ElementType(t) is { } e) result = Supported(e, visiting);
        else if (IsRecord(t))
        {
            if (!visiting.Add(t)) return true; // a record that holds itself (a tree): depth is limited when reading
            result = FieldModel.Of(t).All(f => Supported(f.FieldType, visiting));
            visiting.Remove(t);
        }
        else result = false;
        SupportCache[t] = result;
        return result;
    }

    private static bool IsLeaf(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(double) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong)
        || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

    public static Type? ElementType(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A plain record: a struct or a class with a parameterless constructor and stored fields, outside the system libraries.</summary>
    public static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || t.ContainsGenericParameters) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || IsLeaf(t)) return false;
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal))) return false;
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) is null) return false;
        if (Nullable.GetUnderlyingType(t) is not null) return false;
        return FieldModel.Of(t).Length > 0;
    }

    public static object NewRecord(Type t) => Activator.CreateInstance(t)!;

    // ---------------------------------------------------------------- writing

    /// <summary>
    /// The JSON of <paramref name="value"/> where it differs from <paramref name="baseline"/>, or null
    /// when they are the same. Records write only their differing fields, so a scene keeps what a
    /// component's constructor sets for the fields it does not name.
    /// </summary>
    public static JNode? Diff(object? value, object? baseline, Type type, IRefWriter refs) => Diff(value, baseline, type, refs, refs);

    /// <summary>As <see cref="Diff(object?, object?, Type, IRefWriter)"/>, with the baseline's references named by <paramref name="baseRefs"/>.</summary>
    public static JNode? Diff(object? value, object? baseline, Type type, IRefWriter refs, IRefWriter baseRefs)
    {
        if (IsRecord(type) && value is not null && baseline is not null)
        {
            var o = new JObject { PreferInline = true };
            foreach (var f in FieldModel.Of(type))
            {
                if (!IsSupported(f.FieldType)) continue;
                JNode? d;
                try
                {
                    d = Diff(f.GetValue(value), f.GetValue(baseline), f.FieldType, refs, baseRefs);
                }
                catch (SceneValueException e)
                {
                    throw e.Inside("." + f.Name);
                }
                if (d is not null) o.Add(f.Name, d);
            }
            return o.Count == 0 ? null : o;
        }
        var full = ToJson(value, type, refs);
        var baseFull = ToJson(baseline, type, baseRefs);
        return JNode.Same(full, baseFull) ? null : full;
    }

    public static JNode ToJson(object? value, Type type, IRefWriter refs)
    {
        if (value is null) return JScalar.Null;
        if (value is EngineObject eo && !EngineObject.Exists(eo)) return JScalar.Null;
        switch (value)
        {
            case bool b: return JScalar.Bool(b);
            case float f: return JScalar.Float(f);
            case double d: return JScalar.Double(d);
            case string s: return JScalar.String(s);
            case int or long or short or sbyte when !type.IsEnum: return JScalar.Int(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case byte or ushort or uint or ulong when !type.IsEnum: return JScalar.UInt(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
            case Enum en:
            {
                var name = en.ToString();
                // A value with no name (a cast number) is kept as its number.
                return char.IsDigit(name[0]) || name[0] == '-' ? JScalar.Int(Convert.ToInt64(en, CultureInfo.InvariantCulture)) : JScalar.String(name);
            }
            case Vector2 v2: return new JArray().Add(JScalar.Float(v2.X)).Add(JScalar.Float(v2.Y));
            case Vector3 v3: return Vec3(v3);
            case Vector4 v4: return new JArray().Add(JScalar.Float(v4.X)).Add(JScalar.Float(v4.Y)).Add(JScalar.Float(v4.Z)).Add(JScalar.Float(v4.W));
            case Quaternion q: return Vec3(EulerText.Of(q));
            case Color c: return JScalar.String(c.ToHex());
            case Asset a:
                return JScalar.String(a.AssetPath ?? throw new SceneValueException($"the {a.GetType().Name} '{a.Name}' was made at run time and has no path to save"));
            case GameObject go: return ObjectRef(go, refs);
            case Transform t: return ObjectRef(t.GameObject, refs);
            case Component c: return ComponentRef(c, refs);
        }
        if (ElementType(type) is { } et)
        {
            var arr = new JArray();
            int i = 0;
            foreach (var item in (IEnumerable)value)
            {
                try
                {
                    arr.Add(IsRecord(et) && item is not null ? Diff(item, NewRecord(et), et, refs) ?? new JObject() : ToJson(item, et, refs));
                }
                catch (SceneValueException e)
                {
                    throw e.Inside($"[{i}]");
                }
                i++;
            }
            return arr;
        }
        if (IsRecord(type)) return Diff(value, NewRecord(type), type, refs) ?? new JObject();
        throw new SceneValueException($"values of type {type.Name} cannot be stored");
    }

    public static JArray Vec3(Vector3 v) => new JArray().Add(JScalar.Float(v.X)).Add(JScalar.Float(v.Y)).Add(JScalar.Float(v.Z));

    private static JNode ObjectRef(GameObject go, IRefWriter refs)
    {
        if (go.Scene is null && go.Transform.Parent is null && go.TemplatePath is { } tp && !IsInDocument(go, refs))
            return new JObject { PreferInline = true }.Add("template", JScalar.String(tp));
        return new JObject { PreferInline = true }.Add("ref", JScalar.String(refs.IdOf(go)));
    }

    private static bool IsInDocument(GameObject go, IRefWriter refs) => refs.Owns(go);

    private static JNode ComponentRef(Component c, IRefWriter refs)
    {
        var go = c.GameObject;
        var r = ObjectRef(go, refs);
        if (r is JObject o && o.Members[0].Key == "template") return r;
        var o2 = (JObject)r;
        o2.Add("component", JScalar.String(ComponentTypes.NameOf(c.GetType())));
        int index = 0;
        foreach (var other in go.Components)
        {
            if (ReferenceEquals(other, c)) break;
            if (other.GetType() == c.GetType() && !other.IsDestroyed) index++;
        }
        if (index > 0) o2.Add("index", JScalar.Int(index));
        return o2;
    }
}
