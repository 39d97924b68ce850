/*
 * Works out by reflection which lifecycle methods a component class overrides and keeps the answer
 * as flags. A lookup through Of runs Compute when the type is not yet in the table; Compute asks
 * Overrides about one method name at a time.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Shardfall.Engine.Scenes;

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> s_table = new();

    public static ComponentCallbacks Of(Type t) => s_table.GetOrAdd(t, Compute);

    private static ComponentCallbacks Compute(Type t)
    {
        var flags = ComponentCallbacks.None;
        if (Overrides(t, nameof(Component.OnFrame))) flags |= ComponentCallbacks.Frame;
        if (Overrides(t, nameof(Component.OnLateFrame))) flags |= ComponentCallbacks.LateFrame;
        if (Overrides(t, nameof(Component.OnFixedStep))) flags |= ComponentCallbacks.FixedStep;
        if (Overrides(t, nameof(Component.OnFirstFrame))) flags |= ComponentCallbacks.FirstFrame;
        // One flag stands for the three contact methods, so a type overriding just OnContactEnd
        // gets it too; triggers work the same way.
        if (Overrides(t, nameof(Component.OnContactBegin)) || Overrides(t, nameof(Component.OnContactStay)) || Overrides(t, nameof(Component.OnContactEnd)))
            flags |= ComponentCallbacks.Contacts;
        if (Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay)) || Overrides(t, nameof(Component.OnTriggerExit)))
            flags |= ComponentCallbacks.Triggers;
        return flags;
    }

    private static bool Overrides(Type t, string name)
    {
        // Climbs the base classes and stops before Component, so an override inherited from an
        // intermediate class counts.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            var m = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // GetBaseDefinition leads back to the first declaration, so a same-named method that
            // merely hides Component's is not counted.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
