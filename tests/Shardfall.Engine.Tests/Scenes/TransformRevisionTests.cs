/*
 * Writes to transforms high in a tree and checks that those below report a new revision and the
 * right world placement. A three-link chain is written from alternate levels with different reads
 * in between, because a read may refresh cached values and so hide a missed update. Two further
 * tests cover a change of parent and the writing of position and rotation in one call.
 */
using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// Followers (the physics bodies of child colliders, cameras) notice a move by a changed revision, and world values
/// are cached until something above changes: a write must reach every descendant, however often the tree is written
/// between two reads.
/// </summary>
public class TransformRevisionTests
{
    private static (Transform Root, Transform Child, Transform Leaf) Chain()
    {
        var root = new GameObject("Root").Transform;
        var child = new GameObject("Child").Transform;
        var leaf = new GameObject("Leaf").Transform;
        // False keeps the local values instead of the world placement; the offsets are then set
        // below as plain local numbers.
        child.SetParent(root, false);
        leaf.SetParent(child, false);
        child.LocalPosition = new Vector3(0, 1, 0);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        return (root, child, leaf);
    }

    /// <summary>
    /// Names what is read after each write: nothing at all, the revision alone, or the world
    /// position.
    /// </summary>
    public static TheoryData<string> Readers => new() { "nothing", "revision", "world" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void EveryWriteAboveChangesTheLeafWhateverWasReadInBetween(string readBetween)
    {
        using var host = new HeadlessHost();
        var (root, child, leaf) = Chain();
        // Fills the cached world values first, so that the writes below have something to make
        // stale.
        _ = leaf.Position;
        // Each revision must be new to the whole set, not merely different from the last one, so a
        // return to an earlier value also fails.
        var seen = new HashSet<int> { leaf.Revision };
        float x = 0f, angle = 0f;
        for (int i = 1; i <= 4; i++)
        {
            // Alternate the writer: the root, then the middle, each while the other's subtree may still be stale.
            if (i % 2 == 1) root.LocalPosition = new Vector3(x = i, 0, 0);
            else child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle = i * 0.3f);
            if (readBetween == "revision") Assert.True(seen.Add(leaf.Revision), $"write {i} left the leaf's revision as it was");
            if (readBetween == "world") AssertLeafAt(leaf, x, angle);
        }
        // With no revision read in the loop, four writes may show up as a single change, but one
        // there must be.
        if (readBetween != "revision") Assert.True(seen.Add(leaf.Revision), "the writes left the leaf's revision as it was");
        AssertLeafAt(leaf, x, angle);
    }

    private static void AssertLeafAt(Transform leaf, float rootX, float childAngle)
    {
        // Works out the placement without the engine: root, plus the child's offset of 1 up, plus
        // the leaf's unit z turned by the child. After the first write this is (1, 1, 1); after
        // the fourth, x = 3 and angle = 1.2 give about (3.93, 1, 0.36).
        var expected = new Vector3(rootX, 1, 0) + Vector3.Transform(new Vector3(0, 0, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, childAngle));
        Assert.True(Vector3.Distance(expected, leaf.Position) < 1e-5f, $"leaf at {leaf.Position}, expected {expected}");
    }

    [Fact]
    public void MovingUnderAParentWrittenLessOftenStillChangesTheRevision()
    {
        using var host = new HeadlessHost();
        var busy = new GameObject("Busy").Transform;
        var quiet = new GameObject("Quiet").Transform;
        var item = new GameObject("Item").Transform;
        item.SetParent(busy);
        // Ten writes to one parent and none to the other: a revision taken from the parent's alone
        // could fall back to a value seen before.
        for (int i = 0; i < 10; i++) busy.LocalPosition = new Vector3(i, 0, 0);
        int before = item.Revision;
        item.SetParent(quiet);
        Assert.NotEqual(before, item.Revision);
        Assert.Equal(new Vector3(9, 0, 0), item.Position); // the world placement stays
    }

    [Fact]
    public void APoseWrittenAtOnceLandsWherePositionThenRotationWould()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.SetParent(parent);
        b.SetParent(parent);
        var position = new Vector3(-2, 5, 7);
        var rotation = Quaternion.CreateFromYawPitchRoll(1.1f, -0.5f, 0.25f);

        // The scaled and turned parent makes the conversion to local values count; under a plain
        // one, a mistake there could go unnoticed.
        a.SetPositionAndRotation(position, rotation);
        b.Position = position;
        b.Rotation = rotation;

        // Exact equality, as both ways must reach the same local values; only the way back to
        // world space gets a tolerance.
        Assert.Equal(b.LocalPosition, a.LocalPosition);
        Assert.Equal(b.LocalRotation, a.LocalRotation);
        Assert.True(Vector3.Distance(position, a.Position) < 1e-4f);
    }
}
