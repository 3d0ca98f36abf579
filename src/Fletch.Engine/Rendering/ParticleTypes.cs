using System.Numerics;

namespace Fletch.Engine;

public enum ParticleShape { Cone, Sphere, Hemisphere, Box }

/// <summary>Local: particles move with the system's object (wind around the arrow).
/// World: once emitted they stay where they are in the world (confetti, sparks).</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>How the renderer draws each particle: a camera-facing square, a camera-facing disc,
/// or a small lit cube or sphere turning with its rotation.</summary>
public enum ParticleRenderMode { Billboard, Circle, Cube, Sphere }

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each loop,
/// repeated <see cref="Cycles"/> times <see cref="Interval"/> seconds apart.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 30;
    public int Cycles = 1;
    public float Interval = 0.01f;
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    /// <summary>The colour of this frame (start colour through the colour-over-life tint).</summary>
    public Color Color;
    public float StartSize;
    /// <summary>The size of this frame, world units.</summary>
    public float Size;
    /// <summary>Degrees; a billboard turns about the view axis, a cube about <see cref="Axis"/>.</summary>
    public float Rotation;
    public float AngularVelocity;
    public Vector3 Axis;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
