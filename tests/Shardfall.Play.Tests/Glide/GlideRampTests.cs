/*
 * Checks the glide ramp from two sides: where the assembler places the launch trigger, and what
 * happens to a player who rolls over it. Both tests assemble and instantiate the same small
 * segment from Course; one inspects the edge object, the other rolls a body up the ramp and
 * watches the player's state.
 */
using System.Numerics;
using Shardfall.Content.Assembly;
using Shardfall.Content.Records;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Glide;

public class GlideRampTests : GameTest
{
    // A run-up, a ramp rising to a launch edge at z = 10, a gap, and a landing floor far below.
    private static SegmentRecord Course() => new()
    {
        Name = "glide", Length = 40, SpawnPoint = [0, -8, 40],
        Pieces =
        [
            new FloorPieceRecord { Position = [0, -0.5f, 2.5f], Size = [10, 1, 5] },
            new GlideRampPieceRecord { Z = 5, StartHeight = 0, EdgeHeight = 1, Length = 5, Width = 10 },
            new FloorPieceRecord { Position = [0, -8.5f, 30], Size = [10, 1, 20] },
        ],
    };

    /// <summary>
    /// The ramp starts at z = 5 and runs 5, so its edge is at z = 10, height 1; the trigger's
    /// centre lies 1.25 past and 1.5 above that. A trigger tilted with the 1-in-5 slope would give
    /// a dot product near 0.995 and fail the level check.
    /// </summary>
    [Fact]
    public void TheTriggerSitsLevelJustPastTheLaunchEdge()
    {
        var track = new CourseAssembler(mergeFloors: false).AssembleSegment(Course());
        var segment = GameObject.Instantiate(track.GameObject);
        var edge = segment.Transform.GetChild(2).Find(CourseAssembler.GlideEdgeName)!;
        var box = edge.GameObject.GetComponent<BoxCollider>()!;

        Assert.True(box.IsTrigger);
        Assert.NotNull(edge.GameObject.GetComponent<GlideRampTrigger>());
        Assert.True(Vector3.Distance(new Vector3(0f, 2.5f, 11.25f), edge.Position) < 1e-4f, $"edge trigger at {edge.Position}");
        Assert.True(Quaternion.Dot(Quaternion.Identity, edge.Rotation) > 0.99999f);
    }

    [Fact]
    public void RollingOverTheEdgeOpensTheParachuteOnce()
    {
        GameObject.Instantiate(new CourseAssembler().AssembleSegment(Course()).GameObject);
        var go = new GameObject("Player");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 0.45f, 1f);
        go.AddComponent<SphereCollider>().Radius = 0.45f;
        var body = go.AddComponent<Rigidbody>();
        var glide = go.AddComponent<PlayerGlide>();
        glide.StartGlideTime = 3f;
        var player = go.AddComponent<Player>();
        go.SetActive(true);
        player.ChangeState(PlayerState.Movement);
        body.Velocity = new Vector3(0f, 0f, 10f);

        // Counts changes into Gliding, not frames spent in it, by comparing with the previous
        // frame's state.
        int glides = 0;
        PlayerState last = player.State;
        Host.AfterFrame += _ =>
        {
            if (player.State == PlayerState.Gliding && last != PlayerState.Gliding) glides++;
            last = player.State;
        };
        Assert.True(Host.RunUntil(() => player.State == PlayerState.Gliding, 240), "never started gliding");
        Assert.InRange(go.Transform.Position.Z, 10f, 12.5f);
        // Half a second more gives a second opening the chance to show up in the count.
        Host.RunSeconds(0.5);
        Assert.Equal(1, glides);
        Assert.Equal(PlayerState.Gliding, player.State);
    }
}
