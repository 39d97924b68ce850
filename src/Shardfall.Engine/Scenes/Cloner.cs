/*
 * Copies an object tree in two passes over one shared map from source to copy. CloneTree first
 * builds the objects and fresh components, then CopyFields fills the components by reflection
 * while Remap swaps references through the map. The lifecycle is suspended during both passes;
 * once it resumes, OnCloned runs on the copies, and creation runs for the tree last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Shardfall.Engine.Scenes;

/// <summary>
/// Deep clone of an object tree: the same hierarchy, names, tags, layers, placements and components; every
/// component field is copied, and references that point inside the cloned tree (objects, transforms,
/// components, also inside arrays and lists) are remapped to the clones. References outside the tree stay.
/// Arrays and lists are copied, not shared; other reference values (designer records) are shared.
/// Delegates (event subscriptions) and <see cref="NonClonedAttribute"/> fields are not copied.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var runtime = parent?.GameObject.Runtime ?? Hosting.Runtime.Current;
        // Keys compare by identity, so a type with its own Equals cannot make two distinct objects
        // share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject root;
        var pairs = new List<(Component src, Component dst)>();
        runtime.SuspendLifecycle();
        try
        {
            root = CloneTree(original, runtime, map, pairs);
            // Place before anything runs, so creation steps see the final placement.
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            // Set after parenting, which keeps local values; with no position given, the source's
            // local position applies under the new parent.
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            // Needs the complete map: a root component may refer to a child's component, which is
            // mapped only once the whole tree is built.
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        }
        finally
        {
            // Runs even when cloning throws, or the runtime would stay suspended.
            runtime.ResumeLifecycle();
        }
        foreach (var (src, dst) in pairs) dst.OnCloned(src);
        runtime.RunCreationForTree(root);
        return root;
    }

    private static GameObject CloneTree(GameObject src, Hosting.Runtime runtime, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = GameObject.CreateForClone(src.Name, runtime, template: false);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        dst.SetActive(src.ActiveSelf);
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so fields referring to it keep the old
            // reference.
            if (c.IsDestroyed) continue;
            // Calls the parameterless constructor, so field initialisers give the starting values
            // of fields that are not copied.
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = copy;
            copy.SetEnabledRaw(c.Enabled);
            dst.AttachComponent(copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneTree(child.GameObject, runtime, map, pairs);
            cc.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    /// <summary>
    /// Copied arrays and lists are not entered in the map, so two fields sharing one array end up
    /// with separate copies.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (NeedsElementRemap(array.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            // Matches exactly List<T>; a class derived from it, or another collection, falls to
            // the default case and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool remap = NeedsElementRemap(value.GetType().GetGenericArguments()[0]);
                foreach (var item in list) copy.Add(remap ? Remap(item, map) : item);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Object elements qualify because they may hold scene references at run time. Other elements
    /// are copied as they stand, so the inner arrays of a Transform[][] stay shared.
    /// </summary>
    private static bool NeedsElementRemap(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Goes class by class because reflection does not return a base class's private fields
        // from the derived type. Component's own fields are left out; CloneTree carries the
        // enabled state over separately.
        for (var cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A skipped field keeps its constructed value: a Renderer's _slot stays -1,
                // whereas a copied 3 would make RenderWorld.Add return without registering the
                // clone.
                if (f.IsDefined(typeof(NonClonedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });
}
