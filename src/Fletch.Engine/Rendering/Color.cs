using System.Globalization;

namespace Fletch.Engine;

/// <summary>
/// A colour with red, green, blue and alpha in [0, 1] (values outside are kept as given, for
/// over-bright tints). Scene files write it as "#RRGGBB", or "#RRGGBBAA" when alpha is not 1.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Blends from <paramref name="a"/> to <paramref name="b"/>, t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Reads "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out var c)) throw new FormatException($"'{hex}' is not a colour; expected #RRGGBB or #RRGGBBAA.");
        return c;
    }

    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex[0] == '#' ? hex.AsSpan(1) : hex.AsSpan();
        if (s.Length == 3)
        {
            Span<char> six = stackalloc char[6] { s[0], s[0], s[1], s[1], s[2], s[2] };
            return TryFromHex(new string(six), out color);
        }
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when the colour is not opaque; channels are clamped and rounded to bytes.</summary>
    public string ToHex()
    {
        static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        int a = Byte(A);
        return a == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{a:X2}");
    }

    public override string ToString() => ToHex();
}
