using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Advances every enabled animator once per frame in step 6, after the tweens, so that a pose is
/// final before the after-per-frame hooks read it. Animators add themselves when enabled and
/// leave when disabled; leaving during the pass only blanks the slot, which is compacted after.
/// </summary>
public sealed class AnimatorSystem : IWorldSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;
    private readonly Dictionary<AnimationClip, ClipSamples> _samples = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RestPose> _restPoses = new(RestPose.Comparer.Instance);
    private readonly HashSet<RestPose>.AlternateLookup<RestPose.Key> _restPoseLookup;

    public AnimatorSystem() => _restPoseLookup = _restPoses.GetAlternateLookup<RestPose.Key>();

    /// <summary>Number of enabled animators.</summary>
    public int Count => _animators.Count - _holes;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0 && a.systemSlot < _animators.Count && ReferenceEquals(_animators[a.systemSlot], a)) return;
        a.systemSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int s = a.systemSlot;
        a.systemSlot = -1;
        if (s < 0 || s >= _animators.Count || !ReferenceEquals(_animators[s], a)) return;
        _animators[s] = null;
        _holes++;
    }

    public void Frame()
    {
        // A pause stops the characters too, also those that play on real time (a hit reaction).
        float scaled = Time.FrameDeltaTime, unscaled = Time.Paused ? 0f : Time.UnscaledDeltaTime;
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            // Hints only (see Animator.Prefetch): the crowd's memory is asked for a few animators ahead.
            if (i + 3 < n) _animators[i + 3]?.PrefetchFields();
            if (i + 2 < n) _animators[i + 2]?.PrefetchJointList();
            if (i + 1 < n) _animators[i + 1]?.PrefetchJoints();
            var a = _animators[i];
            if (a is null) continue;
            try
            {
                a.Tick(scaled, unscaled, this);
            }
            catch (Exception e)
            {
                Log.Error($"Animator on '{a.Name}': {e}");
            }
        }
        if (_holes > 0) Compact();
    }

    /// <summary>Makes the shared samples of every clip the controller's states play.</summary>
    internal void Prepare(AnimatorController controller)
    {
        foreach (var state in controller.States)
            foreach (var clip in state.Clips)
                SamplesOf(clip.Clip);
    }

    /// <summary>The samples of <paramref name="clip"/> that this world's animators share.</summary>
    internal ClipSamples SamplesOf(AnimationClip clip)
    {
        if (!_samples.TryGetValue(clip, out var samples)) _samples[clip] = samples = new ClipSamples(clip);
        return samples;
    }

    /// <summary>
    /// The world's rest pose equal bit for bit to the one in <paramref name="rotations"/> and
    /// <paramref name="positions"/> (a copy of them made when the world has none yet): the
    /// animators of a template's copies share one. Finding it allocates nothing.
    /// </summary>
    internal RestPose Share(AnimatorController controller, Quaternion[] rotations, Vector3[] positions)
    {
        var key = new RestPose.Key(controller, rotations, positions);
        if (_restPoseLookup.TryGetValue(key, out var shared)) return shared;
        _restPoseLookup.Add(key);
        _restPoseLookup.TryGetValue(key, out shared);
        shared!.MakeBuffers();
        return shared;
    }

    /// <summary>
    /// Clips the old scene played may be gone from the asset cache; animators that stay find theirs
    /// again. Rest poses are kept by the animators that use them; new ones start a new set.
    /// </summary>
    public void SceneLoaded(Scene scene)
    {
        _samples.Clear();
        _restPoses.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.systemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
