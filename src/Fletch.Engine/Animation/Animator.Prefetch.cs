using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fletch.Engine;

// Hints for the animator system's pass over a crowd: each animator's fields, joint list and
// joints lie scattered through the heap, and a pass that waits for each cache miss in turn spends
// most of its time waiting. The system asks for them a few animators ahead, in three steps, each
// reading only what the step before it has brought in.
public sealed partial class Animator
{
    /// <summary>Three animators ahead: the animator's own fields.</summary>
    internal void PrefetchFields()
        => Prefetch.Bytes(ref Unsafe.AddByteOffset(ref Unsafe.As<bool, byte>(ref _jointsBound), FieldSpan.Start), FieldSpan.Length);

    /// <summary>Two ahead: its joint list and current state (their references are in its fields).</summary>
    internal void PrefetchJointList()
    {
        var joints = _joints;
        if (joints.Length > 0) Prefetch.Bytes(ref MemoryMarshal.GetArrayDataReference(joints), joints.Length * IntPtr.Size);
        Prefetch.Bytes(ref _cur.Time, sizeof(float));
    }

    /// <summary>Next: the pose of every joint it will write.</summary>
    internal void PrefetchJoints()
    {
        if (!_jointsBound) return;
        var joints = _joints;
        for (int j = 0; j < joints.Length; j++) joints[j]?.PrefetchPose();
    }

    /// <summary>The fields a frame reads, as the runtime laid them out, from <see cref="_jointsBound"/>.</summary>
    private static readonly (nint Start, int Length) FieldSpan = MeasureFieldSpan();

    private static (nint, int) MeasureFieldSpan()
    {
        var a = new Animator();
        ref byte origin = ref Unsafe.As<bool, byte>(ref a._jointsBound);
        (nint, int) span = (0, 1);
        Prefetch.Cover(ref origin, ref a.Controller, ref span);
        Prefetch.Cover(ref origin, ref a._bound, ref span);
        Prefetch.Cover(ref origin, ref a._values, ref span);
        Prefetch.Cover(ref origin, ref a._joints, ref span);
        Prefetch.Cover(ref origin, ref a._cur, ref span);
        Prefetch.Cover(ref origin, ref a._src, ref span);
        Prefetch.Cover(ref origin, ref a._system, ref span);
        Prefetch.Cover(ref origin, ref a._rest, ref span);
        Prefetch.Cover(ref origin, ref a._shownClip, ref span);
        Prefetch.Cover(ref origin, ref a._shownSamples, ref span);
        Prefetch.Cover(ref origin, ref a._shownTime, ref span);
        Prefetch.Cover(ref origin, ref a._shownLoop, ref span);
        Prefetch.Cover(ref origin, ref a.UpdateMode, ref span);
        Prefetch.Cover(ref origin, ref a._stateSerial, ref span);
        Prefetch.Cover(ref origin, ref a._blending, ref span);
        Prefetch.Cover(ref origin, ref a._srcFrozen, ref span);
        Prefetch.Cover(ref origin, ref a._poseDirty, ref span);
        Prefetch.Cover(ref origin, ref a._settled, ref span);
        return span;
    }
}
