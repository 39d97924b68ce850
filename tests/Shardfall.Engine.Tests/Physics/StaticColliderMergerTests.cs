/*
 * Checks that StaticColliderMerger.Merge joins neighbouring box colliders under one root into
 * larger boxes, and leaves alone those it must not join. Its return value is the number of
 * colliders that went away. The tests compare that with the world's body count, and the first one
 * also uses raycasts and a dropped ball to show that the merged floor still works in the physics
 * world.
 */
using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

public class StaticColliderMergerTests
{
    [Fact]
    public void FloorTilesMergeIntoOneBoxWhileTaggedOrComponentCarryingPiecesKeepTheirOwn()
    {
        using var f = new PhysicsFixture();
        var course = new GameObject("Course");
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 4; z++)
            {
                var tile = new GameObject("Tile");
                tile.Transform.SetParent(course.Transform);
                tile.Transform.Position = new Vector3(x, -0.1f, z);
                tile.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
            }
        // Finish and Stair match the tiles in size and height and touch the floor's edge, so only
        // the tag and the extra component keep them apart.
        var finish = new GameObject("Finish") { Tag = "Finish" };
        finish.Transform.SetParent(course.Transform);
        finish.Transform.Position = new Vector3(6, -0.1f, 0);
        finish.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var stair = new GameObject("Stair");
        stair.Transform.SetParent(course.Transform);
        stair.Transform.Position = new Vector3(6, -0.1f, 1);
        stair.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        stair.AddComponent<ContactRecorder>();

        int removed = StaticColliderMerger.Merge(course);

        // 24 tiles become one box, so 23 go; that box, Finish and Stair make three bodies.
        Assert.Equal(23, removed);
        Assert.Equal(3, f.World.BodyCount);
        var hitFloor = f.World.Raycast(new Vector3(2.7f, 1, 1.3f), -Vector3.UnitY, out var hit);
        Assert.True(hitFloor);
        Assert.Equal(1f, hit.Distance, 3);
        var merged = hit.Collider.Bounds;
        // Tile centres run 0 to 5 in x and 0 to 3 in z; half a tile more on each side gives -0.5
        // to 5.5 and -0.5 to 3.5.
        Assert.Equal(new Vector3(6, 0.2f, 4), merged.Size);
        Assert.Equal(new Vector3(2.5f, -0.1f, 1.5f), merged.Center);
        Assert.True(f.World.Raycast(new Vector3(6, 1, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Finish", hit.Collider.GameObject.Name);

        // Without a floor, 20 steps (0.4 s) of falling would drop the ball about 0.8.
        var ball = f.Ball("Ball", new Vector3(1, 0.5f, 1));
        f.Steps(20);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void TilesWithDifferentCrossSectionsOrAGapStaySeparate()
    {
        using var f = new PhysicsFixture();
        var course = new GameObject("Course");
        void Tile(Vector3 p, Vector3 size)
        {
            var t = new GameObject("Tile");
            t.Transform.SetParent(course.Transform);
            t.Transform.Position = p;
            t.AddComponent<BoxCollider>().Size = size;
        }
        // This tile ends at x = 0.5, where the taller one begins, so those two touch and differ
        // only in height.
        Tile(new Vector3(0, 0, 0), Vector3.One);
        Tile(new Vector3(1, 0, 0), new Vector3(1, 2, 1)); // taller: not a box together
        Tile(new Vector3(3, 0, 0), Vector3.One);          // a gap of one metre

        Assert.Equal(0, StaticColliderMerger.Merge(course));
        Assert.Equal(3, f.World.BodyCount);
    }
}
