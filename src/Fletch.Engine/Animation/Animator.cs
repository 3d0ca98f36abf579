using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the joints found by name among this object's
/// descendants (the object itself included; the search does not enter objects that carry another
/// animator, so a stickman carried in a tower keeps its own joints). Parameters are set by name;
/// a name the controller does not define is ignored. The animator system advances every enabled
/// animator once per frame, after tweens (step 6 of the frame), on scaled or real time.
/// <para>
/// Parameter kinds are lenient in one way: a bool call on a trigger sets or clears it, and a
/// trigger call on a bool sets it true (clears it on reset), so a name used both ways by the game
/// code works. A float call on an int parameter rounds; an int call on a float sets it. Other
/// mismatches are ignored.
/// </para>
/// <para>
/// Once a transition starts, the target is reported as the current state (the old one fades out
/// underneath), so that a guard such as "is this state playing already" sees the state it just
/// asked for.
/// </para>
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>The state machine to play (an asset shared by many animators).</summary>
    public AnimatorController? Controller;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Kept for scene data: the clips of this project animate the rig in place, so no
    /// motion is taken from them to move the object, whichever value this has.</summary>
    public bool ApplyRootMotion;

    /// <summary>Playback speed of the whole animator (not stored in scene data). Negative counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    internal int systemSlot = -1;

    public override void OnEnable() => World.Current?.AnimatorSystem.Add(this);

    public override void OnDisable() => World.Current?.AnimatorSystem.Remove(this);

    // ---- parameters ----

    public bool HasParameter(string name) => Param(name) >= 0;

    public void SetTrigger(string name)
    {
        int i = Param(name);
        if (i >= 0 && IsBoolLike(i)) SetValue(i, 1f);
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name);
        if (i >= 0 && IsBoolLike(i)) SetValue(i, 0f);
    }

    public void SetBool(string name, bool value)
    {
        int i = Param(name);
        if (i >= 0 && IsBoolLike(i)) SetValue(i, value ? 1f : 0f);
    }

    public bool GetBool(string name)
    {
        int i = Param(name);
        return i >= 0 && IsBoolLike(i) && _values[i] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        int i = Param(name);
        if (i < 0) return;
        var type = _bound!.Parameters[i].Type;
        if (type == AnimatorControllerParameterType.Float) SetValue(i, value);
        else if (type == AnimatorControllerParameterType.Int && float.IsFinite(value)) SetValue(i, MathF.Round(value));
    }

    public float GetFloat(string name)
    {
        int i = Param(name);
        return i >= 0 && !IsBoolLike(i) ? _values[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Param(name);
        if (i >= 0 && !IsBoolLike(i)) SetValue(i, value);
    }

    public int GetInteger(string name)
    {
        int i = Param(name);
        return i >= 0 && !IsBoolLike(i) ? (int)_values[i] : 0;
    }

    private int Param(string name)
    {
        EnsureBound();
        return _bound is null || name is null ? -1 : _bound.FindParameter(name);
    }

    private bool IsBoolLike(int i) => _bound!.Parameters[i].Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    // ---- state ----

    /// <summary>The state of the base layer (the only layer; any layer index reads it).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if (_bound is null || _cur.Clip is null) return default;
        var st = _bound.States[_cur.State];
        float length = _cur.Clip.Clip.Length;
        return new AnimatorStateInfo(st.Name, st.Tag, _cur.Time / length, length, _cur.Loop, StateSpeed(_cur));
    }

    /// <summary>The clip the current state plays (the variant picked on entry), or null without a controller.</summary>
    public AnimationClip? CurrentClip
    {
        get { EnsureBound(); return _cur.Clip?.Clip; }
    }

    /// <summary>True while a crossfade into the current state is still blending.</summary>
    public bool IsInTransition(int layerIndex) => _blending;

    /// <summary>Jumps to a state at once, without a blend. An unknown name is logged and ignored.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        EnsureBound();
        if (_bound is null) return;
        int s = _bound.FindState(stateName);
        if (s < 0) { Log.Warning($"Animator on '{Name}': no state '{stateName}'."); return; }
        _blending = false;
        Enter(_cur, s);
        _cur.Time = _cur.PrevTime = MathF.Max(0f, normalizedTime) * _cur.Clip!.Clip.Length;
        _stateSerial++;
        _poseDirty = true;
    }

    /// <summary>Blends into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        EnsureBound();
        if (_bound is null) return;
        int s = _bound.FindState(stateName);
        if (s < 0) { Log.Warning($"Animator on '{Name}': no state '{stateName}'."); return; }
        CrossFadeTo(s, duration);
    }

    /// <summary>Finds the joints again (after the rig was rebuilt or replaced); their current
    /// local pose becomes the rest pose for joints a clip leaves alone.</summary>
    public void Rebind()
    {
        EnsureBound();
        if (_bound is not null) BindJoints();
    }

    /// <summary>Number of the controller's joints found on this object (for diagnostics).</summary>
    public int BoundJointCount
    {
        get
        {
            int n = 0;
            foreach (var j in _joints) if (j is not null) n++;
            return n;
        }
    }
}
