using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Ladder;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Tests.Content;

/// <summary>
/// A gap beside an obstacle that an item rolls into but cannot pass pins it: the drive presses it in, the
/// contact is not head-on so the obstacle neither hurts it nor pushes it back, and steering does not free it
/// (the soak found a bottle 1.5 m long between a pot and the wall 1.16 m apart, a tumbler in 0.86 m, and a
/// carafe 1.45 m long wedged by its ends between two bollards of one row 1.1 m apart).
/// Every gap across the lane, between an obstacle and a wall or between two obstacles, is either too narrow
/// for any item to enter or wide enough for the largest to pass.
/// </summary>
public sealed class LaneGapTests
{
    [Fact]
    public void NoGapBesideAnObstacleCatchesAnItem()
    {
        string dir = ContentPaths.Find();
        var content = ContentLoader.Load(dir);
        var ladder = LadderLoader.Load(dir);
        var items = ladder.Tiers.Select(t => t.Item).Concat(ladder.PiggyBank is { } pig ? [pig] : []).ToList();
        // An item rolls on a capsule lying across the lane: its length is the width it needs, its diameter the
        // least a gap must have for it to get in.
        float enters = items.Min(i => 2 * i.CapsuleRadius);
        float passes = items.Max(i => Math.Max(i.CapsuleHeight, 2 * i.CapsuleRadius));

        using var host = new HeadlessHost(1);
        host.Runtime.RethrowExceptions = true;
        var assembler = new CourseAssembler();
        var problems = new List<string>();
        foreach (var (name, record) in content.Segments)
        {
            var clone = GameObject.Instantiate(assembler.AssembleSegment(record).GameObject);
            var colliders = new List<Collider>();
            clone.GetComponentsInChildren(colliders);
            // Standing obstacles (a moving hammer or a tumbling brick does not hold a gap open) and the side walls.
            var solids = colliders.Where(c => !c.IsTrigger && c.AttachedRigidbody is not { IsKinematic: false }
                                              && (c.GameObject.Tag == TagsAndLayers.s_Obstacle_Tag && c.GetComponent<Course.ObstacleBrick>() == null
                                                  || Piece(c).Name.StartsWith("wall ", StringComparison.Ordinal))).ToList();
            for (int i = 0; i < solids.Count; i++)
                for (int j = 0; j < solids.Count; j++)
                {
                    var (a, b) = (solids[i].Bounds, solids[j].Bounds);
                    // a left of b: two pieces, or two parts of one (the poles of a row of bollards)
                    if (i == j || a.Max.X > b.Min.X) continue;
                    bool side = a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                    float gap = b.Min.X - a.Max.X;
                    // A gap as wide as the longest item is long lets it through (a row of bollards 2 m apart).
                    if (side && gap >= enters && gap < passes - 0.001f)
                        problems.Add($"{name}: {Piece(solids[i]).Name} and {Piece(solids[j]).Name} leave {gap:0.00} m between them at z {Math.Max(a.Min.Z, b.Min.Z):0.0}");
                }
            GameObject.DestroyImmediate(clone);
        }
        Assert.True(problems.Count == 0,
            $"gaps an item gets into ({enters:0.00} m or more) but cannot pass (under {passes:0.00} m):\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>The piece a collider belongs to: the child of the segment's root.</summary>
    private static GameObject Piece(Collider c)
    {
        var t = c.Transform;
        while (t.Parent?.Parent != null) t = t.Parent;
        return t.GameObject;
    }
}
