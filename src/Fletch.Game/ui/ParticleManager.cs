using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Drops a pair of particle effects on both sides of an object: two copies of a template,
/// parented to the object 2.3 units to its left and right (in its own axes and scale). The
/// template plays and removes its copies. An entry point for scene bindings.
/// </summary>
public class ParticleManager : Behaviour
{
    public const float SideOffset = 2.3f;
    public const float HeightOffset = 0.5f;

    public static ref ParticleManager? Instance => ref Singleton.Slot<ParticleManager>();
    public Transform? _Particle;
    public float _ZPosOffset;

    public override void Awake() => Singleton.Claim(ref Instance, this);

    public void SpawnParticle(Transform parent)
    {
        if (!_Particle || !parent) return;
        var left = TemplatePool.Take(_Particle.GameObject, parent).Transform;
        var right = TemplatePool.Take(_Particle.GameObject, parent).Transform;
        left.LocalPosition = new Vector3(-SideOffset, HeightOffset, _ZPosOffset);
        right.LocalPosition = new Vector3(SideOffset, HeightOffset, _ZPosOffset);
        left.GameObject.SetActive(true);
        right.GameObject.SetActive(true);
    }
}
