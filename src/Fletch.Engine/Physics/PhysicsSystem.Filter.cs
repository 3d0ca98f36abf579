using Jitter2.Collision;

namespace Fletch.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>The composite broad-phase filter: triggers push nothing, the layer matrix, joined bodies.</summary>
    private sealed class BroadPhaseFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (!Physics.LayersCollide(a.Layer, b.Layer)) return false;
            if (system._ignoredBodyPairs.Count > 0 && system._ignoredBodyPairs.ContainsKey(PairKey(a.BodyId, b.BodyId))) return false;
            return true;
        }
    }
}
