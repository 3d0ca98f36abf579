using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// The physics entry point for game code: queries, gravity and the layer collision matrix, all
/// of the current world (its <see cref="PhysicsSystem"/> and <see cref="PhysicsSettings"/>).
/// Queries see the scene as it is when they are called (static colliders are brought to their
/// transforms first; bodies are where the last physics step left them), and keep working while
/// the world is frozen. Every query takes a layer mask; triggers are reported unless the query
/// or <see cref="QueriesHitTriggers"/> says otherwise. Results come nearest first (casts) or in
/// the order of the colliders' ids (overlaps), so they are the same on every run.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast": the default mask of casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    /// <summary>
    /// The largest size, and distance from the origin, of a shape the physics holds: far beyond any
    /// course, and well inside what the broad phase and float precision manage. Colliders larger
    /// than this are clamped to it, and scene files may not hold more.
    /// </summary>
    public const float MaxExtent = 100_000f;

    public const int IgnoreRaycastLayer = 1 << 2;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static PhysicsSettings S => WorldState.Ambient.Physics;

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public static Vector3 Gravity { get => S.Gravity; set => S.Gravity = value; }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }

    /// <summary>Jitter substeps per physics step; more keep joint chains (ragdolls) tighter.</summary>
    public static int SubstepCount { get => S.SubstepCount; set => S.SubstepCount = value; }

    /// <summary>Back to the project defaults, for the current world: gravity (0, -9.81, 0), queries
    /// hit triggers, every layer collides with every layer.</summary>
    public static void ResetSettings() => S.Reset();

    // ---- layer collision matrix ----

    /// <summary>Makes colliders on the two layers pass through each other (and report no triggers), or collide again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= LayerMask.LayerCount || (uint)layer2 >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(layer1 >= 0 && layer1 < 32 ? nameof(layer2) : nameof(layer1), "Layers are 0 to 31.");
        var masks = S.CollisionMasks;
        if (ignore)
        {
            masks[layer1] &= ~(1 << layer2);
            masks[layer2] &= ~(1 << layer1);
        }
        else
        {
            masks[layer1] |= 1 << layer2;
            masks[layer2] |= 1 << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    private static int _lastCollisionGroup;

    /// <summary>
    /// A <see cref="Collider.CollisionGroup"/> no other call has returned in this process: the
    /// colliders given it touch nothing else of the group.
    /// </summary>
    public static int NewCollisionGroup() => Interlocked.Increment(ref _lastCollisionGroup);

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public static int GetLayerCollisionMask(int layer) => (uint)layer < LayerMask.LayerCount ? S.CollisionMasks[layer] : 0;

    internal static bool LayersCollide(int a, int b) =>
        (uint)a < LayerMask.LayerCount && (uint)b < LayerMask.LayerCount && (S.CollisionMasks[a] & (1 << b)) != 0;

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. A collider the ray
    /// starts inside is not hit. <paramref name="hitInfo"/> is the empty record when nothing is hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return PhysicsSystem.Current is { } s && s.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.Current?.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction) ?? [];

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    // ---- shape casts ----

    /// <summary>Sweeps a sphere along the ray; the first collider it would touch. Colliders it starts in are skipped.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return PhysicsSystem.Current is { } s && s.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.Origin, radius, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a box (half extents, turned by <paramref name="orientation"/>; default means none) along a direction.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation = default, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return PhysicsSystem.Current is { } s && s.BoxCast(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    // ---- overlaps ----

    /// <summary>The colliders touching or inside the sphere, in the order of their ids.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.Current?.OverlapSphere(position, radius, layerMask, queryTriggerInteraction).ToArray() ?? [];

    /// <summary>Like <see cref="OverlapSphere"/> into a buffer; returns how many were written (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (PhysicsSystem.Current is not { } s) return 0;
        var found = s.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.Current is { } s && s.OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Count > 0;

    /// <summary>The colliders touching or inside the box (half extents; default orientation means none), in the order of their ids.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsSystem.Current?.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction).ToArray() ?? [];
}
