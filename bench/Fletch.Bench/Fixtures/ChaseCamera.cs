using System.Numerics;
using Fletch.Engine;

namespace Fletch.Bench.Fixtures;

/// <summary>Follows a target from behind and above after all per-frame work, as the game's chase camera does.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0f, 4f, -8f);
    public float Sharpness = 6f;

    public override void LateUpdate()
    {
        if (Target is null) return;
        var want = Target.Position + Offset;
        float k = 1f - MathF.Exp(-Sharpness * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(Target.Position + new Vector3(0f, 0f, 6f));
    }
}
