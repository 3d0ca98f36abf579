/*
 * Copies an object tree in two passes. CloneStructure first builds the objects and components
 * without running hooks, and records each original with its copy in a map; CopyFields then fills
 * the components, with CopyValue looking references up in that map. The map must be complete
 * before the second pass, since a field may point at something later in the tree. Only then is the
 * root placed and, when it has no parent, added to the current world's scene and woken if active.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// Deep copies of object trees. Every stored field is copied; a reference to an object or
/// component inside the copied tree is pointed at its copy, references outside the tree (other
/// scene objects, assets) are kept, and lists, arrays and plain records are copied too.
/// </summary>
internal static class Instantiator
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CloneStructure(srcRoot, null, map);
        copyRoot.Name = srcRoot.Name + "(Clone)";
        // Transforms are left out because CloneStructure has already set their pose and parentage.
        foreach (var (src, dst) in map)
            if (src is Component sc and not Transform) CopyFields(sc, (Component)dst, map);

        // Under a parent, position and rotation are world values, applied after SetParent so that
        // they override the pose worldPositionStays left. Without one they go straight into the
        // root's local pose.
        if (parent is not null)
        {
            copyRoot.Transform.SetParent(parent, worldPositionStays);
            if (position is { } p) copyRoot.Transform.Position = p;
            if (rotation is { } r) copyRoot.Transform.Rotation = r;
        }
        else
        {
            if (position is { } p) copyRoot.Transform.LocalPosition = p;
            if (rotation is { } r) copyRoot.Transform.LocalRotation = r;
            // Waking comes last, so that Awake and OnEnable see the copied fields and the final
            // pose. With no current scene the copy is returned without being added to one or
            // woken.
            var scene = World.Current?.SceneForNewObjects;
            if (scene is not null)
            {
                copyRoot.MoveToScene(scene);
                scene.AddRoot(copyRoot);
                if (copyRoot.ActiveSelf) Lifecycle.HierarchyActiveChanged(copyRoot, true);
            }
        }
        return (T)map[original];
    }

    private static GameObject CloneStructure(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = GameObject.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.TemplatePath = src.TemplatePath;
        dst.SetActiveSilently(src.ActiveSelf);
        var st = src.Transform;
        dst.Transform.LocalPosition = st.LocalPosition;
        dst.Transform.LocalRotation = st.LocalRotation;
        dst.Transform.LocalScale = st.LocalScale;
        map[src] = dst;
        map[st] = dst.Transform;
        parent?.AdoptDetached(dst.Transform);
        foreach (var c in src.components)
        {
            // The new object already has its Transform. A destroyed component gets no map entry,
            // so a field that refers to it keeps the original reference.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour sb && copy is Behaviour db) db.SetEnabledSilently(sb.Enabled);
            // Hooks stay off here because the copy's fields still hold what its constructor set.
            dst.AttachComponent(copy, runHooks: false);
            map[c] = copy;
        }
        foreach (var child in st.children)
            CloneStructure(child.GameObject, dst.Transform, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldModel.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    /// <summary>
    /// Works by recursion. Only engine objects go through the map, so a list shared by two fields
    /// becomes two separate lists.
    /// </summary>
    public static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || IsPlainValue(type)) return value;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        // Structs that get this far hold references. A class qualifies only with a public
        // parameterless constructor and at least one stored field; anything else, such as a
        // delegate, falls through and is shared with the original.
        if (type.IsValueType || (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && FieldModel.Of(type).Length > 0))
        {
            // Fields outside FieldModel differ by kind: a struct's clone keeps their values, while
            // a class instance has what its constructor set.
            var copy = type.IsValueType ? MemberwiseCloneMethod.Invoke(value, null) : Activator.CreateInstance(type);
            foreach (var f in FieldModel.Of(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    // Boxed structs are copied by value: MemberwiseClone of the box gives a separate box.
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> PlainValues = new();

    /// <summary>
    /// A generic method, so it is closed by reflection for each struct type. For Vector3, three
    /// floats, it gives false, which IsPlainValue turns into true.
    /// </summary>
    private static readonly MethodInfo ContainsReferences = typeof(System.Runtime.CompilerServices.RuntimeHelpers)
        .GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!;

    /// <summary>A struct with no reference fields anywhere inside: copying the box is enough.</summary>
    private static bool IsPlainValue(Type t) => t.IsValueType && PlainValues.GetOrAdd(t, static type =>
        !(bool)ContainsReferences.MakeGenericMethod(type).Invoke(null, null)!);
}
