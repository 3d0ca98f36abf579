using System.Numerics;

namespace Fletch.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. World values
/// are cached and recomputed lazily: changing a transform marks it and its descendants stale.
/// Euler angles are degrees applied z, then x, then y, and read back each in [0, 360).
/// </summary>
public sealed partial class Transform : Component
{
    internal readonly List<Transform> children = new(0);
    private Transform? _parent;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _stale = true;

    /// <summary>
    /// <see cref="EngineObject.IsDestroyed"/>, kept beside the local pose and the stale flag: a
    /// writer that checks it before every pose write (the animator, over every joint of a crowd)
    /// then reads one or two cache lines of the transform, not the object's first line as well.
    /// </summary>
    internal bool destroyed;
    private Matrix4x4 _localToWorld;
    /// <summary>The world rotation, position and lossy scale side by side, valid while not stale.</summary>
    private WorldPose _world;

    private int _version;

    /// <summary>Bumped whenever the world pose of this transform may have changed.</summary>
    public int Version => _version;

    /// <summary>
    /// The static physics bodies that follow this transform (a chain through
    /// <see cref="PhysicsBody.NextOnFrame"/>). They are told when the world pose may have changed
    /// from fresh to stale, and when the object's layer changes; a body reads the pose back after
    /// each notice, so it hears of the next change too.
    /// </summary>
    internal PhysicsBody? poseWatchers;

    internal Transform() { }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.children.IndexOf(this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene?.MoveRoot(GameObject, index); return; }
        GameObject.Scene?.HierarchyChanged();
        var list = _parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Re-parents the transform. With <paramref name="worldPositionStays"/> the world pose is kept
    /// (the local values change); otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        bool wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;
        oldScene?.HierarchyChanged();
        if (_parent is not null) _parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);

        _parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            if (GameObject.Scene != parent.GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);
        GameObject.Scene?.HierarchyChanged();

        if (worldPositionStays)
        {
            var invParent = parent is null ? Quaternion.Identity : Quaternion.Inverse(parent.Rotation);
            _localRotation = Quaternion.Normalize(invParent * rot);
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkStale();

        bool isActive = GameObject.ActiveInHierarchy;
        if (!ReferenceEquals(oldScene, GameObject.Scene)) { if (isActive) Lifecycle.HierarchyActiveChanged(GameObject, true); }
        else if (wasActive != isActive) Lifecycle.HierarchyActiveChanged(GameObject, isActive);
    }

    /// <summary>Links a child under this transform without touching poses or hooks (copies under construction).</summary>
    internal void AdoptDetached(Transform child)
    {
        children.Add(child);
        child._parent = this;
        GameObject.Scene?.HierarchyChanged();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Finds a direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string nameOrPath)
    {
        var t = this;
        var rest = nameOrPath.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Finds a descendant by name at any depth, in pre-order.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r is not null) return r;
        }
        return null;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkStale(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkStale(); }
    }

    /// <summary>
    /// Sets the local rotation (normalised, as <see cref="LocalRotation"/> does) and position at
    /// once, when either differs bit for bit from what the transform holds; only then is it marked
    /// stale, once. For animators, which write every joint of a rig each frame.
    /// </summary>
    internal void SetLocalPoseIfChanged(Quaternion rotation, Vector3 position)
        => SetNormalizedLocalPoseIfChanged(Quaternion.Normalize(rotation), position);

    /// <summary>
    /// <see cref="SetLocalPoseIfChanged"/> for a rotation the caller has already normalised with
    /// <see cref="Quaternion.Normalize"/> (a pose shared by many animators is normalised once).
    /// </summary>
    internal void SetNormalizedLocalPoseIfChanged(Quaternion rotation, Vector3 position)
    {
        if (Bits.Same(rotation, _localRotation) && Bits.Same(position, _localPosition)) return;
        _localRotation = rotation;
        _localPosition = position;
        MarkStale();
    }


    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkStale(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    // ---- world values ----

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Position; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _world.Rotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>
    /// The world position, rotation and lossy scale with one freshness check, and the
    /// <see cref="Version"/> they belong to: the same values the three properties give, read from
    /// one block (a physics sync that reads every moved collider's pose each step).
    /// </summary>
    internal int ReadWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 lossyScale)
    {
        Refresh();
        position = _world.Position;
        rotation = _world.Rotation;
        lossyScale = _world.LossyScale;
        return _version;
    }

    /// <summary>The world scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _world.LossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = EulerMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = EulerMath.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis toward a point, keeping up as close to <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    /// <summary>The object's layer changed: its static colliders hand it to their shapes.</summary>
    internal void LayerChanged()
    {
        if (poseWatchers is not null) PhysicsBody.LayerChangedOn(poseWatchers);
    }

    // ---- cache ----

    private void MarkStale()
    {
        _version++;
        if (_stale) return;
        _stale = true;
        if (poseWatchers is not null) PhysicsBody.Changed(poseWatchers);
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    private void Refresh()
    {
        if (!_stale) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _world.Rotation = _localRotation;
            _world.LossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _world.Rotation = Quaternion.Normalize(_parent._world.Rotation * _localRotation);
            _world.LossyScale = _parent._world.LossyScale * _localScale;
        }
        _world.Position = _localToWorld.Translation;
        _stale = false;
    }

    /// <summary>The cached world pose; position and lossy scale sit next to the rotation, so that one read covers all three.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct WorldPose
    {
        public Quaternion Rotation;
        public Vector3 Position;
        public Vector3 LossyScale;
    }
}
