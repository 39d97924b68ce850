using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Fragile;

/// <summary>
/// The shards that fly off a break are built with the item and used again: a break switches them on where the
/// item's pieces are, moving on with the item, fading switches them off, and the next break of a fresh item
/// sends the same shards. A break while the last one's shards are still out makes new ones rather than pull
/// those back.
/// </summary>
public sealed class ShardReuseTests : GameTest
{
    private FragileItem Carried(out FragileFixture f)
    {
        var ladder = new Game.Fragile.Ladder([new LadderTier(0, 99, FragileFixture.Item("Cup", 30f))]);
        f = new FragileFixture(ladder, upgradedHealth: 30f, cap: 99);
        return f.Evolution.Current_FragileItem!;
    }

    private static List<Engine.Scenes.GameObject> Flying()
    {
        var fades = new List<FracturePiecesFade>();
        Engine.Hosting.Runtime.Current.FindAll(fades);
        var shards = new List<Engine.Scenes.GameObject>();
        foreach (var fade in fades)
            for (int i = 0; i < fade.Transform.ChildCount; i++) shards.Add(fade.Transform.GetChild(i).GameObject);
        return shards;
    }

    [Fact]
    public void ABreakSendsTheBuiltShardsFromThePiecesAndTheNextBreakSendsTheSameOnes()
    {
        var item = Carried(out var f);
        var set = item.fracturedModel!.Sets[1];
        Assert.Equal(set.Pieces.Count, set.Released.Count);
        f.Body.Velocity = new Vector3(0f, 0f, 6f);
        Host.Run(1);
        var at = set.Pieces[0].Transform.Position;
        var scale = set.Released[0].GetComponentInChildren<Engine.Rendering.Renderer>(includeInactive: true)!.Transform.LocalScale;

        item.DecrementHealth(30f);
        var first = Flying();
        Assert.Equal(set.Pieces.Count, first.Count);
        Assert.Contains(set.Released[0], first);
        // Out from where the piece was, carried on at the item's speed.
        Assert.True(Vector3.Distance(at, set.Released[0].Transform.Position) < 0.2f, "the shard did not start where its piece was");
        var body = set.Released[0].GetComponent<Rigidbody>()!;
        Assert.True(!body.IsSleeping && body.Velocity.Z > 3f, $"the shard flies at {body.Velocity}");

        Host.RunSeconds(6);
        Assert.Empty(Flying());
        Assert.False(set.ReleasedParent!.ActiveSelf);

        // A fresh item breaks again: the very same shards fly, whole-sized again.
        item.GameObject.SetActive(false);
        item.GameObject.SetActive(true);
        Host.Run(1);
        item.DecrementHealth(30f);
        var second = Flying();
        Assert.Equal(first.Count, second.Count);
        Assert.All(set.Released, s => Assert.Contains(s, second));
        Host.Run(2);
        Assert.Equal(scale, set.Released[0].GetComponentInChildren<Engine.Rendering.Renderer>(includeInactive: true)!.Transform.LocalScale);
    }

    [Fact]
    public void ABreakWhileTheLastShardsAreStillOutMakesNewOnes()
    {
        var item = Carried(out _);
        var set = item.fracturedModel!.Sets[1];
        item.DecrementHealth(30f);
        Host.Run(10);
        item.GameObject.SetActive(false);
        item.GameObject.SetActive(true);
        Host.Run(1);
        var old = set.Released[0].Transform.Position;

        item.DecrementHealth(30f);
        Assert.Equal(2 * set.Pieces.Count, Flying().Count);
        // The first break's shards carry on from where they are: none was pulled back to the item.
        Assert.Equal(old, set.Released[0].Transform.Position);
    }

    [Fact]
    public void ACracksDripsAreTheOnesBuiltWithTheItemAndAWholeItemPutsThemAway()
    {
        var item = Carried(out _);
        var built = new List<Engine.Rendering.Particles.ParticleEffect>();
        item.GetComponentsInChildren(built, includeInactive: true);
        Assert.All(built, fx => Assert.False(fx.GameObject.ActiveSelf));

        item.DecrementHealth(15f);
        Host.Run(5);
        Assert.Equal(item.fracturedModel!.Sets[0].SpawnfxCount, item.spawnedPartciles.Count);
        Assert.All(item.spawnedPartciles, fx => Assert.Contains(fx, built));
        Assert.All(item.spawnedPartciles, fx => Assert.True(fx.IsPlaying && fx.ParticleCount > 0));

        // Whole again: the drips are switched off, none destroyed, and a new crack drips with them again.
        item.GameObject.SetActive(false);
        item.GameObject.SetActive(true);
        Assert.All(built, fx => Assert.True(fx.IsAlive && !fx.GameObject.ActiveSelf));
        item.DecrementHealth(15f);
        Assert.All(item.spawnedPartciles, fx => Assert.Contains(fx, built));
    }

    [Fact]
    public void ABreaksSplashIsTheOneBuiltWithTheItemUsedAgainOncePlayedAndGoneWithTheItem()
    {
        var item = Carried(out _);
        var before = new List<Engine.Rendering.Particles.ParticleEffect>();
        Engine.Hosting.Runtime.Current.FindAll(before, includeInactive: true);

        item.DecrementHealth(30f);
        var splash = Assert.Single(item.spawnedPartciles, fx => fx.Transform.Parent == null);
        Assert.Contains(splash, before);
        Assert.True(splash.GameObject.ActiveSelf && splash.IsPlaying);
        Assert.True(Vector3.Distance(item.Transform.Position, splash.Transform.Position) < 0.01f, "the splash is not where the item broke");

        // Played out, a fresh item's break splashes with the same one again.
        Host.RunSeconds(6);
        Assert.True(splash.IsAlive && !splash.IsPlaying, "the splash never ended");
        item.GameObject.SetActive(false);
        item.GameObject.SetActive(true);
        Host.Run(1);
        item.DecrementHealth(30f);
        Assert.Same(splash, Assert.Single(item.spawnedPartciles, fx => fx.Transform.Parent == null));
        Assert.True(splash.GameObject.ActiveSelf && splash.IsPlaying);

        // It stands in the world, not under the item: it goes when the item does.
        Engine.Scenes.GameObject.Destroy(item.GameObject);
        Host.Run(1);
        Assert.False(splash.IsAlive);
    }
}
