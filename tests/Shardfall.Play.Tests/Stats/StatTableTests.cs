/*
 * Tests how saved upgrade levels turn into stat values, card texts and purchases. Levels and coins
 * are stored first, then `Start` brings the controller up on them, and results are read from the
 * controller, the cards and the save. Out-of-range levels are clamped for reading only, so the
 * stored number and the row in use can differ.
 */
using Shardfall.Content;
using Shardfall.Content.Stats;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Stats;

/// <summary>The values follow the shipped table, and a saved level outside it reads as its nearest row.</summary>
public sealed class StatTableTests : StatsTest
{
    /// <summary>(saved level, the row it reads as).</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(25, 25)]
    [InlineData(-3, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(26, 25)]
    [InlineData(1000, 25)]
    public void EachStatTakesTheValueOfItsSavedRowAndTheSaveKeepsWhatItHeld(int saved, int row)
    {
        var table = StatsLoader.Load(ContentPaths.Find());
        var stats = Enum.GetValues<StatName>();
        // Stored before `Start`, so the controller comes up with these levels.
        foreach (var stat in stats) StoreLevel(stat, saved);
        Start(table);

        foreach (var stat in stats)
        {
            Assert.Equal(Value(table[row], stat), Upgraded(stat));
            // The card names the next level to buy: row 7 shows "8", and row 25, the last, shows
            // "MAX".
            Assert.Equal(row == 25 ? "MAX" : (row + 1).ToString(), Card(stat).upgradenum_text!.Text);
            // A saved -3 is read as row 0 but stays -3 in the save.
            Assert.Equal(saved, StoredLevel(stat));
        }
    }

    [Theory]
    [InlineData(StatName.StartEvolution)]
    [InlineData(StatName.Health)]
    [InlineData(StatName.ImpactResistance)]
    [InlineData(StatName.Damage)]
    public void EachPurchaseMovesTheValueOneRowDownTheShippedTable(StatName stat)
    {
        var table = StatsLoader.Load(ContentPaths.Find());
        // Enough coins that price does not stop the climb through the table.
        StoreCoins(int.MaxValue);
        Start(table);
        for (int level = 1; level <= PlayerStatsController.c_MaxUpgrade; level++)
        {
            Buy(stat);
            Assert.Equal(level, StoredLevel(stat));
            Assert.Equal(Value(table[level], stat), Upgraded(stat));
        }
        // One purchase beyond the last row: the level and the count of upgrades both stay at 25.
        Buy(stat);
        Assert.Equal(25, StoredLevel(stat));
        Assert.Equal(25, Upgrades);
    }

    [Fact]
    public void APurchaseFromALevelBelowTheTableBuysLevelOneAtItsPrice()
    {
        StoreLevel(StatName.Health, -7);
        // Exactly the price of level 1, so the purchase leaves 0 coins. Counting starts from the
        // clamped 0, which gives level 1 and not -6.
        StoreCoins(Price(StatName.Health, 1));
        Start();
        Controller.Upgrade_Health();
        Assert.Equal((1, 0, 1), (StoredLevel(StatName.Health), Save.Get_Currency(), Upgrades));
    }

    [Fact]
    public void ALevelAboveTheTableIsNotBoughtPastAndShowsTheMaximumLayout()
    {
        StoreLevel(StatName.Damage, 40);
        StoreCoins(5000);
        Start();
        Controller.Upgrade_Damage();
        // The refused purchase takes no coins, counts no upgrade and does not pull the saved 40
        // down to 25.
        Assert.Equal((40, 5000, 0), (StoredLevel(StatName.Damage), Save.Get_Currency(), Upgrades));
        Assert.Equal("MAX - ->- mask=1 tag=0 max=1 coin=0", Shows(Card(StatName.Damage)));
    }

    [Fact]
    public void ANeverSavedLevelReadsAsZeroAndTheBaseRowIsUsed()
    {
        Start();
        Assert.Equal((0f, 30f, 0f, 0f), (Controller.Upgraded_StartEvolution, Controller.Upgraded_Health,
            Controller.Upgraded_ImpactResistance, Controller.Upgraded_Damage));
        // The fallback of -1 tells a stored 0 from a missing key, so this also shows that the key
        // has been written.
        Assert.Equal(0, PreferenceStore.Current.GetInt(SimpleSaveSystem.s_PlayerStat_Health_Key, -1));
    }

    [Fact]
    public void TheValuesSetDirectlyChangeNothingElse()
    {
        StoreCoins(100);
        Start();
        // Taken before the setters run, to show that the card does not follow a value set
        // directly.
        var before = Shows(Card(StatName.Health));
        Controller.SetNewUpgraded_Health(99f);
        Controller.SetNewUpgraded_Damage(4f);
        Assert.Equal((99f, 4f), (Controller.Upgraded_Health, Controller.Upgraded_Damage));
        Assert.Equal((0, 100, 0), (StoredLevel(StatName.Health), Save.Get_Currency(), Upgrades));
        Assert.Equal(before, Shows(Card(StatName.Health)));
    }
}
