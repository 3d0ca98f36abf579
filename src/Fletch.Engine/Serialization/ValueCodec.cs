using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fletch.Engine;

/// <summary>A value in a scene file does not fit its field. <see cref="Where"/> is the path inside the field ("[2].min").</summary>
internal sealed class SceneValueException(string message, string where = "") : Exception(message)
{
    public string Where { get; } = where;

    public SceneValueException Inside(string step) => new(Message, step + Where);
}

/// <summary>How a reading value codec reaches objects and templates.</summary>
internal interface IRefReader
{
    /// <summary>The object with this id in the file being read; throws <see cref="SceneValueException"/> when unknown.</summary>
    GameObject ResolveObject(string id);

    /// <summary>A detached template tree, loaded once per load.</summary>
    GameObject LoadTemplate(string path);
}

/// <summary>How a writing value codec names objects.</summary>
internal interface IRefWriter
{
    /// <summary>The id of a scene object as seen from the file being written.</summary>
    string IdOf(GameObject go);

    /// <summary>True when the object is one of those being written (not a template that a field points at).</summary>
    bool Owns(GameObject go);
}

/// <summary>
/// Converts stored field values to and from scene JSON: bool, integers, float, double, string,
/// enums by name, Vector2/3/4 as arrays, Quaternion as Euler degrees, <see cref="Color"/> as hex,
/// lists and arrays, plain records (structs, or classes with a parameterless constructor, with
/// stored fields), assets by path, and references to objects ({"ref": id}), components
/// ({"ref": id, "component": type}) and templates ({"template": path}).
/// </summary>
internal static class ValueCodec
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

    // ---------------------------------------------------------------- reading

    /// <summary>
    /// Reads a field value. Records start from <paramref name="current"/> (the value the field holds,
    /// normally its construction default) and take the fields the JSON names.
    /// </summary>
    public static object? Read(JsonElement json, Type type, object? current, IRefReader refs, int depth = 0)
    {
        if (depth > 32) throw new SceneValueException("values are nested too deeply");
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw new SceneValueException($"null is not a {Describe(type)}");
            return null;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
            throw Expected("true or false", json);
        }
        if (type == typeof(float)) return ReadFloat(json);
        if (type == typeof(double))
        {
            if (json.ValueKind == JsonValueKind.Number) return json.GetDouble();
            if (json.ValueKind == JsonValueKind.String && NonFinite(json.GetString()) is { } nf) return (double)nf;
            throw Expected("a number", json);
        }
        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String) return json.GetString();
            throw Expected("a string", json);
        }
        if (type.IsEnum) return ReadEnum(json, type);
        if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l))
            {
                try
                {
                    return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    throw new SceneValueException($"{l} is out of range for {Describe(type)}");
                }
            }
            if (type == typeof(ulong) && json.ValueKind == JsonValueKind.Number && json.TryGetUInt64(out var ul)) return ul;
            throw Expected("an integer", json);
        }
        if (type == typeof(Vector2)) { var v = Floats(json, 2, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(json, 3, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(json, 4, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) { var v = Floats(json, 3, "Euler degrees [x, y, z]"); return EulerMath.FromEuler(v[0], v[1], v[2]); }
        if (type == typeof(Color))
        {
            if (json.ValueKind == JsonValueKind.String && Color.TryFromHex(json.GetString(), out var c)) return c;
            throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", json);
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (json.ValueKind != JsonValueKind.String) throw Expected($"the path of a {type.Name}", json);
            try
            {
                return Assets.Load(type, json.GetString()!);
            }
            catch (AssetLoadException e)
            {
                throw new SceneValueException(e.Message);
            }
        }
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return ReadRef(json, type, refs);
        if (ElementType(type) is { } et)
        {
            if (json.ValueKind != JsonValueKind.Array) throw Expected("a list [...]", json);
            var items = new List<object?>();
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                try
                {
                    items.Add(Read(item, et, IsRecord(et) && !et.IsValueType ? NewRecord(et) : et.IsValueType ? Activator.CreateInstance(et) : null, refs, depth + 1));
                }
                catch (SceneValueException e)
                {
                    throw e.Inside($"[{i}]");
                }
                i++;
            }
            if (type.IsArray)
            {
                var arr = Array.CreateInstance(et, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                return arr;
            }
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var it in items) list.Add(it);
            return list;
        }
        if (IsRecord(type))
        {
            if (json.ValueKind != JsonValueKind.Object) throw Expected($"a {type.Name} {{...}}", json);
            // Boxed copy for structs, so that the field gets the whole value at once.
            var rec = current ?? NewRecord(type);
            foreach (var p in json.EnumerateObject())
            {
                var f = FieldModel.Find(type, p.Name);
                if (f is null || !IsSupported(f.FieldType)) throw new SceneValueException($"{type.Name} has no stored field '{p.Name}'", "." + p.Name);
                try
                {
                    f.SetValue(rec, Read(p.Value, f.FieldType, f.GetValue(rec), refs, depth + 1));
                }
                catch (SceneValueException e)
                {
                    throw e.Inside("." + p.Name);
                }
            }
            return rec;
        }
        throw new SceneValueException($"values of type {type.Name} cannot be stored in scene files");
    }

    private static float ReadFloat(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Number) return json.GetSingle();
        if (json.ValueKind == JsonValueKind.String && NonFinite(json.GetString()) is { } nf) return nf;
        throw Expected("a number", json);
    }

    private static float? NonFinite(string? s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" or "∞" => float.PositiveInfinity,
        "-Infinity" or "-∞" => float.NegativeInfinity,
        _ => null,
    };

    private static float[] Floats(JsonElement json, int n, string shape)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != n) throw Expected(shape, json);
        var r = new float[n];
        int i = 0;
        foreach (var e in json.EnumerateArray())
        {
            try
            {
                r[i++] = ReadFloat(e);
            }
            catch (SceneValueException)
            {
                throw Expected(shape, json);
            }
        }
        return r;
    }

    private static object ReadEnum(JsonElement json, Type type)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        if (json.ValueKind == JsonValueKind.String)
        {
            var s = json.GetString()!;
            bool named = s.Split(',').All(part => Enum.GetNames(type).Contains(part.Trim(), StringComparer.Ordinal));
            if (named && Enum.TryParse(type, s, ignoreCase: false, out var v)) return v!;
        }
        throw Expected($"one of {string.Join(", ", Enum.GetNames(type))}", json);
    }

    private static object? ReadRef(JsonElement json, Type type, IRefReader refs)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected("a reference {\"ref\": id}", json);
        string? id = null, component = null, template = null;
        int index = 0;
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "ref" when p.Value.ValueKind == JsonValueKind.String: id = p.Value.GetString(); break;
                case "template" when p.Value.ValueKind == JsonValueKind.String: template = p.Value.GetString(); break;
                case "component" when p.Value.ValueKind == JsonValueKind.String: component = p.Value.GetString(); break;
                case "index" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var ix) && ix >= 0: index = ix; break;
                default: throw new SceneValueException($"a reference has \"ref\", \"template\", \"component\" and \"index\"; '{p.Name}' is not one of them or has the wrong kind of value");
            }
        }
        if ((id is null) == (template is null)) throw new SceneValueException("a reference needs exactly one of \"ref\" (an object id) or \"template\" (a template path)");
        var go = id is not null ? refs.ResolveObject(id) : refs.LoadTemplate(template!);
        if (type == typeof(GameObject))
        {
            if (component is not null) throw new SceneValueException("a GameObject field takes an object reference without \"component\"");
            return go;
        }
        if (type == typeof(Transform)) return go.Transform;
        var want = type;
        if (component is not null)
        {
            want = ComponentTypes.Find(component) ?? throw new SceneValueException($"unknown component type '{component}'");
            if (!type.IsAssignableFrom(want)) throw new SceneValueException($"a {component} does not fit a field of type {type.Name}");
        }
        int seen = 0;
        foreach (var c in go.Components)
        {
            if (!want.IsInstanceOfType(c) || c.IsDestroyed) continue;
            if (component is not null && c.GetType() != want) continue;
            if (seen++ == index) return c;
        }
        throw new SceneValueException($"object '{id ?? template}' has no {(component ?? type.Name)}{(index > 0 ? $" number {index}" : "")}");
    }

    private static SceneValueException Expected(string what, JsonElement got)
    {
        var text = got.GetRawText();
        if (text.Length > 40) text = text[..40] + "...";
        return new SceneValueException($"expected {what}, got {text}");
    }

    private static string Describe(Type t) => t.IsEnum ? t.Name : t.Name.ToLowerInvariant();
}
