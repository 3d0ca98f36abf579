using System.Numerics;
using Fletch.Engine;
using Raylib_cs;
using EngineMesh = Fletch.Engine.Mesh;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Opaque meshes of a frame, gathered by mesh and drawn with one instanced call per mesh (and per
/// unlit or emissive look): the stickmen's limbs, joints and heads of a whole crowd, every coin,
/// every tile. Each call costs the CPU about as much as a dozen single draws, so a level of
/// hundreds of parts goes from hundreds of calls to a few dozen. Copies outside the view are
/// dropped as they are added. Without the instanced program (a driver that rejects it) every copy
/// is drawn on its own. The copies of all meshes queue in one list and are laid out by mesh in
/// one buffer at the flush, so the buffers grow to the busiest frame's total once, however the
/// copies are spread over meshes from frame to frame, and a frame allocates nothing after that.
/// </summary>
internal sealed unsafe class MeshBatcher(RenderContext ctx)
{
    private readonly record struct Key(EngineMesh Mesh, bool Unlit, Vector3 Emission, bool UnevenScale);

    private sealed class Bucket
    {
        public Key Key;
        public Raylib_cs.Mesh Gpu;
        public int Count;
        /// <summary>Where the bucket's copies start in the flush's buffer, and how many are placed there so far.</summary>
        public int Offset, Placed;
        public float Nearest;
        public int LastUsed;
    }

    private const int ForgetAfterFrames = 300;

    private readonly Dictionary<Key, Bucket> _byKey = new();
    private readonly List<Bucket> _active = new();
    private readonly Stack<Bucket> _spare = new();
    // The frame's copies in the order they were added, each with its bucket; laid out by bucket at the flush.
    private Matrix4x4[] _queued = new Matrix4x4[256];
    private Bucket?[] _queuedBucket = new Bucket?[256];
    private int _queuedCount;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _frame;
    private int _buckets;

    /// <summary>
    /// Queues a copy of <paramref name="mesh"/>; false when it was culled (or has no triangles).
    /// <paramref name="evenNormals"/> tells that the copy's scale cannot bend its normals (the
    /// renderer's own tubes, spheres and discs); otherwise the scale is looked at.
    /// </summary>
    public bool Add(EngineMesh mesh, in Matrix4x4 world, Fletch.Engine.Color color, bool unlit = false, Vector3 emission = default, bool evenNormals = false)
    {
        if (!ctx.Meshes.TryGet(mesh, out var gpu, out var centre, out float radius)) return false;
        var (c, r) = ViewFrustum.WorldSphere(centre, radius, world);
        if (!ctx.Frustum.SphereVisible(c, r)) return false;
        ctx.DrawObserver?.Invoke(mesh, world, color);
        if (!ctx.Lit.CanInstance)
        {
            ctx.Lit.SetUnlit(unlit);
            ctx.Lit.SetEmission(emission);
            ctx.DrawMeshUnculled(gpu, world, color);
            return true;
        }
        var key = new Key(mesh, unlit, emission, !evenNormals && IsUneven(world));
        if (!_byKey.TryGetValue(key, out var b))
        {
            if (_spare.Count > 0) b = _spare.Pop();
            else
            {
                // The spare stack can then hold every bucket, so letting go of them never grows it.
                b = new Bucket();
                _spare.EnsureCapacity(++_buckets);
            }
            b.Key = key;
            _byKey[key] = b;
        }
        if (b.Count == 0)
        {
            b.Gpu = gpu; // the cache may have re-uploaded the mesh since last frame
            b.Nearest = float.MaxValue;
            b.LastUsed = _frame;
            _active.Add(b);
        }
        if (_queuedCount == _queued.Length)
        {
            Array.Resize(ref _queued, _queuedCount * 2);
            Array.Resize(ref _queuedBucket, _queuedCount * 2);
        }
        _queued[_queuedCount] = Pack(world, color);
        _queuedBucket[_queuedCount++] = b;
        b.Count++;
        b.Nearest = MathF.Min(b.Nearest, Vector3.DistanceSquared(c, ctx.Camera.Position));
        return true;
    }

    /// <summary>True when the axes of <paramref name="world"/> differ in length by more than 0.1 %.</summary>
    internal static bool IsUneven(in Matrix4x4 world)
    {
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float lo = MathF.Min(x, MathF.Min(y, z)), hi = MathF.Max(x, MathF.Max(y, z));
        return hi > lo * 1.002f;
    }

    /// <summary>
    /// The instance matrix: the world matrix transposed for raylib, with the colour in its bottom
    /// row (the shader reads it from there and puts back 0, 0, 0, 1).
    /// </summary>
    internal static Matrix4x4 Pack(in Matrix4x4 world, Fletch.Engine.Color color)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = Math.Clamp(color.A, 0f, 1f);
        return m;
    }

    /// <summary>
    /// Draws what was queued and empties the queue. Meshes whose nearest copy is nearest go first
    /// (by centre, so a floor around the camera goes late): software GL then skips shading pixels
    /// that are already covered.
    /// </summary>
    public void Flush()
    {
        _frame++;
        if (_active.Count > 0)
        {
            _active.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
            LayOut();
            var lit = ctx.Lit;
            foreach (var b in _active)
            {
                lit.SetUnlit(b.Key.Unlit);
                lit.SetEmission(b.Key.Emission);
                var material = b.Key.UnevenScale ? lit.InstancedMaterial : lit.UniformInstancedMaterial;
                fixed (Matrix4x4* p = &_instances[b.Offset])
                    Raylib.DrawMeshInstanced(b.Gpu, material, p, b.Count);
                ctx.Draws++;
                ctx.Triangles += b.Gpu.TriangleCount * b.Count;
                b.Count = 0;
            }
            _active.Clear();
            lit.SetUnlit(false);
            lit.SetEmission(Vector3.Zero);
        }
        if (_frame % ForgetAfterFrames == 0) Forget();
    }

    /// <summary>Copies the queued copies into one buffer, each bucket's together and in the order they came.</summary>
    private void LayOut()
    {
        if (_instances.Length < _queuedCount) _instances = new Matrix4x4[_queued.Length];
        int offset = 0;
        foreach (var b in _active)
        {
            b.Offset = offset;
            b.Placed = 0;
            offset += b.Count;
        }
        for (int i = 0; i < _queuedCount; i++)
        {
            var b = _queuedBucket[i]!;
            _instances[b.Offset + b.Placed++] = _queued[i];
        }
        Array.Clear(_queuedBucket, 0, _queuedCount);
        _queuedCount = 0;
    }

    // Buckets of meshes not drawn for a while let go of their mesh, so that a dropped mesh is not
    // kept alive here; the bucket waits for the next mesh that needs one (the hit effects and
    // far-away figures that come and go would otherwise build new ones each time).
    private void Forget()
    {
        // Removing while enumerating leaves a dictionary's enumerator valid, so no list of stale keys is needed.
        foreach (var (k, b) in _byKey)
        {
            if (_frame - b.LastUsed <= ForgetAfterFrames) continue;
            _byKey.Remove(k);
            b.Key = default;
            b.Gpu = default;
            _spare.Push(b);
        }
    }
}
