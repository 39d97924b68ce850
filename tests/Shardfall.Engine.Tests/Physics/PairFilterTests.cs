using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>
/// Which boxes make a pair in the physics library's broad phase: static scenery touching static scenery makes none
/// (neither side can move, so Jitter2 would carry it and never test it), a trigger makes none at all (the world
/// finds its overlaps itself), and the filter is not asked again about the pairs it let in. Each scene counts the
/// pairs the library holds, so a pair let in by mistake shows even where it would push nothing.
/// </summary>
public class PairFilterTests
{
    private static int HeldPairs(PhysicsFixture f) => f.World.Jitter.DynamicTree.HashSetInfo.Count;

    /// <summary>A grid of floor tiles, edge to edge (each tile's box overlaps its neighbours').</summary>
    private static void Tiles(PhysicsFixture f, int n)
    {
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
                f.Box("Tile", new Vector3(x - n / 2f, -0.1f, z - n / 2f), new Vector3(1, 0.2f, 1));
    }

    [Fact]
    public void StaticScenerySideBySideMakesNoPairsAndABallOnItStillRests()
    {
        using var f = new PhysicsFixture();
        Tiles(f, 8);
        f.Steps(2);
        Assert.Equal(0, HeldPairs(f));

        var ball = f.Ball("Ball", new Vector3(0.5f, 1f, 0.5f));
        var heard = ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(120);
        Assert.True(HeldPairs(f) > 0, "the ball makes pairs with the tiles under it");
        Assert.True(heard.Begins > 0, "the ball touched the tiles");
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>Drives a kinematic body sideways each step, so it stays awake.</summary>
    private sealed class Slide : Component
    {
        protected internal override void OnFixedStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            if (rb.IsKinematic) rb.MovePosition(Transform.Position + new Vector3(0.01f, 0, 0));
        }
    }

    [Fact]
    public void AKinematicBodyLetGoOverStaticGroundLandsOnIt()
    {
        // A kinematic body's pairs with static scenery push nothing but are kept: the body may turn dynamic.
        using var f = new PhysicsFixture();
        f.Ground();
        // Kinematic before its collider comes: its shape meets the ground as a kinematic body's.
        var box = new GameObject("Crate");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = box.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<Slide>();
        f.Steps(60);
        rb.IsKinematic = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            f.Steps(1);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }
        Assert.InRange(lowest, 0.48f, 0.51f);
    }

    [Fact]
    public void ABallFallingThroughATriggerNeverPairsWithIt()
    {
        // The pairs made in the library's step (the ball's box moving on) are filtered as those made outside it.
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", new Vector3(0, -5, 0), new Vector3(4, 8, 4), trigger: true);
        var heard = zone.AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        int most = 0;
        for (int i = 0; i < 90; i++)
        {
            f.Steps(1);
            most = Math.Max(most, HeldPairs(f));
        }
        Assert.Equal(1, heard.Enters);
        Assert.Equal(1, heard.Exits);
        Assert.True(ball.Transform.Position.Y < -10f, "the ball fell through the zone");
        Assert.Equal(0, most);
    }
}
