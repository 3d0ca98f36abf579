using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// JSON for plain save records (public fields of ints, floats, bools, texts, enums and lists of
/// nested records). Writing gives one compact object whose keys are the field names in
/// declaration order. Characters outside ASCII are written as they are (not escaped), so that the
/// ASCII encoding of the save file turns each of them into a question mark. Reading fills a new
/// record: a missing key keeps the new record's value and a key that names no field is ignored;
/// a value of the wrong kind makes the whole text unreadable (<see cref="FormatException"/>).
/// </summary>
internal static class RecordJson
{
    public static string Serialize(object record)
    {
        var sb = new StringBuilder(256);
        WriteObject(sb, record);
        return sb.ToString();
    }

    public static T Deserialize<T>(string json) where T : class
    {
        using var doc = JsonDocument.Parse(json);
        return (T)ReadObject(doc.RootElement, typeof(T), "");
    }

    private static void WriteObject(StringBuilder sb, object record)
    {
        sb.Append('{');
        bool first = true;
        foreach (var f in FieldModel.Of(record.GetType()))
        {
            if (!first) sb.Append(',');
            first = false;
            WriteString(sb, f.Name);
            sb.Append(':');
            WriteValue(sb, f.FieldType, f.GetValue(record), f.Name);
        }
        sb.Append('}');
    }

    private static void WriteValue(StringBuilder sb, Type type, object? value, string name)
    {
        if (type == typeof(int)) sb.Append(((int)value!).ToString(CultureInfo.InvariantCulture));
        else if (type == typeof(float))
        {
            float v = (float)value!;
            // JSON has no NaN or infinity; a broken progress value is saved as 0 rather than
            // making the whole file unreadable.
            if (!float.IsFinite(v))
            {
                Log.Warning($"Save record field {name} is {v}; written as 0.");
                v = 0f;
            }
            sb.Append(v.ToString("R", CultureInfo.InvariantCulture));
        }
        else if (type == typeof(bool)) sb.Append((bool)value! ? "true" : "false");
        else if (type == typeof(string)) WriteString(sb, (string?)value ?? "");
        else if (type.IsEnum) sb.Append(Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
        else if (IsList(type, out var element))
        {
            sb.Append('[');
            if (value is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteValue(sb, element, list[i], name);
                }
            }
            sb.Append(']');
        }
        else if (type.IsClass) WriteObject(sb, value ?? Activator.CreateInstance(type)!);
        else throw new NotSupportedException($"Save records cannot hold a {type.Name} ({name}).");
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    private static object ReadObject(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{Where(path)} is not a JSON object.");
        var record = Activator.CreateInstance(type)!;
        foreach (var p in e.EnumerateObject())
        {
            var f = FieldModel.Find(type, p.Name);
            if (f is null) continue;
            f.SetValue(record, ReadValue(p.Value, f.FieldType, path.Length == 0 ? f.Name : path + "." + f.Name, f.GetValue(record)));
        }
        return record;
    }

    private static object? ReadValue(JsonElement e, Type type, string path, object? fresh)
    {
        if (type == typeof(int))
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) return i;
            throw Mismatch(path, "an integer", e);
        }
        if (type == typeof(float))
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            throw Mismatch(path, "a number", e);
        }
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(path, "true or false", e),
            };
        }
        if (type == typeof(string))
        {
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => fresh,
                _ => throw Mismatch(path, "a text", e),
            };
        }
        if (type.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) return Enum.ToObject(type, i);
            throw Mismatch(path, "an integer", e);
        }
        if (IsList(type, out var element))
        {
            if (e.ValueKind == JsonValueKind.Null) return fresh;
            if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e);
            var list = (IList)Activator.CreateInstance(type)!;
            int n = 0;
            foreach (var item in e.EnumerateArray())
            {
                object? freshItem = element == typeof(string) ? "" : element.IsValueType ? Activator.CreateInstance(element) : null;
                list.Add(ReadValue(item, element, $"{path}[{n++}]", freshItem));
            }
            return list;
        }
        if (type.IsClass) return ReadObject(e, type, path);
        throw new NotSupportedException($"Save records cannot hold a {type.Name} ({path}).");
    }

    private static bool IsList(Type type, out Type element)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }
        element = typeof(object);
        return false;
    }

    private static FormatException Mismatch(string path, string expected, JsonElement e)
        => new($"{Where(path)} should be {expected}, found {e.ValueKind}.");

    private static string Where(string path) => path.Length == 0 ? "the record" : path;
}
