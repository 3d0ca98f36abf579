using System.Numerics;

namespace Fletch.Engine;

// The playing side of the animator: binding, time, events, transitions and the pose. Everything
// the frame touches is allocated once when the controller is bound, so a frame allocates nothing.
public sealed partial class Animator
{
    /// <summary>One state being played: which clip, where in it, and the world's samples of that clip.</summary>
    private sealed class Playback
    {
        public int State = -1;
        public BoundClip? Clip;
        public bool Loop;
        public float Time, PrevTime;
        /// <summary>No time has passed in the state yet: events at its very start are still due.</summary>
        public bool Fresh;
        /// <summary>The clip's shared samples in the world that ticks this animator (found on the first pose).</summary>
        public ClipSamples? Samples;
    }

    private AnimatorController? _bound;
    private float[] _values = [];
    private Transform?[] _joints = [];
    private bool _jointsBound;
    private Quaternion[] _restRot = [], _tgtRot = [], _srcRot = [], _outRot = [];
    private Vector3[] _restPos = [], _tgtPos = [], _srcPos = [], _outPos = [];
    private Playback _cur = new(), _src = new();
    private bool _blending, _srcFrozen;
    private float _blendTime, _blendDuration;
    private bool _poseDirty;
    private int _stateSerial;
    /// <summary>
    /// No transition can start until a parameter or the state changes: the last check took none
    /// and the state has no transition that waits for an exit time.
    /// </summary>
    private bool _settled;
    private AnimatorSystem? _system;
    /// <summary>The world's shared copy of this rig's rest pose, found on the first pose written after binding.</summary>
    private RestPose? _rest;
    /// <summary>
    /// Set when the pose shown came from <see cref="_rest"/>'s full poses rather than
    /// <see cref="_outRot"/>: the clip and time it was sampled at, to rebuild it if a crossfade
    /// must start from it.
    /// </summary>
    private BoundClip? _shownClip;
    private float _shownTime;
    private bool _shownLoop;
    private ClipSamples? _shownSamples;

    private void EnsureBound()
    {
        if (ReferenceEquals(Controller, _bound) && (_bound is null || !_bound.IsDestroyed)) return;
        _bound = Controller is null || Controller.IsDestroyed ? null : Controller;
        _jointsBound = false;
        _blending = false;
        _settled = false;
        _system = null;
        if (_bound is null) { _values = []; _cur = new Playback(); _src = new Playback(); return; }
        var ps = _bound.Parameters;
        _values = new float[ps.Length];
        for (int i = 0; i < ps.Length; i++) _values[i] = ps[i].DefaultValue;
        int n = _bound.Joints.Length;
        _joints = new Transform?[n];
        _restRot = new Quaternion[n]; _tgtRot = new Quaternion[n]; _srcRot = new Quaternion[n]; _outRot = new Quaternion[n];
        _restPos = new Vector3[n]; _tgtPos = new Vector3[n]; _srcPos = new Vector3[n]; _outPos = new Vector3[n];
        Array.Fill(_restRot, Quaternion.Identity);
        _cur = new Playback();
        _src = new Playback();
        Enter(_cur, _bound.DefaultState);
        _stateSerial++;
    }

    private void BindJoints()
    {
        var names = _bound!.Joints;
        for (int i = 0; i < names.Length; i++)
        {
            var t = GameObject.Name == names[i] ? Transform : FindJoint(Transform, names[i]);
            _joints[i] = t;
            _restRot[i] = t?.LocalRotation ?? Quaternion.Identity;
            _restPos[i] = t?.LocalPosition ?? Vector3.Zero;
        }
        Array.Copy(_restRot, _outRot, _outRot.Length);
        Array.Copy(_restPos, _outPos, _outPos.Length);
        _rest = null;
        _shownClip = null;
        _jointsBound = true;
        _poseDirty = true;
    }

    /// <summary>Pre-order search of the descendants, not entering objects with their own animator.</summary>
    private static Transform? FindJoint(Transform parent, string name)
    {
        var children = parent.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (child.GameObject.GetComponent<Animator>() is not null) continue;
            if (child.GameObject.Name == name) return child;
            var found = FindJoint(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>One frame: advance the clocks, fire events, take a transition, write the pose.</summary>
    internal void Tick(float scaledDeltaTime, float unscaledDeltaTime, AnimatorSystem system)
    {
        EnsureBound();
        if (_bound is null) return;
        if (!ReferenceEquals(_system, system))
        {
            // Every clip the controller can play gets its shared samples now, not when first played.
            _system = system;
            system.Prepare(_bound);
        }
        if (!_jointsBound) BindJoints();

        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : scaledDeltaTime) * Speed;
        if (!(dt > 0f) || !float.IsFinite(dt)) dt = 0f;

        _cur.PrevTime = _cur.Time;
        _src.PrevTime = _src.Time;
        if (dt > 0f)
        {
            bool live = _blending && !_srcFrozen;
            if (Advance(_cur, dt)) _poseDirty = true;
            if (live && Advance(_src, dt)) _poseDirty = true;
            if (_blending) { _blendTime += dt; _poseDirty = true; }

            int serial = _stateSerial;
            FireEvents(_cur, serial);
            if (live && serial == _stateSerial) FireEvents(_src, serial);
            if (IsDestroyed || _bound is null || !ReferenceEquals(_bound, Controller)) return;
        }
        if (_blending && _blendTime >= _blendDuration) { _blending = false; _poseDirty = true; }

        if (!_settled) EvaluateTransitions();

        if (_poseDirty)
        {
            _poseDirty = false;
            WritePose();
        }
    }

    /// <summary>Moves a state's clock; true when the sampled clip time changed.</summary>
    private bool Advance(Playback p, float dt)
    {
        float before = SampleTime(p);
        p.Time += dt * StateSpeed(p);
        return SampleTime(p) != before;
    }

    private float StateSpeed(Playback p)
    {
        if (_bound is null || p.State < 0) return 0f;
        var st = _bound.States[p.State];
        float s = st.Speed;
        if (st.SpeedParameter >= 0) s *= _values[st.SpeedParameter];
        return float.IsFinite(s) && s > 0f ? s : 0f;
    }

    private static float SampleTime(Playback p)
    {
        float length = p.Clip!.Clip.Length;
        if (!p.Loop) return MathF.Min(p.Time, length);
        float t = p.Time % length;
        return t < 0f ? t + length : t;
    }

    private void Enter(Playback p, int state)
    {
        var st = _bound!.States[state];
        int variant = st.VariantParameter >= 0 ? (int)_values[st.VariantParameter] : 1;
        p.State = state;
        p.Clip = st.ClipForVariant(variant);
        p.Loop = st.Loop;
        p.Time = p.PrevTime = 0f;
        p.Fresh = true;
        p.Samples = null;
        _settled = false;
    }

    // ---- events ----

    /// <summary>Most passes of a looping clip whose events one frame replays (a long hitch).</summary>
    private const int MaxEventPassesPerFrame = 4;

    private void FireEvents(Playback p, int serial)
    {
        bool fresh = p.Fresh;
        p.Fresh = false;
        var clip = p.Clip!.Clip;
        var events = clip.Events;
        if (events.Length == 0) return;
        float a = p.PrevTime, b = p.Time;
        if (!(b > a)) return;
        float length = clip.Length;
        int first = p.Loop ? (int)MathF.Floor(a / length) : 0;
        int last = p.Loop ? (int)MathF.Floor(b / length) : 0;
        if (last - first >= MaxEventPassesPerFrame) first = last - MaxEventPassesPerFrame + 1;
        for (int pass = first; pass <= last; pass++)
        {
            float offset = pass * length;
            for (int e = 0; e < events.Length; e++)
            {
                float t = offset + events[e].Time;
                bool after = t > a || (fresh && pass == 0 && t >= a);
                if (!after || t > b) continue;
                Send(events[e].Function);
                if (serial != _stateSerial || IsDestroyed) return;
            }
        }
    }

    private void Send(string function)
    {
        try
        {
            GameObject.SendMessage(function);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Error($"Animation event '{function}' on '{Name}': {e.InnerException}");
        }
        catch (Exception e)
        {
            Log.Error($"Animation event '{function}' on '{Name}': {e}");
        }
    }

    // ---- transitions ----

    private void SetValue(int parameter, float value)
    {
        _values[parameter] = value;
        _settled = false;
    }

    private void EvaluateTransitions()
    {
        var any = _bound!.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == _cur.State && !t.CanTransitionToSelf) continue;
            if (Ready(t)) { Take(t); return; }
        }
        var own = _bound.States[_cur.State].Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Ready(own[i])) { Take(own[i]); return; }
        // Conditions read only the parameters; only exit times move with the clock.
        _settled = !_bound.WatchesClock(_cur.State);
    }

    private bool Ready(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Length; c++)
            if (!conditions[c].IsMet(_values[conditions[c].Parameter])) return false;
        return !t.HasExitTime || ExitReached(t.ExitTime);
    }

    /// <summary>
    /// A clip that plays once reaches its exit time and stays there. A looping state passes it once
    /// per loop (exit times below 1) or once at all (1 and above): the transition may only fire in
    /// the frame that crosses it, as a looping walk leaves at the same point of its stride.
    /// </summary>
    private bool ExitReached(float exitTime)
    {
        float length = _cur.Clip!.Clip.Length;
        float now = _cur.Time / length;
        if (!_cur.Loop) return now >= exitTime;
        float before = _cur.PrevTime / length;
        if (!(now > before)) return false;
        if (exitTime >= 1f) return before < exitTime && now >= exitTime;
        float k = MathF.Floor(now - exitTime);
        return k >= 0f && exitTime + k > before;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Length; c++)
            if (_bound!.Parameters[conditions[c].Parameter].Type == AnimatorControllerParameterType.Trigger)
                SetValue(conditions[c].Parameter, 0f);
        CrossFadeTo(t.To, t.Duration);
    }

    private void CrossFadeTo(int state, float duration)
    {
        if (duration > 0f && _jointsBound)
        {
            if (_blending)
            {
                // A new transition in the middle of a blend fades out of the pose shown right now.
                RebuildShownPose();
                Array.Copy(_outRot, _srcRot, _outRot.Length);
                Array.Copy(_outPos, _srcPos, _outPos.Length);
                _srcFrozen = true;
            }
            else
            {
                (_cur, _src) = (_src, _cur);
                _srcFrozen = false;
            }
            _blending = true;
            _blendTime = 0f;
            _blendDuration = duration;
        }
        else _blending = false;
        Enter(_cur, state);
        _stateSerial++;
        _poseDirty = true;
    }

    // ---- pose ----

    /// <summary>
    /// Makes <see cref="_outRot"/> and <see cref="_outPos"/> the pose shown when it came from the
    /// shared full poses: the same rest pose with the same clip sampled at the same time.
    /// </summary>
    private void RebuildShownPose()
    {
        if (_shownClip is null) return;
        Array.Copy(_restRot, _outRot, _outRot.Length);
        Array.Copy(_restPos, _outPos, _outPos.Length);
        _shownSamples!.Sample(_shownTime, _shownLoop, _shownClip.JointOfTrack, _outRot, _outPos);
        _shownClip = null;
    }

    private void Sample(Playback p, Quaternion[] rot, Vector3[] pos)
    {
        Array.Copy(_restRot, rot, rot.Length);
        Array.Copy(_restPos, pos, pos.Length);
        var clip = p.Clip!;
        p.Samples ??= _system!.SamplesOf(clip.Clip);
        p.Samples.Sample(SampleTime(p), p.Loop, clip.JointOfTrack, rot, pos);
    }

    /// <summary>
    /// Samples the pose and writes to each joint only what differs from what it holds, so a joint
    /// that keeps its pose is neither set nor marked stale. One state's pose is the world's shared
    /// full pose for this rest pose, clip and time; a crossfade's blend is made in
    /// <see cref="_outRot"/> and <see cref="_outPos"/>.
    /// </summary>
    private void WritePose()
    {
        if (!_blending)
        {
            var clip = _cur.Clip!;
            _cur.Samples ??= _system!.SamplesOf(clip.Clip);
            _rest ??= _system!.Share(_bound!, _restRot, _restPos);
            float time = SampleTime(_cur);
            var (rot, pos) = _rest.Full(clip, _cur.Samples, time, _cur.Loop);
            _shownClip = clip;
            _shownTime = time;
            _shownLoop = _cur.Loop;
            _shownSamples = _cur.Samples;
            var joints = _joints;
            for (int j = 0; j < joints.Length; j++)
            {
                var joint = joints[j];
                if (joint is null || joint.destroyed) continue;
                joint.SetNormalizedLocalPoseIfChanged(rot[j], pos[j]);
            }
            return;
        }
        _shownClip = null;
        int n = _joints.Length;
        {
            Sample(_cur, _tgtRot, _tgtPos);
            if (!_srcFrozen) Sample(_src, _srcRot, _srcPos);
            float w = _blendDuration > 0f ? Math.Clamp(_blendTime / _blendDuration, 0f, 1f) : 1f;
            for (int j = 0; j < n; j++)
            {
                _outRot[j] = Quaternion.Slerp(_srcRot[j], _tgtRot[j], w);
                _outPos[j] = Vector3.Lerp(_srcPos[j], _tgtPos[j], w);
            }
        }
        for (int j = 0; j < n; j++)
        {
            var joint = _joints[j];
            if (joint is null || joint.destroyed) continue;
            joint.SetLocalPoseIfChanged(_outRot[j], _outPos[j]);
        }
    }
}
