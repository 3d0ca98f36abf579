/*
 * Rocks both upper arms in opposite directions from a sine of game time; the joints are looked up
 * once in Start, and a missing one is skipped.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Fixtures;

/// <summary>Swings a bench stickman's arms, so every frame moves bones.</summary>
public sealed class BenchSwing : Behaviour
{
    public float Phase;
    private Transform? _armL, _armR;

    public override void Start()
    {
        _armL = Transform.FindDeep(StickmanJoints.UpperArmL);
        _armR = Transform.FindDeep(StickmanJoints.UpperArmR);
    }

    public override void Update()
    {
        // Swings within ±40 degrees, one cycle about every 1.57 s; Phase, in radians, keeps
        // figures out of step.
        float a = MathF.Sin(Time.GameTime * 4f + Phase) * 40f;
        if (_armL is not null) _armL.LocalEulerAngles = new Vector3(a, 0f, -20f);
        if (_armR is not null) _armR.LocalEulerAngles = new Vector3(-a, 0f, 20f);
    }
}
