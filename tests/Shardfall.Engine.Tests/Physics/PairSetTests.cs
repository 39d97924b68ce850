using System.Numerics;
using System.Reflection;
using Shardfall.Engine.Physics;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>
/// The broad phase's potential pairs are kept in a small set between steps. Put anywhere but where the physics
/// library looks for them, a pair would be added twice or never found again: every pair of the small set must be
/// found by the library's own lookup, none may be lost, and the same pile of boxes must play step for step as it
/// does without the small set. (The number of pairs may differ for a while: the library prunes stale pairs a slice
/// of the set at a time, so how soon depends on the set's size.)
/// </summary>
public class PairSetTests
{
    [Fact]
    public void ThePhysicsLibraryKeepsItsPairSetWhereTheWorldShrinksIt() => Assert.True(PhysicsWorld.CanShrinkPairSet);

    private sealed record Run(ulong[] Hashes, int MostPairs, int LargestSet, int LastSet, int SmallSteps, int[] SmallSizes);

    /// <summary>Every pair in the library's set is where its own lookup finds it, and the set holds as many as it counts.</summary>
    private static void AssertLookupsFindEveryPair(PhysicsWorld world, int step)
    {
        var tree = world.Jitter.DynamicTree;
        var set = tree.GetType().GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(tree)!;
        var slots = (Array)set.GetType().GetField("Slots")!.GetValue(set)!;
        var contains = set.GetType().GetMethod("Contains")!;
        var pairType = slots.GetType().GetElementType()!;
        int held = 0;
        foreach (var slot in slots)
        {
            long id = (long)pairType.GetField("ID")!.GetValue(slot)!;
            if (id == 0) continue;
            held++;
            var pair = Activator.CreateInstance(pairType, (int)id, (int)(id >> 32))!;
            Assert.True((bool)contains.Invoke(set, [pair])!, $"step {step}: pair {id:x} is not where the library looks for it");
        }
        Assert.Equal(tree.HashSetInfo.Count, held);
    }

    /// <summary>Two layers of boxes dropped in a tight pile (over a thousand pairs: the set grows), then taken away but a few (it shrinks) that are thrown up to tumble.</summary>
    private static Run Pile(bool shrink)
    {
        using var f = new PhysicsFixture();
        f.World.ShrinksPairSet = shrink;
        f.Ground();
        var boxes = new List<Scenes.GameObject>();
        for (int layer = 0; layer < 2; layer++)
            for (int x = 0; x < 14; x++)
                for (int z = 0; z < 14; z++)
                {
                    var box = f.Box("Box", new Vector3(x * 0.62f - 4f, 0.4f + layer * 0.62f, z * 0.62f - 4f), new Vector3(0.5f, 0.5f, 0.5f));
                    box.AddComponent<Rigidbody>();
                    boxes.Add(box);
                }
        var hashes = new List<ulong>();
        int largest = 0, most = 0, smallSteps = 0;
        var sizes = new SortedSet<int>();
        for (int step = 0; step < 300; step++)
        {
            if (step == 200)
                for (int i = 40; i < boxes.Count; i++) Scenes.GameObject.Destroy(boxes[i]);
            // The few left are thrown up to tumble onto each other: their pairs are looked up, added and removed in the small set.
            if (step == 202)
                for (int i = 0; i < 40; i++) boxes[i].GetComponent<Rigidbody>()!.Velocity = new Vector3(0.3f * (i % 3 - 1), 3f + 0.2f * i, 0.25f * (i % 2));
            f.Steps(1);
            var (size, count) = f.World.Jitter.DynamicTree.HashSetInfo;
            hashes.Add(f.World.StateHash());
            largest = Math.Max(largest, size);
            most = Math.Max(most, count);
            if (shrink && size <= PhysicsWorld.SmallPairSlots)
            {
                smallSteps++;
                sizes.Add(size);
                AssertLookupsFindEveryPair(f.World, step);
            }
        }
        return new Run(hashes.ToArray(), most, largest, f.World.Jitter.DynamicTree.HashSetInfo.TotalSize, smallSteps, sizes.ToArray());
    }

    [Fact]
    public void APileOfBoxesMeetsTheSamePairsWithTheSmallSetAsWithoutIt()
    {
        var small = Pile(shrink: true);
        var full = Pile(shrink: false);
        Assert.True(small.MostPairs > PhysicsWorld.SmallPairSlots / 2, $"the pile made only {small.MostPairs} pairs: the set never grew");
        Assert.True(small.LargestSet > PhysicsWorld.SmallPairSlots, "the set grew back to the library's own size");
        Assert.True(small.LastSet <= PhysicsWorld.SmallPairSlots, $"the set ended in {small.LastSet} slots");
        Assert.True(small.SmallSteps > 50, $"the set was small for only {small.SmallSteps} steps");
        Assert.True(small.SmallSizes.Length >= 2, $"the small set took only the sizes {string.Join(", ", small.SmallSizes)}");
        Assert.Equal(full.Hashes, small.Hashes);
    }

    [Fact]
    public void ShardsComingInTogetherGrowTheSmallSetBeforeTheLibraryWould()
    {
        // Jitter2 grows a set past half full into one of its own size (a new array of 128 KB): the shapes of a
        // break coming in at once must find room in a larger small set first.
        using var f = new PhysicsFixture();
        f.Ground();
        f.Ball("Ball", new Vector3(0, 0.5f, 0));
        f.Steps(5);
        Assert.Equal(PhysicsWorld.SmallestPairSlots, f.World.Jitter.DynamicTree.HashSetInfo.TotalSize);
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 4; y++)
                for (int z = 0; z < 3; z++)
                    f.Box("Shard", new Vector3(x * 0.55f + 3f, 0.3f + y * 0.55f, z * 0.55f), new Vector3(0.5f, 0.5f, 0.5f)).AddComponent<Rigidbody>();
        int most = 0;
        for (int i = 0; i < 30; i++)
        {
            var (size, count) = f.World.Jitter.DynamicTree.HashSetInfo;
            most = Math.Max(most, count);
            Assert.True(size <= PhysicsWorld.SmallPairSlots, $"frame {i}: the library grew the set to {size} slots for {count} pairs");
            AssertLookupsFindEveryPair(f.World, i);
            f.Steps(1);
        }
        Assert.True(most > PhysicsWorld.SmallestPairSlots / 2, $"only {most} pairs: the smallest set would have held them");
    }
}
