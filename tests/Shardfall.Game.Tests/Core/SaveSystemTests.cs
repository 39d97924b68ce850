/*
 * Checks the save service against the current preference store: the defaults it writes, the limits
 * of its currency arithmetic and which writes raise the updated event. Tests seed the store
 * directly by key, act through the service and read back through its getters, so both sides must
 * agree on the key names.
 */
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Core;

public class SaveSystemTests : GameTest
{
    private static SimpleSaveSystem Save => SimpleSaveSystem.Instance;

    /// <summary>
    /// Each getter takes the service as a parameter because these rows are static and belong to no
    /// test instance, so they cannot hold on to one test's service.
    /// </summary>
    public static TheoryData<string, Func<SimpleSaveSystem, int>, int> Defaults => new()
    {
        { "LevelNumber", s => s.Get_GlobalLevelNumber(), 1 },
        { "LevelIndex", s => s.Get_LevelIndex(), 1 },
        { "Currency", s => s.Get_Currency(), 0 },
        { "StartEvolution", s => s.Get_PlayerStat_StartEvolution(), 0 },
        { "Health", s => s.Get_PlayerStat_Health(), 0 },
        { "ImpactResistance", s => s.Get_PlayerStat_ImpactResistance(), 0 },
        { "Damage", s => s.Get_PlayerStat_Damage(), 0 },
        { "HighScoreValue", s => s.Get_HighScore_Value(), 0 },
        { "MaxEvolution", s => s.Get_MaxEvolution_Value(), 499 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void GettersWriteTheirDefaultOnAFreshStoreAndAgainAfterDeletion(string key, Func<SimpleSaveSystem, int> get, int expected)
    {
        var store = PreferenceStore.Current;
        store.SetInt("Unrelated", 5);
        Assert.False(store.HasKey(key));
        Assert.Equal(expected, get(Save));
        Assert.True(store.HasKey(key));
        // The fallback of -1 is none of the expected defaults, so a match proves that the getter
        // stored its value rather than merely returning it.
        Assert.Equal(expected, store.GetInt(key, -1));

        // A stored value wins over the default; 42 is the default of no row.
        store.SetInt(key, 42);
        Assert.Equal(42, get(Save));
        Save.DeleteSavedData();
        // Deletion empties the whole store, including a key the service has no getter for here.
        Assert.False(store.HasKey("Unrelated"));
        Assert.Equal(expected, get(Save));
        Assert.True(Runtime.Logger.Contains("Deleted Saved Data"));
    }

    [Theory]
    [InlineData(100, 30, 130)]
    [InlineData(0, 5, 5)]
    [InlineData(int.MaxValue - 10, 30, int.MaxValue)]   // saturates instead of wrapping negative
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void SaveCurrencyAddsAndSaturatesAtTheLargestBalance(int stored, int amount, int expected)
    {
        // In the third row 2147483637 + 30 would wrap to -2147483629 in plain int arithmetic; the
        // balance must stop at 2147483647 instead.
        PreferenceStore.Current.SetInt("Currency", stored);
        int events = 0;
        void Count() => events++;
        SimpleSaveSystem.s_SaveSystemUpdated_event += Count;
        try { Save.Save_Currency(amount); }
        finally { SimpleSaveSystem.s_SaveSystemUpdated_event -= Count; }
        Assert.Equal(expected, Save.Get_Currency());
        // One save raises one event, also when the sum was cut off at the limit.
        Assert.Equal(1, events);
    }

    [Theory]
    [InlineData(100, 250, 0)]
    [InlineData(100, 30, 70)]
    [InlineData(0, int.MinValue, int.MaxValue)] // taking a negative amount adds, and still saturates
    public void DecrementCurrencyNeverGoesBelowZero(int stored, int amount, int expected)
    {
        // 100 - 250 would be -150 and becomes 0. Subtracting int.MinValue from 0 gives 2147483648,
        // one more than an int holds, so it ends at int.MaxValue.
        PreferenceStore.Current.SetInt("Currency", stored);
        Save.Decrement_Currency(amount);
        Assert.Equal(expected, Save.Get_Currency());
    }

    [Fact]
    public void OnlyDisplayedValuesAnnounceTheirWrites()
    {
        int events = 0;
        void Count() => events++;
        SimpleSaveSystem.s_SaveSystemUpdated_event += Count;
        try
        {
            Save.Save_LevelIndex(3);
            Save.Save_LevelGlobalNumber(7);
            Save.AddCoins(5);
            Save.AddCurrency();
            Save.QuickSaveMiniLvlNum();
            Assert.Equal(0, events);
            Save.Save_PlayerStat_Health(2);
            Save.Save_HighScore_Value(9);
            Save.Save_MaxEvolution_Value(600);
            // The counter runs on from the zero above, so 3 means one event for each of the last
            // three saves.
            Assert.Equal(3, events);
        }
        finally { SimpleSaveSystem.s_SaveSystemUpdated_event -= Count; }
        // The silent calls did write: the balance is 55 although none of them raised the event.
        Assert.Equal(55, Save.Get_Currency());
        Assert.Equal(3, Save.Get_LevelIndex());
        Assert.Equal(7, Save.Get_GlobalLevelNumber());
    }
}
