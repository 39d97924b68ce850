/*
 * Follows a pickup from contact to removal and checks what it is worth. The tests build one
 * through Pickup, call Collect, and then read the pickup's own effects, the shared
 * CollectableFlights particles and the balances it pays into. Collect acts at once on the
 * collider, the model, the effects and the particles, while the object itself stays alive until
 * DestroyDelay has passed.
 */
using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Collectables;

public sealed class CollectableTests : GameTest
{
    /// <summary>
    /// The object stays inactive until its type, amount and effects are set, so activation sees the
    /// finished pickup. Both effect sequences are attached whatever the type, which lets a test see
    /// that the wrong one stays silent.
    /// </summary>
    private static Collectable Pickup(CollectableType type, int amount = 3, bool randomize = false, Vector3 at = default)
    {
        var go = new GameObject(type.ToString()) { Tag = TagsAndLayers.s_Collectable_Tag };
        go.Transform.Position = at;
        go.SetActive(false);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        var c = go.AddComponent<Collectable>();
        c.Type = type;
        c.amount = amount;
        c.randomizeAmount = randomize;
        c.model_Gobj.Add(model);
        c.coinsCollect_FB = go.AddComponent<FeedbackSequence>().Add(new SoundStep { Clip = "coin", Duration = 1f });
        c.boltCollect_FB = go.AddComponent<FeedbackSequence>().Add(new SoundStep { Clip = "bolt", Duration = 1f });
        go.SetActive(true);
        return c;
    }

    /// <summary>(type, coin effect plays, bolt effect plays, particles flown by the coin flight, by the bolt flight).</summary>
    [Theory]
    [InlineData(CollectableType.Coin, true, false, 3, 0)]
    [InlineData(CollectableType.Bolt, false, true, 0, 3)]
    [InlineData(CollectableType.BonusLevelCoin, false, false, 0, 0)]
    public void CollectingHidesThePickupPlaysItsEffectFliesItsParticlesAndRemovesItLater(
        CollectableType type, bool coinFx, bool boltFx, int coinParticles, int boltParticles)
    {
        // Built before the pickup so that both particle counts can be read even in the row that
        // flies nothing. The pickup's default amount of 3 is where the 3 particles in the rows
        // come from.
        var flights = CollectableFlights.Build();
        var c = Pickup(type);
        Host.Step();

        c.Collect();

        Assert.False(c.collider!.Enabled);
        Assert.False(c.model_Gobj[0].ActiveSelf);
        Assert.Equal((coinFx, boltFx), (c.coinsCollect_FB!.IsPlaying, c.boltCollect_FB!.IsPlaying));
        Assert.Equal((coinParticles, boltParticles), (flights.coins_fx!.ParticlesInFlight, flights.bolts_fx!.ParticlesInFlight));
        // Stops 0.1 s short of the delay, then runs 0.2 s, so removal is pinned to within 0.1 s on
        // either side.
        Host.RunSeconds(Collectable.DestroyDelay - 0.1);
        Assert.True(c.IsAlive);
        Host.RunSeconds(0.2);
        Assert.False(c.IsAlive);
    }

    [Fact]
    public void ASecondCollectPlaysAndFliesNothingAgainAndTheFirstBuildsTheSharedFlightWhenNoneIsThere()
    {
        var c = Pickup(CollectableType.Coin, amount: 3);
        // HasInstance only looks, whereas reading Instance would create the service and spoil the
        // check that Collect builds it.
        Assert.False(CollectableFlights.HasInstance);
        c.Collect();
        // Stopped by hand, so that a playing effect after the second Collect could only mean it
        // was started again.
        c.coinsCollect_FB!.Stop();

        c.Collect();

        Assert.True(c.IsCollected);
        Assert.False(c.coinsCollect_FB.IsPlaying);
        Assert.Same(CollectableFlights.Instance.coins_fx, c.attractor_fx);
        // No frame runs between the two calls, so a second flight would show here as 6 particles.
        Assert.Equal(3, c.attractor_fx!.ParticlesInFlight);
    }

    [Fact]
    public void ARandomisedPickupIsWorthTwoToFiveNeverSix()
    {
        var seen = new HashSet<int>();
        // The 99 must not show through, since a randomised pickup ignores its set amount. With
        // four equally likely values, the chance that 200 draws miss a given one is 0.75 to the
        // power 200, about 1 in 10^25.
        for (int i = 0; i < 200; i++) seen.Add(Pickup(CollectableType.Coin, amount: 99, randomize: true).Amount);

        Assert.Equal([2, 3, 4, 5], seen.Order());
        Assert.Equal(7, Pickup(CollectableType.Coin, amount: 7).Amount);
    }

    /// <summary>What the contact code does with each pickup: coins to the level's tally, bolts to the powerup's charge.</summary>
    [Theory]
    [InlineData(CollectableType.Coin, 4, 4, 0f)]
    [InlineData(CollectableType.Bolt, 30, 0, 30f)]
    public void APickupCreditsTheCoinTallyOrTheBoltChargeByItsAmount(CollectableType type, int amount, int coins, float charge)
    {
        var player = new GameObject("Player");
        var bolt = player.AddComponent<PlayerBoltPowerup>();
        var c = Pickup(type, amount);

        // The dispatcher's side: a coin starts its particles at the player and pays the tally, a bolt charges.
        if (c.Type == CollectableType.Coin)
        {
            // Collect puts the particles in flight at once, so the emitter has to be placed before
            // it.
            c.SetEmitterTransform(player.Transform);
            c.Collect();
            CurrencyManager.Instance.AddCurrencyCollected(c.Amount);
        }
        else if (c.Type == CollectableType.Bolt)
        {
            c.Collect();
            bolt.Add_CurrentActivationAmount(c.Amount);
        }

        // Both balances are checked in each row, so paying into the wrong one fails too: 4 coins
        // give 4 and 0, a bolt of 30 gives 0 and 30.
        Assert.Equal(coins, CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal(charge, bolt.Current_ActivationAmount);
    }
}
