/*
 * Checks that a pouring stage assembled from a content record reaches the scene with its start
 * point, its end point and a row of empty containers that a downward ray can find. The one test
 * builds a segment holding just that stage, moves the instance away from the origin, lets a few
 * frames pass, then walks the containers in list order.
 */
using System.Numerics;
using Shardfall.Content.Assembly;
using Shardfall.Content.Records;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Collectables;

public sealed class PouringStagePieceTests : GameTest
{
    /// <summary>(containers, length): the stage's row, in the order the player passes it, under the pour's probe.</summary>
    [Theory]
    [InlineData(1, 4f)]
    [InlineData(5, 12f)]
    public void APlacedStageHandsOverItsStartAndARowOfContainersTheDownwardProbeFinds(int containers, float length)
    {
        var template = new CourseAssembler().AssembleSegment(new SegmentRecord
        {
            Name = "stage", Length = 20, SpawnPoint = [0, 0, 20],
            Pieces = [new PouringStagePieceRecord { Position = [0, 0, 3], Length = length, Containers = containers, Capacity = 80 }],
        });
        var track = GameObject.Instantiate(template.GameObject);
        // Off the origin on purpose: the positions checked below come out right only if the
        // stage's parts follow the track.
        track.Transform.Position = new Vector3(0, -2, 100);
        Host.Run(5);
        var stage = track.GetComponentInChildren<PouringStage>()!;

        Assert.Equal(TagsAndLayers.s_PouringStage_Tag, stage.GameObject.Tag);
        Assert.True(stage.GetComponent<Collider>()!.IsTrigger);
        // 103 is the track's z of 100 plus the piece's own 3; the start point lies StartRun
        // further on.
        Assert.Equal(new Vector3(0, -2, 103 + RewardsLimits.StartRun), stage.StartPoint!.Position);
        Assert.Equal(containers, stage.PourableContainers.Count);
        float lastZ = stage.StartPoint.Position.Z;
        foreach (var container in stage.PourableContainers)
        {
            var at = container.Transform.Position;
            // Each container must stand at least 0.5 beyond the one before, the first that far
            // beyond the start point, and none past the end point.
            Assert.InRange(at.Z, lastZ + 0.5f, stage.EndPoint!.Position.Z);
            lastZ = at.Z;
            Assert.Equal(80f, container.Max_LiquidContained);
            // Only the pouring probe finds the glass: it is a trigger, so a glass left unfilled never stops the item.
            Assert.True(container.GetComponent<Collider>()!.IsTrigger);
            Assert.True(Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 100f, triggers: QueryTriggers.Collide));
            // The stage's own collider is a trigger as well, so it is not enough that the ray hits
            // something: it must be this container.
            Assert.Same(container.GameObject, hit.Collider.GameObject);
            Assert.Equal(TagsAndLayers.s_PourableContainer_Tag, hit.Collider.GameObject.Tag);
            Assert.False(container.liquid_MR!.Visible);
        }
        Assert.False(stage.AllContainersFilled());
    }
}
