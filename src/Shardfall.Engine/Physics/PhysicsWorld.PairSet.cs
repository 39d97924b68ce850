using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Shardfall.Engine.Physics;

// Jitter2 2.13 keeps the broad phase's potential pairs in an open-addressing hash set of at least 16 384 slots and
// reads every slot each step: on our courses (about 80 pairs, 1 200 at a break) that scan was a fifth of a whole
// catalogue run. While the set holds few pairs, its slots are put into a small array of our own, eight slots or
// more a pair (256 to 4 096 slots), placed exactly where Jitter2 would look for them (its hash of the two ids, the
// next free slot on). It is moved to a larger array of ours before it fills to a quarter (before each step and
// before each shape goes in, as a break's shards do), so Jitter2 rarely grows it itself (past half full, to its
// own size, a new array of 128 KB); past 512 pairs it is Jitter2's own again. The library offers no setting for
// this: the set is reached by reflection, and if a later Jitter2 keeps it elsewhere nothing is changed (a test
// says so).
public sealed partial class PhysicsWorld
{
    /// <summary>Slots of the largest small pair set: Jitter2 grows it back to its own size past half full (2 048 pairs, more than a break makes).</summary>
    internal const int SmallPairSlots = 4096;

    /// <summary>Slots of the smallest pair set.</summary>
    internal const int SmallestPairSlots = 256;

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

    // Our arrays of 256, 512, ... 4 096 slots (64 KB in all), made with the world so play allocates none.
    private readonly Array?[] _smallSlots = MakeSmallSets();

    private static Array?[] MakeSmallSets()
    {
        var sets = new Array?[BitOperations.Log2(SmallPairSlots / SmallestPairSlots) + 1];
        if (!s_canShrink) return sets;
        var pair = s_pairSlots!.FieldType.GetElementType()!;
        for (int i = 0; i < sets.Length; i++) sets[i] = Array.CreateInstance(pair, SmallestPairSlots << i);
        return sets;
    }

    /// <summary>
    /// The size of small set for <paramref name="count"/> pairs and <paramref name="coming"/> more expected, at
    /// eight slots a pair; the largest when only the expected ones do not fit, 0 when the pairs there are do not.
    /// </summary>
    internal static int SmallSetSlotsFor(int count, int coming = 0)
    {
        if (count * 8 > SmallPairSlots) return 0;
        int need = count + coming;
        if (need * 8 > SmallPairSlots) return SmallPairSlots;
        return Math.Max(SmallestPairSlots, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, need * 8)));
    }

    /// <summary>
    /// Pairs a moving shape that came in may bring: a break's shards come in together, overlapping, and their
    /// pairs are made in the broad phase of the second step after (Jitter2 wakes a new body's box the step after
    /// it came), where the set cannot be moved.
    /// </summary>
    internal const int PairsPerNewShape = 32;

    // Moving shapes that came in since the last step, and in the step before.
    private int _movingShapesComing, _movingShapesCameBefore;

    /// <summary>Before a step: the shapes that came in are expected in this step's broad phase and the next.</summary>
    private void FitPairSetForStep()
    {
        int comingNow = _movingShapesComing;
        _movingShapesComing += _movingShapesCameBefore;
        FitPairSet();
        _movingShapesCameBefore = comingNow;
        _movingShapesComing = 0;
    }

    /// <summary>
    /// Puts the potential pairs into the small set their number calls for (those there and those that moving
    /// shapes come in since the last step may bring), when the set they are in is within reach of filling up (a
    /// quarter full) or more than twice as large as needed.
    /// </summary>
    private void FitPairSet()
    {
        if (!ShrinksPairSet || !s_canShrink) return;
        var tree = _world.DynamicTree;
        var (size, count) = tree.HashSetInfo;
        int need = count + _movingShapesComing * PairsPerNewShape;
        int want = SmallSetSlotsFor(count, need - count);
        if (want == 0 || (size <= 2 * want && need * 4 <= size) || size == want) return;
        var set = s_potentialPairs!.GetValue(tree)!;
        var slots = (Array)s_pairSlots!.GetValue(set)!;
        int which = BitOperations.Log2((uint)(want / SmallestPairSlots));
        var target = _smallSlots[which]!;
        // A pair is 8 bytes: the two ids, the lower first, read together as one long (0 = an empty slot).
        var from = Unsafe.As<long[]>(slots);
        var to = Unsafe.As<long[]>(target);
        Array.Clear(to);
        int mask = want - 1;
        for (int i = 0; i < from.Length; i++)
        {
            long id = from[i];
            if (id == 0) continue;
            int slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[slot] != 0) slot = (slot + 1) & mask;
            to[slot] = id;
        }
        s_pairSlots.SetValue(set, target);
    }
}
