namespace Fletch.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The filter on the same object, or null.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = IsAttached ? GameObject.GetComponent<MeshFilter>() : null;
            return _filter;
        }
    }
}
