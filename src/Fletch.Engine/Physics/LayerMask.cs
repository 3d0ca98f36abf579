namespace Fletch.Engine;

/// <summary>
/// A set of the 32 object layers, one bit per layer. Scene data stores the bits in
/// <see cref="Value"/>; code builds masks from layer names. The name table is project data,
/// kept per world: configuration may rename layers with <see cref="SetLayerName"/> before the
/// scene loads.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public const int LayerCount = 32;

    private static string[] Names => WorldState.Ambient.LayerNames;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when <paramref name="layer"/> is in the mask.</summary>
    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        return Array.IndexOf(Names, layerName);
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? Names[layer] : "";

    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        Names[layer] = name ?? "";
    }

    /// <summary>Back to the built-in names and the game's own layers, for the current world.</summary>
    public static void ResetLayerNames() => DefaultLayerNames().CopyTo(Names, 0);

    /// <summary>The built-in names and the game's own layers, a fresh table.</summary>
    internal static string[] DefaultLayerNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Ground";
        names[9] = "Enemy";
        names[10] = "Player";
        names[11] = "Platform";
        names[12] = "Props";
        return names;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => $"LayerMask({Value})";
}
