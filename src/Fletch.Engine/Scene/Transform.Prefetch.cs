using System.Runtime.CompilerServices;

namespace Fletch.Engine;

public sealed partial class Transform
{
    /// <summary>
    /// Starts loading what a local pose write reads and writes (the version, the stale and
    /// destroyed flags, the local position and rotation), for a pass that will write this
    /// transform's pose shortly.
    /// </summary>
    internal void PrefetchPose()
        => Prefetch.Bytes(ref Unsafe.AddByteOffset(ref Unsafe.As<int, byte>(ref _version), PoseSpan.Start), PoseSpan.Length);

    /// <summary>
    /// <see cref="PrefetchPose"/> and the links a move follows when it makes a fresh transform
    /// stale: its children and the bodies that watch it (a tween moving a character's root).
    /// </summary>
    internal void PrefetchMove()
        => Prefetch.Bytes(ref Unsafe.AddByteOffset(ref Unsafe.As<int, byte>(ref _version), MoveSpan.Start), MoveSpan.Length);

    /// <summary>Where those fields lie, from the version's first byte, as the runtime laid them out.</summary>
    private static readonly (nint Start, int Length) PoseSpan = MeasurePoseSpan();

    private static readonly (nint Start, int Length) MoveSpan = MeasureMoveSpan();

    private static (nint, int) MeasureMoveSpan()
    {
        var t = new Transform();
        ref byte origin = ref Unsafe.As<int, byte>(ref t._version);
        var span = PoseSpan;
        Prefetch.Cover(ref origin, ref Unsafe.AsRef(in t.children), ref span);
        Prefetch.Cover(ref origin, ref t.poseWatchers, ref span);
        return span;
    }

    private static (nint, int) MeasurePoseSpan()
    {
        var t = new Transform();
        ref byte origin = ref Unsafe.As<int, byte>(ref t._version);
        (nint, int) span = (0, sizeof(int));
        Prefetch.Cover(ref origin, ref t._stale, ref span);
        Prefetch.Cover(ref origin, ref t.destroyed, ref span);
        Prefetch.Cover(ref origin, ref t._localPosition, ref span);
        Prefetch.Cover(ref origin, ref t._localRotation, ref span);
        return span;
    }
}
