using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Copies of one template, handed out and taken back instead of made and destroyed, so effects,
/// pop-ups and pickups that come and go all level allocate nothing once the pool holds enough.
/// A copy handed out is as a new copy of the template would be: the template's local pose, active
/// flags, enabled flags and stored fields (see <see cref="FieldReset"/>), no tweens, no timed
/// sequences, and its behaviours get Awake, OnEnable and Start again (they got OnDisable and
/// OnDestroy when it came back). Components with state of their own reset it through
/// <see cref="IReusable"/>. Idle copies wait, inactive, under one inactive holder object of the
/// scene, so a parent that goes away does not take them along. Pools belong to the running world;
/// copies of a scene that was unloaded are dropped.
/// </summary>
public sealed class TemplatePool
{
    private readonly GameObject _template;
    private readonly Stack<PooledCopy> _idle = new();

    private TemplatePool(GameObject template) => _template = template;

    /// <summary>Copies waiting to be handed out.</summary>
    public int IdleCount => _idle.Count;

    /// <summary>The running world's pool of <paramref name="template"/>.</summary>
    public static TemplatePool For(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        var pools = world.TemplatePools;
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new TemplatePool(template);
        return pool;
    }

    /// <summary>
    /// Turns pooling off or on in the running world: off, <see cref="Take(GameObject, Vector3, Quaternion, Transform?)"/>
    /// makes a new copy and <see cref="Return"/> destroys it (to compare a game with and without pools).
    /// </summary>
    public static void SetPooling(bool on)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        world.PoolingOff = !on;
    }

    private static bool Pooling => World.Current is { PoolingOff: false };

    /// <summary>Like <c>Instantiate(template, position, rotation, parent)</c>, from the pool.</summary>
    public static GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Pooling ? For(template).Take(parent, position, rotation) : EngineObject.Instantiate(template, position, rotation, parent);

    /// <summary>Like <c>Instantiate(template, parent)</c>: the template's local pose under <paramref name="parent"/>.</summary>
    public static GameObject Take(GameObject template, Transform? parent)
        => Pooling ? For(template).Take(parent, null, null) : EngineObject.Instantiate(template, parent);

    /// <summary>
    /// Gives a copy back to its pool at the end of this frame, or <paramref name="seconds"/> of game
    /// time later; an object no pool made is destroyed, as <see cref="EngineObject.Destroy(EngineObject?, float)"/> would.
    /// </summary>
    public static void Return(GameObject? obj, float seconds = 0f)
    {
        if (!EngineObject.Exists(obj)) return;
        var mark = obj!.GetComponent<PooledCopy>();
        if (mark?.pool is null || mark.idle)
        {
            if (mark is null) EngineObject.Destroy(obj, seconds);
            return;
        }
        if (!obj.ActiveInHierarchy) { mark.pool.Return(mark); return; }
        float due = Time.GameTime + MathF.Max(0f, seconds);
        if (float.IsNaN(mark.returnAt) || due < mark.returnAt) mark.returnAt = due;
    }

    /// <summary>Makes copies until <paramref name="count"/> wait in the pool (at load, so play does not make them).</summary>
    public static void Reserve(GameObject template, int count)
    {
        if (!Pooling) return;
        var pool = For(template);
        while (pool._idle.Count < count) pool._idle.Push(pool.Make());
    }

    private GameObject Take(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        PooledCopy? copy = null;
        while (_idle.TryPop(out var c))
            if (EngineObject.Exists(c) && EngineObject.Exists(c.GameObject)) { copy = c; break; }
        copy ??= Make();
        Reset(copy);
        copy.idle = false;
        var go = copy.GameObject;
        var t = go.Transform;
        t.SetParent(parent, worldPositionStays: false);
        if (position is { } p) t.Position = p;
        if (rotation is { } r) t.Rotation = r;
        go.SetActive(_template.ActiveSelf);
        return go;
    }

    internal void Return(PooledCopy copy)
    {
        if (copy.idle || !EngineObject.Exists(copy)) return;
        var go = copy.GameObject;
        copy.returnAt = float.NaN;
        go.SetActive(false);
        Lifecycle.RetireForReuse(go);
        KillTweens(go);
        go.Transform.SetParent(Holder().Transform, worldPositionStays: false);
        copy.idle = true;
        _idle.Push(copy);
    }

    /// <summary>A new copy, asleep under the holder, with its pairs for the reset.</summary>
    private PooledCopy Make()
    {
        var go = EngineObject.Instantiate(_template, Holder().Transform);
        go.SetActive(false);
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var objects = new List<(GameObject, GameObject)>();
        var components = new List<(Component, Component)>();
        Pair(_template, go, map, objects, components);
        var mark = go.AddComponent<PooledCopy>();
        mark.pool = this;
        mark.map = map;
        mark.objects = objects.ToArray();
        mark.components = components.ToArray();
        mark.idle = true;
        foreach (var (_, c) in mark.components)
            if (c is IReusable r) r.ResetForReuse();
        return mark;
    }

    /// <summary>Walks the template and its copy side by side (the copy has the same shape, minus destroyed components).</summary>
    private static void Pair(GameObject src, GameObject dst, Dictionary<EngineObject, EngineObject> map,
        List<(GameObject, GameObject)> objects, List<(Component, Component)> components)
    {
        map[src] = dst;
        objects.Add((src, dst));
        int j = 0;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var d = dst.components[j++];
            map[c] = d;
            components.Add((c, d));
        }
        var sc = src.Transform.children;
        var dc = dst.Transform.children;
        for (int i = 0; i < sc.Count; i++) Pair(sc[i].GameObject, dc[i].GameObject, map, objects, components);
    }

    /// <summary>Puts back what a new copy would have, while the copy is inactive (no hooks run).</summary>
    private static void Reset(PooledCopy copy)
    {
        foreach (var (src, dst) in copy.objects)
        {
            dst.Tag = src.Tag;
            dst.Layer = src.Layer;
            if (!ReferenceEquals(dst, copy.GameObject)) dst.SetActiveSilently(src.ActiveSelf);
            var (st, dt) = (src.Transform, dst.Transform);
            dt.LocalPosition = st.LocalPosition;
            dt.LocalRotation = st.LocalRotation;
            dt.LocalScale = st.LocalScale;
        }
        foreach (var (src, dst) in copy.components)
        {
            if (dst.IsDestroyed) continue;
            if (src is Behaviour sb && dst is Behaviour db) db.SetEnabledSilently(sb.Enabled);
            if (src is not Transform) FieldReset.Copy(src, dst, copy.map!);
            if (dst is IReusable r) r.ResetForReuse();
        }
    }

    private static void KillTweens(GameObject go)
    {
        Tween.Kill(go.Transform);
        foreach (var c in go.components)
            if (c is not Transform) Tween.Kill(c);
        foreach (var child in go.Transform.children) KillTweens(child.GameObject);
    }

    /// <summary>The inactive root under which idle copies wait, made anew after a scene change.</summary>
    private static GameObject Holder()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        if (world.PoolHolder is { } holder && EngineObject.Exists(holder) && ReferenceEquals(holder.Scene, world.SceneForNewObjects)) return holder;
        holder = new GameObject("[pooled copies]");
        holder.SetActive(false);
        world.PoolHolder = holder;
        return holder;
    }
}
