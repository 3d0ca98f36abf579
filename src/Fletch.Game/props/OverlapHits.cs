using System.Buffers;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The colliders in a sphere, as <see cref="Physics.OverlapSphere"/> gives them (in the order of
/// their ids), in a pooled buffer instead of a new array: a blast asks this in play. Dispose gives
/// the buffer back; each query has its own, so a blast that sets off another inside its reaction
/// keeps its hits.
/// </summary>
public readonly struct OverlapHits : IDisposable
{
    private readonly Collider[] _buffer;

    public int Count { get; }

    public ReadOnlySpan<Collider> Span => _buffer.AsSpan(0, Count);

    private OverlapHits(Collider[] buffer, int count)
    {
        _buffer = buffer;
        Count = count;
    }

    public static OverlapHits Sphere(Vector3 centre, float radius, int layerMask = Physics.AllLayers)
    {
        var buffer = ArrayPool<Collider>.Shared.Rent(64);
        int n;
        // A full buffer may have left some out: ask again with one twice the size.
        while ((n = Physics.OverlapSphereNonAlloc(centre, radius, buffer, layerMask)) == buffer.Length)
        {
            ArrayPool<Collider>.Shared.Return(buffer, clearArray: true);
            buffer = ArrayPool<Collider>.Shared.Rent(n * 2);
        }
        return new OverlapHits(buffer, n);
    }

    public void Dispose()
    {
        if (_buffer is null) return;
        // Cleared, so that the pool keeps no colliders alive.
        ArrayPool<Collider>.Shared.Return(_buffer, clearArray: true);
    }
}
