/*
 * Checks the piggy bank that swallows bonus coins and the money safe that opens after a delay.
 * Small builders make pickups, a player carrying a bank, and a safe, either bare or assembled from
 * a course record. Most bank tests call Swallow directly on pickups placed far from the player,
 * while one moves the body along a row so that physics makes the contacts. Safe tests call
 * OpenSafe and then advance the host's time. One bank test uses the shipped setup code in place of
 * the hand-built carrier.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Ladder;
using Shardfall.Game.Fragile;
using Shardfall.Content.Records;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Collectables;

public sealed class BankAndSafeTests : GameTest
{
    private static Collectable Pickup(CollectableType type, int amount, Vector3 at)
    {
        var go = new GameObject(type.ToString()) { Tag = TagsAndLayers.s_Collectable_Tag };
        go.Transform.Position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var c = go.AddComponent<Collectable>();
        c.Type = type;
        c.amount = amount;
        return c;
    }

    /// <summary>A player carrying the bank on a kinematic body, with <paramref name="models"/> coin models inside.</summary>
    private static (Player Player, PiggyBank Bank, Rigidbody Body) Carrier(int models)
    {
        var player = new GameObject("Player");
        // Kept inactive until the coin models and the feedback are assigned, so that the bank
        // first becomes active with its fields filled.
        player.SetActive(false);
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var hub = player.AddComponent<Player>();
        var item = new GameObject("Piggy Bank");
        item.Transform.SetParent(player.Transform, worldPositionStays: false);
        item.AddComponent<SphereCollider>().Radius = 0.5f;
        var bank = item.AddComponent<PiggyBank>();
        for (int i = 0; i < models; i++)
        {
            var coin = new GameObject("Coin " + i);
            coin.Transform.SetParent(item.Transform, worldPositionStays: false);
            bank.coins_Gobj.Add(coin);
        }
        bank.coinCollect_FB = item.AddComponent<FeedbackSequence>().Add(new SoundStep { Clip = "coin", Duration = 1f });
        player.SetActive(true);
        return (hub, bank, body);
    }

    /// <summary>(coin models in the bank, bonus coins of amount 2 swallowed, models shown, index after).</summary>
    [Theory]
    [InlineData(3, 2, 2, 2)]
    [InlineData(3, 3, 3, 2)]
    [InlineData(3, 7, 3, 2)]
    [InlineData(1, 4, 1, 0)]
    [InlineData(0, 4, 0, 0)]
    public void TheBankTotalsEveryBonusCoinAndFillsItsModelsUpToFull(int models, int coins, int shown, int index)
    {
        var (_, bank, _) = Carrier(models);

        // Totals and models part ways once the bank is full: with 3 models and 7 coins of 2, the
        // amount is 14 but only 3 models show. The index stops at the last model, so the rows
        // follow min(coins, models - 1), and 0 for a bank without models. The pickups lie at x =
        // 50, out of the player's reach, so only these calls count.
        for (int i = 0; i < coins; i++) bank.Swallow(Pickup(CollectableType.BonusLevelCoin, 2, new Vector3(50, 0, i)));

        Assert.Equal(2 * coins, CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal((coins, 2 * coins), (bank.SwallowedCoins, bank.SwallowedAmount));
        Assert.Equal(shown, bank.coins_Gobj.Count(c => c.ActiveSelf));
        Assert.Equal(index, bank.index);
    }

    [Fact]
    public void RollingOverARowTheBankSwallowsBonusCoinsAndCollectsOtherPickupsWithoutCreditingThem()
    {
        var (_, bank, body) = Carrier(models: 4);
        var pickups = new[]
        {
            Pickup(CollectableType.BonusLevelCoin, 3, new Vector3(0, 0, 2)),
            Pickup(CollectableType.Coin, 10, new Vector3(0, 0, 4)),
            Pickup(CollectableType.BonusLevelCoin, 5, new Vector3(0, 0, 6)),
            Pickup(CollectableType.Bolt, 20, new Vector3(0, 0, 8)),
        };
        // Collected before the bank arrives, though it lies in its path: neither the contact nor
        // the direct Swallow below may add its 100.
        var taken = Pickup(CollectableType.BonusLevelCoin, 100, new Vector3(0, 0, 10));
        taken.Collect();

        // The last position is 39 * 0.3 = 11.7, beyond the last pickup at z = 10. Bank and pickup
        // radii add up to 1, so steps of 0.3 cannot jump over a trigger.
        for (int i = 0; i < 40; i++)
        {
            body.MovePosition(new Vector3(0, 0, i * 0.3f));
            Host.Step();
        }
        bank.Swallow(pickups[0]); // touched again, or by the player too: counted once
        bank.Swallow(taken);

        Assert.All(pickups, p => Assert.True(p.IsCollected));
        // Only the two bonus coins are credited, 3 + 5 = 8. The Coin of 10 and the Bolt of 20 end
        // up collected but add nothing here, and swallowing the first pickup again changes
        // nothing.
        Assert.Equal(8, CurrencyManager.Instance.CurrentCurrencyCollected);
        Assert.Equal((2, 8), (bank.SwallowedCoins, bank.SwallowedAmount));
        Assert.Equal(2, bank.coins_Gobj.Count(c => c.ActiveSelf));
    }

    /// <summary>(level type, gameplay state reached, the coins fly out).</summary>
    [Theory]
    [InlineData(LevelType.Bonus, PlayerGameplayState.LevelCompleted, true)]
    [InlineData(LevelType.Regular, PlayerGameplayState.LevelCompleted, false)]
    [InlineData(LevelType.Bonus, PlayerGameplayState.LevelFailed, false)]
    public void ACompletedBonusLevelFliesTheSwallowedCoinsToTheScreen(LevelType type, PlayerGameplayState state, bool flies)
    {
        var canvas = UiFactory.Canvas("Hud");
        var fx = UiFactory.Add<UiParticleEmitter>(canvas.Transform, "Bank Flight");
        var (player, bank, _) = Carrier(models: 2);
        bank.attractor_fx = fx;
        // Carrier has already activated the player, so switching it off and on lets the bank
        // become active again with the emitter assigned. This must come before Swallow, because
        // going inactive empties the bank and no coins would be left to fly.
        player.GameObject.SetActive(false);
        player.GameObject.SetActive(true);
        Assert.False(fx.Enabled);
        player.SetLevelType(type);
        bank.Swallow(Pickup(CollectableType.BonusLevelCoin, 1, new Vector3(50, 0, 0)));

        player.ChangeGameplayState(state);

        Assert.Equal(flies, fx.IsPlaying);
    }

    [Fact]
    public void GoingInactiveAndBackEmptiesTheBank()
    {
        var (player, bank, _) = Carrier(models: 3);
        bank.Swallow(Pickup(CollectableType.BonusLevelCoin, 1, new Vector3(50, 0, 0)));

        // The models are hidden as soon as the player goes inactive; index and count are read
        // after it returns, showing that the bank starts again from zero.
        player.GameObject.SetActive(false);
        Assert.Equal(0, bank.coins_Gobj.Count(c => c.ActiveSelf));
        player.GameObject.SetActive(true);

        Assert.Equal((0, 0), (bank.index, bank.SwallowedCoins));
    }

    [Fact]
    public void TheShippedPiggyBankBecomesABankThatFillsFromItsSlotAndFliesItsCoinsOut()
    {
        // Built before the bank is attached and activated, because the bank must end up holding
        // this very emitter as its attractor_fx.
        var flights = CollectableFlights.Build();
        var player = new GameObject("Player");
        var hub = player.AddComponent<Player>();
        var evolution = FragileSetup.BuildPlayerItems(player, LadderLoader.Load(ContentPaths.Find()));

        var bank = PiggyBankSetup.Attach(evolution)!;
        // Attaching twice must give back the same bank, not a second one that would count coins on
        // its own.
        Assert.Same(bank, PiggyBankSetup.Attach(evolution));
        evolution.piggyBank_FragileItem!.GameObject.SetActive(true);
        hub.SetLevelType(LevelType.Bonus);
        for (int i = 0; i < 2; i++) bank.Swallow(Pickup(CollectableType.BonusLevelCoin, 3, new Vector3(50, 0, i)));
        hub.ChangeGameplayState(PlayerGameplayState.LevelCompleted);

        Assert.Equal(PiggyBankSetup.DefaultCoinModels, bank.coins_Gobj.Count);
        Assert.Equal(2, bank.coins_Gobj.Count(c => c.ActiveSelf));
        Assert.Same(hub, bank.player_parent);
        Assert.Same(flights.bank_fx, bank.attractor_fx);
        // One particle flies per swallowed coin, not per unit of value: two coins of 3 give 2
        // particles, not 6.
        Assert.Equal(2, flights.bank_fx!.ParticlesInFlight);
        Assert.Null(PiggyBankSetup.Attach(new GameObject("No Bank").AddComponent<FragileEvolution>()));
    }

    /// <summary>
    /// Builds a one-piece segment through the real assembler and returns the safe of an
    /// instantiated clone, so the tests also cover what has to survive cloning, such as the door
    /// animation and the value of 40.
    /// </summary>
    private MoneySafe AssembledSafe()
    {
        var track = new CourseAssembler().AssembleSegment(new SegmentRecord
        {
            Name = "safe", Length = 10, SpawnPoint = [0, 0, 10],
            Pieces = [new MoneySafePieceRecord { Position = [0, 0, 5], Value = 40 }],
        });
        var clone = GameObject.Instantiate(track.GameObject);
        return clone.GetComponentInChildren<MoneySafe>()!;
    }

    /// <summary>
    /// A safe with only a trigger box and no door, for the case where no animation event starts the
    /// delay.
    /// </summary>
    private static MoneySafe BareSafe()
    {
        var go = new GameObject("Safe") { Tag = TagsAndLayers.s_MoneySafe_Tag };
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go.AddComponent<MoneySafe>();
    }

    /// <summary>(the door animates, seconds after the trigger until the safe is open): the door's event comes 0.5 s in, then 1.5 s.</summary>
    [Theory]
    [InlineData(true, 2.0)]
    [InlineData(false, 1.5)]
    public void TheSafeOpensADelayAfterItIsTriggered(bool animated, double openAfter)
    {
        var safe = animated ? AssembledSafe() : BareSafe();
        Host.Step();

        safe.OpenSafe();

        Assert.True(safe.IsTriggered);
        Assert.False(safe.collider!.Enabled);
        // Brackets the opening moment by 0.1 s on each side: the animated safe must be closed at
        // 1.9 s and open at 2.1 s, the bare one closed at 1.4 s and open at 1.6 s.
        Host.RunSeconds(openAfter - 0.1);
        Assert.False(safe.IsOpened);
        Host.RunSeconds(0.2);
        Assert.True(safe.IsOpened);
        if (animated) Assert.NotEqual(Quaternion.Identity, safe.Transform.Find(CourseAssembler.SafeDoorName)!.LocalRotation);
    }

    [Fact]
    public void ASafeIsTriggeredOnceHoweverOftenItIsReached()
    {
        var safe = AssembledSafe();
        int played = 0;
        safe.safeOpened_FB = safe.GameObject.AddComponent<FeedbackSequence>().Add(new SoundStep { Clip = "safe" });
        safe.safeOpened_FB.Completed += () => played++;
        Host.Step();

        safe.OpenSafe();
        // Three seconds outlast the 2 s opening, so the second OpenSafe reaches a safe that is
        // already open.
        Host.RunSeconds(3);
        safe.OpenSafe();
        Host.RunSeconds(1);

        Assert.Equal(1, played);
        Assert.True(safe.IsOpened);
        // A repeated call must not leave the open trigger pending on the animation, which would
        // show that the safe had accepted it.
        Assert.False(safe.openAnimation!.IsTriggerSet(MoneySafe.OpenTrigger));
        Assert.Equal(40, safe.CurrenncyValue);
    }
}
