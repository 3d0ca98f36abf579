namespace Fletch.Engine;

/// <summary>The mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _own;

    /// <summary>The mesh asset as authored ("builtin/cube", ...), shared with every object that uses it.</summary>
    public Mesh? SharedMesh;

    /// <summary>
    /// This object's own mesh: the first read copies the shared mesh and makes the copy the
    /// filter's <see cref="SharedMesh"/>, so that painting its vertex colours or moving its
    /// vertices changes this object only. Null when there is no mesh.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is null || SharedMesh.IsDestroyed) return null;
            if (_own is null || !ReferenceEquals(_own, SharedMesh))
            {
                _own = SharedMesh.Clone();
                SharedMesh = _own;
            }
            return _own;
        }
        set
        {
            _own = value;
            SharedMesh = value;
        }
    }
}
