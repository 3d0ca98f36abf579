namespace Fletch.Game;

/// <summary>
/// One field to set in an authoring session, written "Obj/Path:Component.Field=value": the
/// object by its names from a root ("Levels/Level_3/Runway") or by its id in the file
/// ("runway", "level-3/runway"), the component by its scene-file name ("TileChilds", the second
/// of a kind "TileChilds#2"), and the value as the scene file writes it (JSON: true, 12,
/// [0, 1, 2], {"ref": "enemy-07"}); a bare word is taken as text for text and enum fields.
/// </summary>
public sealed record FieldEdit(string ObjectPath, string Component, int ComponentIndex, string Field, string Value)
{
    public static FieldEdit Parse(string text)
    {
        int eq = text.IndexOf('=');
        if (eq < 0) throw new FormatException($"'{text}' has no '=': write Obj/Path:Component.Field=value");
        var left = text[..eq];
        int colon = left.LastIndexOf(':');
        if (colon <= 0) throw new FormatException($"'{text}' has no object before ':': write Obj/Path:Component.Field=value");
        var compField = left[(colon + 1)..];
        int dot = compField.LastIndexOf('.');
        if (dot <= 0 || dot == compField.Length - 1) throw new FormatException($"'{text}' needs Component.Field after ':'");
        var component = compField[..dot];
        int index = 0;
        int hash = component.IndexOf('#');
        if (hash >= 0)
        {
            if (!int.TryParse(component[(hash + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                throw new FormatException($"'{component}': a component number after '#' is 1 or more");
            index = n - 1;
            component = component[..hash];
        }
        return new FieldEdit(left[..colon], component, index, compField[(dot + 1)..], text[(eq + 1)..]);
    }

    public override string ToString() => $"{ObjectPath}:{Component}{(ComponentIndex > 0 ? $"#{ComponentIndex + 1}" : "")}.{Field}";
}
