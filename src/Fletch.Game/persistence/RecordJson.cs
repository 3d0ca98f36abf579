using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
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
        var text = new TextBuffer();
        Write(record, text);
        return text.ToString();
    }

    /// <summary>Writes the record's JSON into <paramref name="text"/> (cleared first). Each record
    /// type's writer is compiled once, so writing again reads the fields without boxing them.</summary>
    public static void Write(object record, TextBuffer text)
    {
        text.Clear();
        WriteObject(text, record);
    }

    public static T Deserialize<T>(string json) where T : class
    {
        using var doc = JsonDocument.Parse(json);
        return (T)ReadObject(doc.RootElement, typeof(T), "");
    }

    // Lazy, so that a writer asked for while another thread compiles it waits for that one.
    private static readonly ConcurrentDictionary<Type, Lazy<Action<object, TextBuffer>>> Writers = new();

    private static Action<object, TextBuffer> WriterFor(Type type)
        => Writers.GetOrAdd(type, static t => new Lazy<Action<object, TextBuffer>>(() => CompileWriter(t))).Value;

    private static void WriteObject(TextBuffer text, object record) => WriterFor(record.GetType())(record, text);

    /// <summary>
    /// Compiles the writers of <paramref name="type"/> and of the records it holds on a pool
    /// thread. The first compile in a process also brings in the expression compiler itself, tens
    /// of milliseconds that would otherwise fall in the first level's load, where the save
    /// helper sizes its buffers; a host calls this as it starts.
    /// </summary>
    public static void PrepareInBackground(Type type) => ThreadPool.QueueUserWorkItem(static t =>
    {
        // A writer that cannot be made keeps its error in its Lazy, and the save reports it.
        try { Prepare(t); } catch (Exception) { }
    }, type, preferLocal: false);

    private static void Prepare(Type type)
    {
        if (Writers.ContainsKey(type)) return;
        WriterFor(type);
        foreach (var f in FieldModel.Of(type))
        {
            var held = IsList(f.FieldType, out var element) ? element : f.FieldType;
            if (held.IsClass && held != typeof(string)) Prepare(held);
        }
    }

    /// <summary>(record, text) =&gt; { text.Append("{\"_A\":"); write _A; text.Append(",\"_B\":"); ... text.Append('}'); }</summary>
    private static Action<object, TextBuffer> CompileWriter(Type type)
    {
        var record = Expression.Parameter(typeof(object), "record");
        var text = Expression.Parameter(typeof(TextBuffer), "text");
        var typed = Expression.Variable(type, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(record, type)) };
        bool first = true;
        foreach (var f in FieldModel.Of(type))
        {
            var key = new TextBuffer();
            key.Append(first ? '{' : ',');
            WriteString(key, f.Name);
            key.Append(':');
            body.Add(Call(text, nameof(TextBuffer.Append), Expression.Constant(key.ToString())));
            body.Add(WriteValue(f.FieldType, Expression.Field(typed, f), text, f.Name));
            first = false;
        }
        body.Add(first ? Call(text, nameof(TextBuffer.Append), Expression.Constant("{}")) : Call(text, nameof(TextBuffer.Append), Expression.Constant('}')));
        return Expression.Lambda<Action<object, TextBuffer>>(Expression.Block([typed], body), record, text).Compile();
    }

    private static MethodCallExpression Call(Expression text, string name, Expression arg)
        => Expression.Call(text, typeof(TextBuffer).GetMethod(name, [arg.Type])!, arg);

    private static Expression WriteValue(Type type, Expression value, Expression text, string name)
    {
        if (type == typeof(int)) return Call(text, nameof(TextBuffer.Append), Expression.Convert(value, typeof(long)));
        if (type == typeof(float)) return Static(nameof(WriteFloat), text, value, Expression.Constant(name));
        if (type == typeof(bool)) return Static(nameof(WriteBool), text, value);
        if (type == typeof(string)) return Static(nameof(WriteString), text, value);
        if (type.IsEnum) return Call(text, nameof(TextBuffer.Append), Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(type)), typeof(long)));
        if (IsList(type, out var element))
        {
            var item = Expression.Parameter(element, "item");
            var itemText = Expression.Parameter(typeof(TextBuffer), "text");
            var writeItem = Expression.Lambda(typeof(Action<,>).MakeGenericType(element, typeof(TextBuffer)),
                WriteValue(element, item, itemText, name), item, itemText).Compile();
            var method = typeof(RecordJson).GetMethod(nameof(WriteList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element);
            return Expression.Call(method, text, value, Expression.Constant(writeItem));
        }
        if (type.IsClass) return Static(nameof(WriteNested), text, Expression.Convert(value, typeof(object)), Expression.Constant(type, typeof(Type)));
        throw new NotSupportedException($"Save records cannot hold a {type.Name} ({name}).");
    }

    private static MethodCallExpression Static(string name, params Expression[] args)
        => Expression.Call(typeof(RecordJson).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!, args);

    private static void WriteFloat(TextBuffer text, float v, string name)
    {
        // JSON has no NaN or infinity; a broken progress value is saved as 0 rather than
        // making the whole file unreadable.
        if (!float.IsFinite(v))
        {
            Log.Warning($"Save record field {name} is {v}; written as 0.");
            v = 0f;
        }
        text.Append(v);
    }

    private static void WriteBool(TextBuffer text, bool v) => text.Append(v ? "true" : "false");

    private static void WriteList<T>(TextBuffer text, List<T>? list, Action<T, TextBuffer> writeItem)
    {
        text.Append('[');
        if (list is not null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) text.Append(',');
                writeItem(list[i], text);
            }
        }
        text.Append(']');
    }

    private static void WriteNested(TextBuffer text, object? value, Type type) => WriteObject(text, value ?? Activator.CreateInstance(type)!);

    private static void WriteString(TextBuffer text, string? s)
    {
        text.Append('"');
        foreach (char c in s ?? "")
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < 0x20)
                    {
                        text.Append("\\u");
                        ((int)c).TryFormat(text.Reserve(4), out int n, "x4", CultureInfo.InvariantCulture);
                        text.Advance(n);
                    }
                    else text.Append(c);
                    break;
            }
        }
        text.Append('"');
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
