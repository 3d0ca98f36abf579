namespace Fletch.Engine;

/// <summary>
/// Base of the components that draw an object with a material. Disabling the renderer or
/// deactivating its object hides it.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _own;

    /// <summary>The material asset as authored; shared with every object that uses it.
    /// Null draws with the default white material.</summary>
    public Material? SharedMaterial;

    /// <summary>
    /// This renderer's own material. The first read copies the shared material (or the default
    /// one) and makes the copy this renderer's <see cref="SharedMaterial"/>, so that changing it
    /// recolours this object only and leaves the asset and every other object as they were.
    /// Later reads return the same copy. Assigning makes the given material the renderer's own.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_own is null || !ReferenceEquals(_own, SharedMaterial) || _own.IsDestroyed)
            {
                var source = SharedMaterial is { IsDestroyed: false } s ? s : Assets.Load<Material>(Material.DefaultPath);
                _own = new Material(source) { Name = source.Name + " (Instance)" };
                SharedMaterial = _own;
            }
            return _own;
        }
        set
        {
            _own = value;
            SharedMaterial = value;
        }
    }

    /// <summary>True once this renderer has a material copy of its own.</summary>
    public bool HasOwnMaterial => _own is not null && ReferenceEquals(_own, SharedMaterial);

    /// <summary>The material drawn: the shared one, or the default white when none is set.</summary>
    public Material EffectiveMaterial => SharedMaterial is { IsDestroyed: false } s ? s : Assets.Load<Material>(Material.DefaultPath);
}
