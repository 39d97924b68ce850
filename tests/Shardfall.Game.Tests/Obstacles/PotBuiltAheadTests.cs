/*
 * Drives a PotFracture to its two endings, shattered or destroyed whole. Each test hands the pot a
 * template built in code, then runs two frames so the pot can make its copy before anything is
 * checked. The first test follows the copy by reference and by marker search, the second by the
 * count of live objects.
 */
using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Course;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Obstacles;

/// <summary>
/// A flower pot builds its shattered copy on its first frame, switched off: shattering switches that copy on
/// where the pot stands, its shards flying and gone five seconds later; a pot taken down unshattered takes its
/// copy with it.
/// </summary>
public sealed class PotBuiltAheadTests : GameTest
{
    private static GameObject ShatteredTemplate()
    {
        var template = GameObject.CreateTemplate("Shattered");
        template.AddComponent<DestroySelfWhenActive>();
        for (int i = 0; i < 3; i++)
        {
            var shard = new GameObject("Shard");
            shard.Transform.SetParent(template.Transform, worldPositionStays: false);
            // Shards sit at x = 0, 0.3 and 0.6, so boxes 0.2 wide start 0.1 apart.
            shard.Transform.LocalPosition = new Vector3(i * 0.3f, 0.3f, 0f);
            shard.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            shard.AddComponent<Rigidbody>().Velocity = new Vector3(0f, 2f, 0f);
        }
        return template;
    }

    /// <summary>
    /// Finds copies by their DestroySelfWhenActive marker; a switched-off copy is not returned,
    /// which is why the list is empty until the pot shatters.
    /// </summary>
    private List<GameObject> Shattered()
    {
        var all = new List<DestroySelfWhenActive>();
        Runtime.FindAll(all);
        return all.Select(d => d.GameObject).ToList();
    }

    [Fact]
    public void TheCopyBuiltAheadIsTheOneThatShattersWhereThePotStandsAndGoesFiveSecondsLater()
    {
        var pot = new GameObject("Pot").AddComponent<PotFracture>();
        pot.shatteredPot_Template = ShatteredTemplate();
        Host.Run(2);
        Assert.Empty(Shattered());

        var copy = pot.SpawnFracture(new Vector3(1, 0, 7), Quaternion.Identity)!;
        Assert.Equal(new[] { copy }, Shattered());
        Assert.Equal(new Vector3(1, 0, 7), copy.Transform.Position);
        var shard = copy.GetComponentInChildren<Rigidbody>()!;
        Assert.True(shard.Velocity.Y > 1.5f, $"the shard flies at {shard.Velocity}");
        float y0 = shard.Transform.Position.Y;
        Host.Run(6);
        Assert.True(shard.Transform.Position.Y > y0 + 0.05f, $"the shard did not fly up from {y0}: {shard.Transform.Position}");

        // The clock is read six frames after the shatter, about 0.1 s at 60 frames a second, so
        // the two checks fall near 4.9 s and 5.4 s of the copy's life.
        double start = Runtime.Time.Time;
        Host.RunUntil(() => Runtime.Time.Time - start >= 4.8, 10_000);
        Assert.True(copy.IsAlive);
        Host.RunUntil(() => Runtime.Time.Time - start >= 5.3, 10_000);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void APotTakenDownUnshatteredTakesItsCopyWithIt()
    {
        var pot = new GameObject("Pot").AddComponent<PotFracture>();
        pot.shatteredPot_Template = ShatteredTemplate();
        Host.Run(2);
        // Counted once the copy exists; any earlier and the drop would not include its four
        // objects.
        int before = Runtime.LiveObjectCount();
        GameObject.Destroy(pot.GameObject);
        Host.Run(2);
        // The pot and its copy (a root and three shards).
        Assert.Equal(before - 5, Runtime.LiveObjectCount());
    }
}
