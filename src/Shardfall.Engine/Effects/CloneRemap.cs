using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Effects;

/// <summary>
/// Designer records (feedback steps, camera bindings, animation tracks) are shared by a clone, so references
/// they hold into the cloned tree would still point at the original. After a clone, components copy their
/// records and move such references to the matching object of the clone, found by its place in the tree.
/// </summary>
internal static class CloneRemap
{
    public static Transform? Map(Component source, Component clone, Transform? target)
    {
        if (target == null) return null;
        Transform src = source.Transform, dst = clone.Transform;
        while (true)
        {
            if (target.IsChildOf(src))
            {
                var mapped = Follow(src, target, dst);
                if (mapped != null) return mapped;
            }
            var sp = src.Parent;
            var dp = dst.Parent;
            if (sp == null || dp == null || sp == dp) return target;
            if (IndexIn(sp, src) != IndexIn(dp, dst) || sp.GameObject.Name != dp.GameObject.Name) return target;
            src = sp;
            dst = dp;
        }
    }

    public static GameObject? Map(Component source, Component clone, GameObject? target) =>
        target == null ? null : Map(source, clone, target.Transform)?.GameObject;

    public static T? MapComponent<T>(Component source, Component clone, T? target) where T : Component
    {
        if (target == null || target.AttachedObject == null) return target;
        var go = Map(source, clone, target.Transform)!.GameObject;
        if (go == target.GameObject) return target;
        int index = target.GameObject.Components.IndexOfReference(target);
        return index >= 0 && index < go.Components.Count && go.Components[index] is T t ? t : target;
    }

    public static object? MapAny(Component source, Component clone, object? target) => target switch
    {
        Component c => MapComponent(source, clone, c),
        GameObject g => Map(source, clone, g),
        Transform t => Map(source, clone, t),
        _ => target,
    };

    private static Transform? Follow(Transform srcRoot, Transform target, Transform dstRoot)
    {
        if (target == srcRoot) return dstRoot;
        var parentMapped = Follow(srcRoot, target.Parent!, dstRoot);
        if (parentMapped == null) return null;
        int i = IndexIn(target.Parent!, target);
        if (i < 0 || i >= parentMapped.ChildCount) return null;
        var m = parentMapped.GetChild(i);
        return m.GameObject.Name == target.GameObject.Name ? m : null;
    }

    private static int IndexIn(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.ChildCount; i++) if (parent.GetChild(i) == child) return i;
        return -1;
    }
}
