using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Switches a stickman's body between animated (kinematic limbs, joints free, animator on) and
/// physical (dynamic limbs, joints connected, animator off), and flings it when an enemy is
/// knocked down; the flung stickman is deactivated 4 s later. The stickman's colliders share one
/// collision group, so its limbs never collide with each other.
/// </summary>
public class RagdollController : Behaviour
{
    public List<Rigidbody> _ChildRBs = new();
    public List<ConfigurableJoint> _ChildJoints = new();
    private List<Rigidbody?> _ConnectedRBForJoints = new();
    private Animator? _Anim;
    public bool _ActivateAtStart;
    private bool _RagdollActivated;

    /// <summary>True while the body is physical (limp).</summary>
    public bool IsRagdollActive => _RagdollActivated;

    public override void Start()
    {
        _ChildRBs = new List<Rigidbody>(GetComponentsInChildren<Rigidbody>(includeInactive: true));
        _ChildJoints = new List<ConfigurableJoint>(GetComponentsInChildren<ConfigurableJoint>(includeInactive: true));
        foreach (var joint in _ChildJoints) _ConnectedRBForJoints.Add(joint.ConnectedBody);
        _Anim = GetComponentInChildren<Animator>(includeInactive: true);
        // The limbs overlap at the joints and the hips: left to collide, a limp body fights itself
        // (and each deep overlap is a slow contact test). Nothing of the stickman touches the rest of it.
        int group = Physics.NewCollisionGroup();
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) c.CollisionGroup = group;
        if (_ActivateAtStart)
        {
            _RagdollActivated = false;
            ActivateRagdoll();
        }
        else
        {
            _RagdollActivated = true;
            DeactivatRagdoll();
        }
    }

    /// <summary>Makes the body physical: joints reconnected to their recorded bodies, limbs dynamic.</summary>
    public void ActivateRagdoll()
    {
        if (_RagdollActivated) return;
        if (_Anim) _Anim.Enabled = false;
        _RagdollActivated = true;
        // Joints and recorded bodies come in pairs; a mismatch is a fault of the scene data.
        int n = Math.Min(_ChildJoints.Count, _ConnectedRBForJoints.Count);
        for (int i = 0; i < n; i++) _ChildJoints[i].ConnectedBody = _ConnectedRBForJoints[i];
        foreach (var rb in _ChildRBs) rb.IsKinematic = false;
    }

    /// <summary>Makes the body animated again: joints disconnected, limbs kinematic.</summary>
    public void DeactivatRagdoll()
    {
        if (!_RagdollActivated) return;
        if (_Anim) _Anim.Enabled = true;
        _RagdollActivated = false;
        foreach (var joint in _ChildJoints) joint.ConnectedBody = null;
        foreach (var rb in _ChildRBs) rb.IsKinematic = true;
    }

    /// <summary>Flings every body part along <paramref name="dir"/> with 0.75 to 1.25 of <paramref name="force"/>, then deactivates the stickman 4 s later.</summary>
    public void ApplyForceToRoot(Vector3 dir, float force)
    {
        foreach (var rb in _ChildRBs) rb.AddForce(dir * force * Rand.Range(0.75f, 1.25f), ForceMode.Impulse);
        Invoke(nameof(DisableSelf), 4f);
    }

    public void DisableSelf() => GameObject.SetActive(false);
}
