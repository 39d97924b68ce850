/*
 * Checks buying stat upgrades: what is paid, which level is stored, what subscribers are told and
 * what the cards show afterwards. Tests save a level and a balance, call Start so that the
 * controller loads them, press a purchase through Buy, a controller method or a card's button, and
 * then compare the save with the cards. Shows turns a card into one string, so a single comparison
 * covers its level, price, values and visible parts. A separate class measures that a warmed
 * refresh of the panel allocates nothing.
 */
using Shardfall.Game.Core;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Stats;

public sealed class PurchaseTests : StatsTest
{
    /// <summary>(stat, saved level, coins, bought?) — exactly enough, one coin short, the top level with plenty.</summary>
    public static TheoryData<StatName, int, int, bool> Purchases()
    {
        var data = new TheoryData<StatName, int, int, bool>();
        foreach (var stat in Enum.GetValues<StatName>())
        {
            // Price takes the level being bought, not the level held, so a purchase from level 0
            // costs Price(stat, 1).
            data.Add(stat, 0, Price(stat, 1), true);
            data.Add(stat, 0, Price(stat, 1) - 1, false);
            data.Add(stat, 11, Price(stat, 12), true);
            data.Add(stat, 11, Price(stat, 12) - 1, false);
            // Level 24 to 25 is the last step that can be bought; at 25 even a million coins must
            // be refused.
            data.Add(stat, 24, Price(stat, 25), true);
            data.Add(stat, 25, 1_000_000, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void APurchaseTakesThePriceAndRaisesTheLevelOnlyWhenTheBalanceCoversIt(StatName stat, int level, int coins, bool bought)
    {
        StoreLevel(stat, level);
        StoreCoins(coins);
        Start();
        var cardBefore = Shows(Card(stat));
        // Level, balance, value and card are noted before the press, so a refusal can be shown to
        // have changed none of them.
        var valueBefore = Upgraded(stat);
        // Subscribers read the new values inside the event.
        (int level, int coins, float value)? seen = null;
        var table = Controller.Stats;
        Action look = () => seen = (StoredLevel(stat), Save.Get_Currency(), Upgraded(stat));
        PlayerStatsController.s_StatUpgraded_event += look;
        try
        {
            Buy(stat);
        }
        finally
        {
            PlayerStatsController.s_StatUpgraded_event -= look;
        }

        if (bought)
        {
            // The balance seen is 0 because the bought cases store exactly the price. Finding the
            // new level, balance and value here means that all three are updated before the event
            // is raised.
            Assert.Equal((level + 1, 0, Value(table[level + 1], stat)), seen);
            Assert.Equal(1, Upgrades);
            Assert.NotEqual(cardBefore, Shows(Card(stat)));
        }
        else
        {
            Assert.Null(seen);
            Assert.Equal(0, Upgrades);
            Assert.Equal((level, coins, valueBefore), (StoredLevel(stat), Save.Get_Currency(), Upgraded(stat)));
            Assert.Equal(cardBefore, Shows(Card(stat)));
        }
        foreach (var other in Enum.GetValues<StatName>())
            if (other != stat) Assert.Equal(0, StoredLevel(other));
    }

    /// <summary>(stat, saved level, coins, what its card shows after one press).</summary>
    [Theory]
    [InlineData(StatName.Health, 0, 20, "2 40 31.5>33 mask=1 tag=0 max=0 coin=1")]
    [InlineData(StatName.Health, 0, 100, "2 40 31.5>33 mask=0 tag=1 max=0 coin=1")]
    [InlineData(StatName.ImpactResistance, 2, 90, "4 120 1.5>2 mask=1 tag=0 max=0 coin=1")]
    [InlineData(StatName.Damage, 8, 360, "10 400 2.25>2.5 mask=1 tag=0 max=0 coin=1")]
    [InlineData(StatName.StartEvolution, 24, 250, "MAX - ->- mask=1 tag=0 max=1 coin=0")]
    [InlineData(StatName.StartEvolution, 25, 5000, "MAX - ->- mask=1 tag=0 max=1 coin=0")]
    public void AfterAPressTheCardShowsTheNextLevelItsPriceAndTheValues(StatName stat, int level, int coins, string shows)
    {
        // The string reads level on offer, price, current value > next value, then the visible
        // parts as 1 or 0. Health at level 0 with 20 coins pays 20 and then offers level 2 for 40,
        // going from 31.5 to 33, with the mask on because nothing is left. With 100 coins, 80
        // remain and cover the 40, so the mask is off.
        StoreLevel(stat, level);
        StoreCoins(coins);
        Start();
        Buy(stat);
        Assert.Equal(shows, Shows(Card(stat)));
    }

    [Fact]
    public void BeforeAnyPurchaseTheCardsOfferLevelOneAndGreyOutWhatTheBalanceCannotPay()
    {
        StoreCoins(29);     // one coin short of impact resistance
        Start();
        Assert.Equal("1 10 0>2 mask=0 tag=1 max=0 coin=1", Shows(Card(StatName.StartEvolution)));
        Assert.Equal("1 20 30>31.5 mask=0 tag=1 max=0 coin=1", Shows(Card(StatName.Health)));
        Assert.Equal("1 30 0>0.5 mask=1 tag=0 max=0 coin=1", Shows(Card(StatName.ImpactResistance)));
        Assert.Equal("1 40 0>0.25 mask=1 tag=0 max=0 coin=1", Shows(Card(StatName.Damage)));
    }

    [Fact]
    public void APurchaseGreysOutTheOtherCardsTheSmallerBalanceNoLongerCovers()
    {
        StoreCoins(40);
        Start();
        Assert.False(Card(StatName.Damage).disableMask_image!.GameObject.ActiveSelf);
        // Start evolution costs 10, which leaves 30: too little for damage at 40, but exactly the
        // price of impact resistance, so that card stays available.
        Controller.Upgrade_StartEvolution();
        Assert.Equal(30, Save.Get_Currency());
        Assert.True(Card(StatName.Damage).disableMask_image!.GameObject.ActiveSelf);
        Assert.False(Card(StatName.ImpactResistance).disableMask_image!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePanelButtonsBuyTheirOwnStat()
    {
        StoreCoins(1000);
        Start();
        // The clicks go through the buttons instead of the controller's methods, so a button wired
        // to the wrong stat would show up in the levels below.
        Card(StatName.ImpactResistance).upgrade_button!.Click();
        Card(StatName.Damage).upgrade_button!.Click();
        Card(StatName.Damage).upgrade_button!.Click();
        Card(StatName.StartEvolution).upgrade_button!.Click();
        Assert.Equal((1, 0, 1, 2), (StoredLevel(StatName.StartEvolution), StoredLevel(StatName.Health),
            StoredLevel(StatName.ImpactResistance), StoredLevel(StatName.Damage)));
        // Damage is bought twice, at 40 and then 80, so the total spent is 160 and 840 coins
        // remain.
        Assert.Equal(1000 - 10 - 30 - 40 - 80, Save.Get_Currency());
        Assert.Equal(4, Upgrades);
    }
}

// Counts bytes while the frame runs: the pools of the whole process (Jitter2's islands, the shared array pool)
// can be left empty for this test by another stepping at the same time.
[Collection("Shares the process")]
public sealed class RefreshAllocationTests : StatsTest
{
    // The cards write their numbers through the labels' own buffers, so a refresh of the panel makes no garbage.
    [Fact]
    public void RefreshingTheCardsAllocatesNothingOnceWarmed()
    {
        // Health in mid range and damage at the top level put both the ordinary and the maximum
        // layout into the measured refreshes.
        StoreLevel(StatName.Health, 12);
        StoreLevel(StatName.Damage, 25);
        StoreCoins(500);
        Start();
        // One refresh runs before measuring, so that one-time allocations do not count.
        Controller.UpdateUI();
        // The counter covers the current thread, so the refreshes must run on this same thread to
        // be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Controller.UpdateUI();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
