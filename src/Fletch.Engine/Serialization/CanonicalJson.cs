/*
 * Turns a JNode tree into text whose layout depends only on the tree, so equal trees give
 * identical files. Write(JNode) starts the recursion and adds the final newline. At each node the
 * private Write asks Inline whether the value fits on one line, then hands it to WriteCompact or
 * spreads it over indented lines and recurses into its children.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Fletch.Engine;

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

    /// <summary>
    /// An empty array counts as inline because All is true on no items, so it comes out as [] just
    /// as an empty object comes out as {}. An object that prefers inline still spreads when a
    /// member is an array or object, even an empty one.
    /// </summary>
    private static bool Inline(JNode n) => n switch
    {
        JScalar => true,
        JArray a => a.Items.All(i => i.IsScalar),
        JObject o => o.Count == 0 || (o.PreferInline && o.Members.All(m => m.Value.IsScalar)),
        _ => false,
    };

    /// <summary>
    /// The caller has already written the indent or the key, so this starts at the cursor and ends
    /// without a newline. Only inner lines and the closing bracket are indented here: at indent 1,
    /// items get four spaces and the bracket two.
    /// </summary>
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
                    // The comma goes after each item but the last, since JSON allows no trailing
                    // comma.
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
                    // Keys pass through JScalar.String so that they are quoted and escaped like
                    // string values.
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
