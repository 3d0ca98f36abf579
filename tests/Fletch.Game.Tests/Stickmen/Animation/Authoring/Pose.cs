using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation.Authoring;

/// <summary>
/// One key pose of the stickman: local Euler angles per joint (degrees; joints left out stay at
/// the rest rotation), an extra lift of the hips above the grounded height, and whether to stand
/// the figure on the ground and lay its feet flat. Angles follow the rig: on a hanging limb
/// -x swings forward and +z swings toward +x; a knee bends with +x, an elbow with -x; the
/// spine and head bend forward with +x, lean left with +z and turn right with +y.
/// </summary>
public sealed class Pose
{
    public readonly Dictionary<string, Vector3> Angles = new();

    /// <summary>Hips raised by this much above the height that puts the lower foot on the ground.</summary>
    public float Lift;

    /// <summary>Stand on the ground: the hips height comes from the legs.</summary>
    public bool Grounded = true;

    /// <summary>Hips position when not grounded (rig units, model space).</summary>
    public Vector3 HipsPosition = new(0, StickmanRig.HipsHeight, 0);

    public Pose Set(string joint, float x, float y = 0, float z = 0)
    {
        Angles[joint] = new Vector3(x, y, z);
        return this;
    }

    public Pose Clone()
    {
        var p = new Pose { Lift = Lift, Grounded = Grounded, HipsPosition = HipsPosition };
        foreach (var (k, v) in Angles) p.Angles[k] = v;
        return p;
    }

    /// <summary>The same pose for the other side: left and right swap, turns and leans flip.</summary>
    public Pose Mirror()
    {
        var p = new Pose { Lift = Lift, Grounded = Grounded, HipsPosition = HipsPosition with { X = -HipsPosition.X } };
        foreach (var (k, v) in Angles)
        {
            string name = k.EndsWith(".L") ? k[..^2] + ".R" : k.EndsWith(".R") ? k[..^2] + ".L" : k;
            p.Angles[name] = new Vector3(v.X, -v.Y, -v.Z);
        }
        return p;
    }
}
