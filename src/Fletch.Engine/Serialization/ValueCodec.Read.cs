/*
 * Turns one JSON element into a boxed value of the field type asked for, the counterpart of ToJson
 * and Diff. Read tests the type from the simplest kinds to records and calls itself for list items
 * and record fields, while small helpers parse floats, vectors, enums and references. Assets are
 * loaded by path, and objects and templates come from the IRefReader handed down through the
 * recursion. Bad values end in a SceneValueException, and each enclosing list or record adds its
 * index or field name as the exception passes up.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Fletch.Engine;

/// <summary>Reading field values from scene JSON.</summary>
internal static partial class ValueCodec
{
    /// <summary>
    /// Reads a field value. Records start from <paramref name="current"/> (the value the field holds,
    /// normally its construction default) and take the fields the JSON names.
    /// </summary>
    public static object? Read(JsonElement json, Type type, object? current, IRefReader refs, int depth = 0)
    {
        // Each list or record level adds one, so depths 0 to 32 are read and 33 throws.
        // IsSupported accepts record types that hold themselves and leaves the limit to this
        // check.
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
        // IsPrimitive also covers bool, float and double, but those have returned by now, so only
        // the integer types get in here.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint))
        {
            // A fraction such as 1.5 fails TryGetInt64 and ends as "expected an integer"; 300 for
            // a byte passes it, then overflows in ChangeType and is reported as out of range.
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
            // Values above long.MaxValue fail the signed read, yet a ulong can hold them.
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
                // Rethrown as the type the list and record levels catch, so that a failed load
                // also gets its position in the data.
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
                    // ToJson writes a record item as its differences from a new record, so each
                    // item must start from a new one here too. The list the field held before
                    // plays no part: the JSON replaces it whole.
                    items.Add(Read(item, et, IsRecord(et) && !et.IsValueType ? NewRecord(et) : et.IsValueType ? Activator.CreateInstance(et) : null, refs, depth + 1));
                }
                catch (SceneValueException e)
                {
                    throw e.Inside($"[{i}]");
                }
                i++;
            }
            // Items are gathered first and the array is sized by their count.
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
        // Fields the JSON leaves out keep what current holds. A class instance is changed in
        // place, so fields set before an error stay set; a struct is changed inside its box, so
        // the caller must store the returned value.
        if (IsRecord(type))
        {
            if (json.ValueKind != JsonValueKind.Object) throw Expected($"a {type.Name} {{...}}", json);
            // Boxed copy for structs, so that the field gets the whole value at once.
            var rec = current ?? NewRecord(type);
            foreach (var p in json.EnumerateObject())
            {
                var f = FieldModel.Find(type, p.Name);
                // An unknown name is an error, not skipped. Diff leaves out the same unsupported
                // field types when writing.
                if (f is null || !IsSupported(f.FieldType)) throw new SceneValueException($"{type.Name} has no stored field '{p.Name}'", "." + p.Name);
                try
                {
                    // Handing down the field's present value lets nested records merge: {"a":
                    // {"x": 1}} changes a.x and leaves the rest of a alone.
                    f.SetValue(rec, Read(p.Value, f.FieldType, f.GetValue(rec), refs, depth + 1));
                }
                catch (SceneValueException e)
                {
                    throw e.Inside("." + p.Name);
                }
            }
            return rec;
        }
        // Reached by types such as char and nint, which the integer branch excludes and IsRecord
        // refuses.
        throw new SceneValueException($"values of type {type.Name} cannot be stored in scene files");
    }

    private static float ReadFloat(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Number) return json.GetSingle();
        if (json.ValueKind == JsonValueKind.String && NonFinite(json.GetString()) is { } nf) return nf;
        throw Expected("a number", json);
    }

    /// <summary>
    /// JSON numbers cannot express these values, so they come as strings, matched exactly and by
    /// case. Null means any other text.
    /// </summary>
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
                // Replaces the item's own error, so that the message shows the whole array beside
                // the expected shape.
                throw Expected(shape, json);
            }
        }
        return r;
    }

    private static object ReadEnum(JsonElement json, Type type)
    {
        // Numbers need not match a name, since ToJson writes an unnamed value as its number.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        if (json.ValueKind == JsonValueKind.String)
        {
            var s = json.GetString()!;
            // Enum.TryParse would also take digits in a string, such as "3", so each
            // comma-separated part must first be a declared name. "A, B" passes when both are, and
            // gives the combined flags.
            bool named = s.Split(',').All(part => Enum.GetNames(type).Contains(part.Trim(), StringComparer.Ordinal));
            if (named && Enum.TryParse(type, s, ignoreCase: false, out var v)) return v;
        }
        throw Expected($"one of {string.Join(", ", Enum.GetNames(type))}", json);
    }

    /// <summary>
    /// Resolves the object or template first, then picks from it what the field type needs: the
    /// object itself, its Transform, or a matching component.
    /// </summary>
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
                // A known name whose guard fails lands here too, such as a negative index or a
                // numeric "ref".
                default: throw new SceneValueException($"a reference has \"ref\", \"template\", \"component\" and \"index\"; '{p.Name}' is not one of them or has the wrong kind of value");
            }
        }
        // The two tests are equal when both names are missing or both are given.
        if ((id is null) == (template is null)) throw new SceneValueException("a reference needs exactly one of \"ref\" (an object id) or \"template\" (a template path)");
        var go = id is not null ? refs.ResolveObject(id) : refs.LoadTemplate(template!);
        if (type == typeof(GameObject))
        {
            if (component is not null) throw new SceneValueException("a GameObject field takes an object reference without \"component\"");
            return go;
        }
        // ToJson writes a Transform as a plain object reference, so no component search is needed.
        if (type == typeof(Transform)) return go.Transform;
        var want = type;
        if (component is not null)
        {
            // The named type narrows the search and must still fit the field; without a name, the
            // field's own type is searched for, derived types included.
            want = ComponentTypes.Find(component) ?? throw new SceneValueException($"unknown component type '{component}'");
            if (!type.IsAssignableFrom(want)) throw new SceneValueException($"a {component} does not fit a field of type {type.Name}");
        }
        int seen = 0;
        foreach (var c in go.Components)
        {
            if (!want.IsInstanceOfType(c) || c.IsDestroyed) continue;
            // With a named component only the exact type counts, as in ComponentRef, which numbers
            // live components of the same type. Index 1 is therefore the second such component,
            // and a derived one in between does not shift it.
            if (component is not null && c.GetType() != want) continue;
            if (seen++ == index) return c;
        }
        throw new SceneValueException($"object '{id ?? template}' has no {(component ?? type.Name)}{(index > 0 ? $" number {index}" : "")}");
    }

    /// <summary>
    /// Builds the exception for the caller to throw, quoting at most 40 characters of the JSON
    /// before the dots.
    /// </summary>
    private static SceneValueException Expected(string what, JsonElement got)
    {
        var text = got.GetRawText();
        if (text.Length > 40) text = text[..40] + "...";
        return new SceneValueException($"expected {what}, got {text}");
    }

    private static string Describe(Type t) => t.IsEnum ? t.Name : t.Name.ToLowerInvariant();
}
