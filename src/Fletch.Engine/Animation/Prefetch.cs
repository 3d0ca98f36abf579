using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Fletch.Engine;

/// <summary>
/// Asks the processor to start loading memory that a loop will read a little later, so that a
/// pass over objects scattered through the heap (a crowd's animators and their joints) waits for
/// several cache misses at once instead of one after another. Only a hint: it changes no value,
/// and where the processor has no such instruction it does nothing.
/// </summary>
/// <remarks>
/// The address of a field of a heap object is taken without pinning it. Should the collector move
/// the object in between, the hint loads the old place, which is harmless: a prefetch never faults.
/// </remarks>
internal static class Prefetch
{
    /// <summary>The cache lines holding <paramref name="bytes"/> bytes from <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Bytes<T>(ref T start, int bytes)
    {
        if (!Sse.IsSupported || bytes <= 0) return;
        byte* p = (byte*)Unsafe.AsPointer(ref start);
        byte* last = p + bytes - 1;
        for (; p <= last; p += 64) Sse.Prefetch0(p);
        // A range not starting on a line boundary ends on one more line than the steps reach.
        Sse.Prefetch0(last);
    }

    /// <summary>
    /// Widens <paramref name="span"/> (offsets from <paramref name="origin"/>, a field of the same
    /// object) to cover <paramref name="field"/>: how a type finds where the runtime put the fields
    /// a loop reads.
    /// </summary>
    public static void Cover<T>(ref byte origin, ref T field, ref (nint Start, int Length) span)
    {
        nint at = Unsafe.ByteOffset(ref origin, ref Unsafe.As<T, byte>(ref field));
        nint lo = Math.Min(span.Start, at);
        nint hi = Math.Max(span.Start + span.Length, at + Unsafe.SizeOf<T>());
        span = (lo, (int)(hi - lo));
    }
}
