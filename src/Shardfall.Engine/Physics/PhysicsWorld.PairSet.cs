using System.Reflection;
using System.Runtime.CompilerServices;

namespace Shardfall.Engine.Physics;

// Jitter2 2.13 keeps the broad phase's potential pairs in an open-addressing hash set of at least 16 384 slots and
// reads every slot each step: on our courses (about 80 pairs, 1 200 at a break) that scan was a fifth of a whole
// catalogue run. Between steps, while the set holds few pairs, its slots are put into a small array of our own,
// placed exactly where Jitter2 would look for them (its hash of the two ids, the next free slot on); a set that
// fills up is grown back by Jitter2 itself. The library offers no setting for this: the set is reached by
// reflection, and if a later Jitter2 keeps it elsewhere nothing is changed (a test says so).
public sealed partial class PhysicsWorld
{
    /// <summary>Slots of the small pair set: Jitter2 grows it back to its own size past half full (2 048 pairs, more than a break makes).</summary>
    internal const int SmallPairSlots = 4096;

    private static readonly FieldInfo? s_potentialPairs =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? s_pairSlots = s_potentialPairs?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    /// <summary>True when this Jitter2 keeps its potential pairs where the world can make their set small.</summary>
    internal static bool CanShrinkPairSet =>
        s_pairSlots is { } f && f.FieldType.IsArray && f.FieldType.GetElementType() is { IsValueType: true } e && Unsafe.SizeOf<long>() == SizeOf(e);

    private static int SizeOf(Type t) => (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(t).Invoke(null, null)!;

    private static readonly bool s_canShrink = CanShrinkPairSet;

    /// <summary>Whether the potential pairs are kept in a small set between steps (on by default; off to compare).</summary>
    internal bool ShrinksPairSet { get; set; } = true;

    private Array? _smallSlots;

    private void ShrinkPairSet()
    {
        if (!ShrinksPairSet || !s_canShrink) return;
        var tree = _world.DynamicTree;
        var (size, count) = tree.HashSetInfo;
        // Shrunk only well below the small set's growth point, so a set near it does not swing between sizes.
        if (size <= SmallPairSlots || count * 8 > SmallPairSlots) return;
        var set = s_potentialPairs!.GetValue(tree)!;
        var slots = (Array)s_pairSlots!.GetValue(set)!;
        _smallSlots ??= Array.CreateInstance(slots.GetType().GetElementType()!, SmallPairSlots);
        // A pair is 8 bytes: the two ids, the lower first, read together as one long (0 = an empty slot).
        var from = Unsafe.As<long[]>(slots);
        var to = Unsafe.As<long[]>(_smallSlots);
        Array.Clear(to);
        const int mask = SmallPairSlots - 1;
        for (int i = 0; i < from.Length; i++)
        {
            long id = from[i];
            if (id == 0) continue;
            int slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[slot] != 0) slot = (slot + 1) & mask;
            to[slot] = id;
        }
        s_pairSlots.SetValue(set, _smallSlots);
    }
}
