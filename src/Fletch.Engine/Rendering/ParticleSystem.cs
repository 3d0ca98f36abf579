using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Emits, moves and retires particles; the renderer draws <see cref="Particles"/>. It simulates in
/// its own per-frame hook on scaled game time (or unscaled with <see cref="UseUnscaledTime"/>), so
/// effects slow down with the game. Randomness comes from the system's own generator, seeded from
/// <see cref="Seed"/> or, when that is 0, from the global <see cref="Rand"/> at the first play:
/// the same scene and seed replay the same particles without disturbing the game's own draws.
/// <para>
/// Showing the object plays the system from the start when <see cref="PlayOnAwake"/> is set; hiding
/// it stops the system and removes its particles.
/// </para>
/// </summary>
public sealed class ParticleSystem : Behaviour, IFieldChecks, IReusable
{
    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private float _loopTime;
    private float _emitCarry;
    private int[] _burstsFired = [];
    private uint _rng;

    // ---- main ----
    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Length of one loop, seconds; a system that does not loop stops emitting after it.</summary>
    public float Duration = 5f;
    public FloatRange StartLifetime = 1f;
    public FloatRange StartSpeed = 5f;
    public FloatRange StartSize = 0.2f;
    public FloatRange StartRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity = 0f;
    public Color StartColor = Color.White;
    /// <summary>When not empty, each particle takes one of these at random instead of <see cref="StartColor"/>.</summary>
    public List<Color> StartColors = new();
    /// <summary>Multiple of 9.81 world units per second squared, downward in world space.</summary>
    public float GravityModifier;
    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public int MaxParticles = 1000;
    public bool UseUnscaledTime;
    /// <summary>0: seeded from the global generator at the first play.</summary>
    public int Seed;

    // ---- emission ----
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();

    // ---- shape (local space of the object; the cone and box emit along +z) ----
    public ParticleShape Shape = ParticleShape.Cone;
    /// <summary>Cone half-angle, degrees.</summary>
    public float ShapeAngle = 25f;
    public float ShapeRadius = 1f;
    public Vector3 ShapeBoxSize = Vector3.One;

    // ---- over lifetime ----
    public bool ColorOverLifetime;
    /// <summary>Multiplies the start colour at the end of life (the default fades out).</summary>
    public Color EndTint = new(1f, 1f, 1f, 0f);
    /// <summary>Size at the end of life, as a multiple of the start size.</summary>
    public float EndSizeScale = 1f;

    // ---- rendering ----
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    public bool Unlit = true;

    /// <summary>
    /// How many particles the settings can keep alive at once: the steady rate over the longest
    /// lifetime plus every burst. The buffer is sized to this at once, so a system does not grow
    /// (and allocate) again and again while it fills up.
    /// </summary>
    private int ExpectedPeak()
    {
        float peak = MathF.Max(0f, EmissionRate) * MathF.Max(0f, StartLifetime.Max) + 4f;
        foreach (var b in Bursts) if (b is not null) peak += Math.Max(0, b.Count) * (float)(b.Interval > 0f ? Math.Max(1, b.Cycles) : 1);
        return (int)MathF.Min(MathF.Ceiling(peak), int.MaxValue / 2);
    }

    /// <summary>The live particles, in simulation space (see <see cref="SimulationSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Playing: emitting now or until stopped (a non-looping system stops after its duration).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current loop.</summary>
    public float PlaybackTime => _loopTime;

    public override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    public override void OnDisable()
    {
        _playing = false;
        _count = 0;
    }

    public override void Update()
    {
        if (!_playing && _count == 0) return;
        Simulate(UseUnscaledTime ? global::Fletch.Engine.Time.UnscaledDeltaTime : global::Fletch.Engine.Time.DeltaTime);
    }

    /// <summary>Starts emitting from the beginning of the loop, keeping the particles already out.
    /// Child systems play too unless <paramref name="withChildren"/> is false.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (!withChildren || !IsAttached) return;
        foreach (var child in GameObject.GetComponentsInChildren<ParticleSystem>())
            if (child != this) child.PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        StopSelf(clear);
        if (!withChildren || !IsAttached) return;
        foreach (var child in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (child != this) child.StopSelf(clear);
    }

    public void Clear() => _count = 0;

    /// <summary>
    /// Sizes the particle buffer for the settings now (at load, for a system that first plays later
    /// in the level), so that its first play does not allocate.
    /// </summary>
    public void ReserveParticles()
    {
        int peak = Math.Clamp(ExpectedPeak(), 1, Math.Max(1, MaxParticles));
        if (_particles.Length < peak) Array.Resize(ref _particles, peak);
        // The bursts' fired counts too, so that the first play of a pooled copy allocates nothing.
        if (_burstsFired.Length != Bursts.Count) _burstsFired = new int[Bursts.Count];
    }

    /// <summary>
    /// A reused copy draws its own seed on its first play, as a new copy would; the particle buffer
    /// stays, sized for the settings already when the pool makes the copy.
    /// </summary>
    void IReusable.ResetForReuse()
    {
        ReserveParticles();
        _rng = 0;
        _count = 0;
        _playing = false;
        _loopTime = 0f;
        _emitCarry = 0f;
    }

    private void PlaySelf()
    {
        if (_rng == 0) _rng = Seed != 0 ? (uint)Seed : (Rand.NextUInt() | 1u);
        _playing = true;
        _loopTime = 0f;
        _emitCarry = 0f;
        if (_burstsFired.Length != Bursts.Count) _burstsFired = new int[Bursts.Count];
        else Array.Clear(_burstsFired);
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="MaxParticles"/>), playing or not.</summary>
    public void Emit(int count)
    {
        if (_rng == 0) _rng = Seed != 0 ? (uint)Seed : (Rand.NextUInt() | 1u);
        for (int i = 0; i < count && _count < MaxParticles; i++) EmitOne();
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves the particles,
    /// retires the dead, then emits what the rate and the bursts call for.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt)) return;
        Age(dt);
        if (!_playing) return;

        float emitDt = Looping ? dt : MathF.Min(dt, MathF.Max(0f, Duration - _loopTime));
        _emitCarry += MathF.Max(0f, EmissionRate) * emitDt;
        // The small allowance keeps float rounding (60 × 1/60 s summing to 0.99999) from losing a particle.
        int n = (int)(_emitCarry + 1e-4f);
        _emitCarry = MathF.Max(0f, _emitCarry - n);
        if (n > 0) Emit(n);

        _loopTime += dt;
        FireBursts();
        float duration = MathF.Max(Duration, 1e-3f);
        if (_loopTime >= duration)
        {
            if (Looping)
            {
                while (_loopTime >= duration) _loopTime -= duration;
                Array.Clear(_burstsFired);
                FireBursts();
            }
            else
            {
                _loopTime = duration;
                _playing = false;
            }
        }
    }

    private void FireBursts()
    {
        if (_burstsFired.Length != Bursts.Count) Array.Resize(ref _burstsFired, Bursts.Count);
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst is null || _burstsFired[b] >= Math.Max(1, burst.Cycles) || !(burst.Time <= _loopTime)) continue;
            int due = DueCycles(burst, _loopTime);
            if (due <= _burstsFired[b]) continue;
            // All cycles due by now at once: one emission, however many there are.
            long particles = (long)(due - _burstsFired[b]) * Math.Max(0, burst.Count);
            _burstsFired[b] = due;
            Emit((int)Math.Min(particles, MaxParticles));
        }
    }

    public FieldFault? CheckFields()
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b is null) continue;
            if (!float.IsFinite(b.Time)) return new FieldFault($"Bursts[{i}].Time", "expected a finite number");
            if (b.Cycles > 1 && !(b.Interval > 0f && float.IsFinite(b.Interval)))
                return new FieldFault($"Bursts[{i}].Interval", $"{b.Cycles} cycles need an interval above 0 seconds between them");
        }
        return null;
    }

    /// <summary>
    /// How many of the burst's cycles are due <paramref name="time"/> seconds into the loop (its
    /// first one is). An interval that is not above 0 cannot space cycles apart: such a burst
    /// fires once.
    /// </summary>
    private static int DueCycles(ParticleBurst burst, float time)
    {
        int cycles = Math.Max(1, burst.Cycles);
        if (!(burst.Interval > 0f) || cycles == 1) return 1;
        double estimate = Math.Floor((time - burst.Time) / (double)burst.Interval) + 1;
        int due = (int)Math.Clamp(estimate, 1, cycles);
        // Settle rounding the way the cycle times themselves are computed.
        while (due > 1 && !(burst.Time + (due - 1) * burst.Interval <= time)) due--;
        while (due < cycles && burst.Time + due * burst.Interval <= time) due++;
        return due;
    }

    private void Age(float dt)
    {
        if (_count == 0) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && IsAttached)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            ApplyOverLifetime(ref p);
        }
    }

    private void ApplyOverLifetime(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Color = ColorOverLifetime ? p.StartColor * Color.LerpUnclamped(Color.White, EndTint, t) : p.StartColor;
        p.Size = p.StartSize * (1f + (EndSizeScale - 1f) * t);
    }

    private void EmitOne()
    {
        if (_particles.Length <= _count)
            Array.Resize(ref _particles, Math.Clamp(Math.Max(ExpectedPeak(), _particles.Length * 2), 1, Math.Max(1, MaxParticles)));
        SampleShape(out var pos, out var dir);
        float speed = StartSpeed.Lerp(Next());
        if (SimulationSpace == ParticleSimulationSpace.World && IsAttached)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        var color = StartColors.Count > 0 ? StartColors[(int)(Next() * StartColors.Count) % StartColors.Count] : StartColor;
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            StartColor = color,
            StartSize = StartSize.Lerp(Next()),
            Rotation = StartRotation.Lerp(Next()),
            AngularVelocity = AngularVelocity.Lerp(Next()),
            Axis = UnitVector(),
            Lifetime = MathF.Max(1e-4f, StartLifetime.Lerp(Next())),
        };
        ApplyOverLifetime(ref p);
        _particles[_count++] = p;
    }

    private void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = UnitVector();
                if (Shape == ParticleShape.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                pos = dir * ShapeRadius * MathF.Cbrt(Next());
                break;
            case ParticleShape.Box:
                pos = new Vector3((Next() - 0.5f) * ShapeBoxSize.X, (Next() - 0.5f) * ShapeBoxSize.Y, (Next() - 0.5f) * ShapeBoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                // A point on the base disc; the further out, the more its direction leans out,
                // up to the cone's half-angle at the rim.
                float a = Next() * MathF.Tau, f = MathF.Sqrt(Next());
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                pos = new Vector3(ca * f * ShapeRadius, sa * f * ShapeRadius, 0f);
                float tilt = ShapeAngle * (MathF.PI / 180f) * (ShapeRadius > 1e-5f ? f : Next());
                dir = new Vector3(MathF.Sin(tilt) * ca, MathF.Sin(tilt) * sa, MathF.Cos(tilt));
                break;
            }
        }
    }

    private Vector3 UnitVector()
    {
        float z = Next() * 2f - 1f, a = Next() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>xorshift32, in [0, 1).</summary>
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
