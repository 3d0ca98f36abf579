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
