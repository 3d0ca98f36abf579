using System.Numerics;
using System.Runtime.Intrinsics;

namespace Fletch.Engine;

/// <summary>
/// Exact comparisons of poses: the same bits, so −0 differs from +0 and a NaN equals itself. A
/// write skipped because its value has the same bits leaves every later sum as it was.
/// </summary>
public static class Bits
{
    public static bool Same(Quaternion a, Quaternion b) =>
        Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());

    public static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
