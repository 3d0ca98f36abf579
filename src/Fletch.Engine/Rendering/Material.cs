using System.Text.Json;

namespace Fletch.Engine;

/// <summary>
/// How a surface is shaded: a base colour (multiplied with the mesh's vertex colours), an emitted
/// colour added on top, and an unlit switch for flat-coloured effects. Materials are shared
/// assets: changing one recolours every object drawn with it (the level colour theme relies on
/// that); a renderer's <see cref="Renderer.Material"/> gives the object a copy of its own.
/// <para>File form (content/materials/*.json): <c>{"Color": "#RRGGBB[AA]", "Emission": "#RRGGBB",
/// "Unlit": false, "Transparent": false}</c>; every key is optional.</para>
/// </summary>
public sealed class Material : Asset
{
    public const string DefaultPath = "builtin/default-material";

    public Color Color = Color.White;

    /// <summary>Added to the lit colour; black for none.</summary>
    public Color Emission = Color.Black;

    /// <summary>Drawn in its colour without lighting.</summary>
    public bool Unlit;

    /// <summary>Blended by alpha and drawn after the opaque objects.</summary>
    public bool Transparent;

    public Material() { }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy with the same settings, belonging to no asset path.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public void CopyPropertiesFrom(Material source)
    {
        Color = source.Color;
        Emission = source.Emission;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
    }

    public static Material Parse(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        var m = new Material { Name = name };
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Color": m.Color = Color.FromHex(p.Value.GetString() ?? ""); break;
                case "Emission": m.Emission = Color.FromHex(p.Value.GetString() ?? ""); break;
                case "Unlit": m.Unlit = p.Value.GetBoolean(); break;
                case "Transparent": m.Transparent = p.Value.GetBoolean(); break;
                default: throw new FormatException($"Unknown material key '{p.Name}'.");
            }
        }
        return m;
    }

    internal static void AddTo(AssetCatalog catalog)
    {
        catalog.AddLoader(path => Parse(File.ReadAllText(path), System.IO.Path.GetFileNameWithoutExtension(path)));
        catalog.AddBuiltIn(DefaultPath, () => new Material("Default", Color.White));
    }
}
