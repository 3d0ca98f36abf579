using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Fletch.Engine;

/// <summary>
/// The small tree scene files are written from. Objects keep their keys in the order they were
/// added, which is how the writers fix the key order of the canonical text.
/// </summary>
internal abstract class JNode
{
    public abstract bool IsScalar { get; }

    /// <summary>The canonical text of this node on one line; equal values give equal text.</summary>
    public string Compact()
    {
        var sb = new StringBuilder();
        CanonicalJson.WriteCompact(sb, this);
        return sb.ToString();
    }

    public static bool Same(JNode? a, JNode? b) => (a is null && b is null) || (a is not null && b is not null && a.Compact() == b.Compact());
}

internal sealed class JScalar : JNode
{
    private JScalar(string text) => Text = text;

    /// <summary>The JSON text of the value: a number, a quoted string, true, false or null.</summary>
    public string Text { get; }

    public override bool IsScalar => true;

    public static readonly JScalar Null = new("null");
    public static readonly JScalar True = new("true");
    public static readonly JScalar False = new("false");

    public static JScalar Bool(bool b) => b ? True : False;

    public static JScalar Int(long v) => new(v.ToString(CultureInfo.InvariantCulture));

    public static JScalar UInt(ulong v) => new(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>The shortest text that reads back as the same float (0.1, not 0.100000001); NaN and infinities as strings.</summary>
    public static JScalar Float(float f) =>
        float.IsFinite(f) ? new(f.ToString("R", CultureInfo.InvariantCulture)) : String(f.ToString(CultureInfo.InvariantCulture));

    public static JScalar Double(double d) =>
        double.IsFinite(d) ? new(d.ToString("R", CultureInfo.InvariantCulture)) : String(d.ToString(CultureInfo.InvariantCulture));

    public static JScalar String(string s) => new(JsonSerializer.Serialize(s, CanonicalJson.StringOptions));
}

internal sealed class JArray : JNode
{
    public readonly List<JNode> Items = new();

    public override bool IsScalar => false;

    public JArray Add(JNode n)
    {
        Items.Add(n);
        return this;
    }
}

internal sealed class JObject : JNode
{
    public readonly List<KeyValuePair<string, JNode>> Members = new();

    /// <summary>Written on one line when every member is a scalar (references, small records).</summary>
    public bool PreferInline { get; init; }

    public override bool IsScalar => false;

    public int Count => Members.Count;

    public JObject Add(string key, JNode value)
    {
        Members.Add(new(key, value));
        return this;
    }
}

/// <summary>
/// The canonical text of scene files: two-space indent, "key": value with one space, arrays of
/// scalars and small inline objects on one line, LF line ends and a trailing newline.
/// </summary>
internal static class CanonicalJson
{
    internal static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JNode root)
    {
        var sb = new StringBuilder();
        Write(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static bool Inline(JNode n) => n switch
    {
        JScalar => true,
        JArray a => a.Items.All(i => i.IsScalar),
        JObject o => o.Count == 0 || (o.PreferInline && o.Members.All(m => m.Value.IsScalar)),
        _ => false,
    };

    private static void Write(StringBuilder sb, JNode n, int indent)
    {
        if (Inline(n))
        {
            WriteCompact(sb, n);
            return;
        }
        switch (n)
        {
            case JArray a:
                sb.Append("[\n");
                for (int i = 0; i < a.Items.Count; i++)
                {
                    Indent(sb, indent + 1);
                    Write(sb, a.Items[i], indent + 1);
                    sb.Append(i + 1 < a.Items.Count ? ",\n" : "\n");
                }
                Indent(sb, indent);
                sb.Append(']');
                break;
            case JObject o:
                sb.Append("{\n");
                for (int i = 0; i < o.Members.Count; i++)
                {
                    Indent(sb, indent + 1);
                    sb.Append(JScalar.String(o.Members[i].Key).Text).Append(": ");
                    Write(sb, o.Members[i].Value, indent + 1);
                    sb.Append(i + 1 < o.Members.Count ? ",\n" : "\n");
                }
                Indent(sb, indent);
                sb.Append('}');
                break;
        }
    }

    internal static void WriteCompact(StringBuilder sb, JNode n)
    {
        switch (n)
        {
            case JScalar s:
                sb.Append(s.Text);
                break;
            case JArray a:
                sb.Append('[');
                for (int i = 0; i < a.Items.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    WriteCompact(sb, a.Items[i]);
                }
                sb.Append(']');
                break;
            case JObject o:
                sb.Append('{');
                for (int i = 0; i < o.Members.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    sb.Append(JScalar.String(o.Members[i].Key).Text).Append(": ");
                    WriteCompact(sb, o.Members[i].Value);
                }
                sb.Append('}');
                break;
        }
    }

    private static void Indent(StringBuilder sb, int level) => sb.Append(' ', level * 2);
}
