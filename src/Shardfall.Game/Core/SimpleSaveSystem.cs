using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Hosting;

namespace Shardfall.Game.Core;

/// <summary>
/// The player's progress in the preference store: nine integer keys, read on demand (the store is the truth,
/// nothing is cached). A getter writes the key's default the first time it finds no entry.
/// </summary>
public sealed class SimpleSaveSystem : GenericSingleton<SimpleSaveSystem>
{
    public const string s_GlobalLevelNumber_Key = "LevelNumber";
    public const string s_LevelIndex_Key = "LevelIndex";
    public const string s_Currency_Key = "Currency";
    public const string s_PlayerStat_StartEvolution_Key = "StartEvolution";
    public const string s_PlayerStat_Health_Key = "Health";
    public const string s_PlayerStat_ImpactResistance_Key = "ImpactResistance";
    public const string s_PlayerStat_Damage_Key = "Damage";
    public const string s_HighScoreValue_Key = "HighScoreValue";
    public const string s_MaxEvolution_Key = "MaxEvolution";

    /// <summary>Raised after writes that a display may want to show (currency, stats, high score, cap).</summary>
    public static event Action? s_SaveSystemUpdated_event { add => s_SaveSystemUpdated.Add(value); remove => s_SaveSystemUpdated.Remove(value); }
    private static readonly ClassEvent<Action> s_SaveSystemUpdated = new(typeof(SimpleSaveSystem), nameof(s_SaveSystemUpdated_event));

    private static PreferenceStore Store => PreferenceStore.Current;

    private static int Read(string key, int defaultValue)
    {
        var store = Store;
        if (!store.HasKey(key)) store.SetInt(key, defaultValue);
        return store.GetInt(key, defaultValue);
    }

    /// <summary>
    /// <see cref="Read"/> for a value the game itself never takes below <paramref name="lowest"/> (the level count
    /// starts at 1 and only grows, the balance never goes below 0): an edited or damaged save holding less is
    /// put back to the default, so the screens never show "Level -7" or a debt.
    /// </summary>
    private static int ReadAtLeast(string key, int defaultValue, int lowest)
    {
        int value = Read(key, defaultValue);
        if (value >= lowest) return value;
        Log.Warning($"Saved {key} {value} is below {lowest}, which the game never saves; using {defaultValue}.");
        Store.SetInt(key, defaultValue);
        return defaultValue;
    }

    private static void Write(string key, int value, bool announce)
    {
        Store.SetInt(key, value);
        if (announce) foreach (var handler in s_SaveSystemUpdated.Handlers) handler();
    }

    /// <summary>
    /// The balance plus an amount, held inside 32 bits: a payout that would pass the largest balance stops
    /// there instead of wrapping round to a negative one.
    /// </summary>
    private static int SaturatingAdd(int stored, long amount) => (int)Math.Clamp(stored + amount, int.MinValue, int.MaxValue);

    public int Get_GlobalLevelNumber() => ReadAtLeast(s_GlobalLevelNumber_Key, 1, lowest: 1);
    public int Get_LevelIndex() => Read(s_LevelIndex_Key, 1);
    public int Get_Currency() => ReadAtLeast(s_Currency_Key, 0, lowest: 0);
    public int Get_PlayerStat_StartEvolution() => Read(s_PlayerStat_StartEvolution_Key, 0);
    public int Get_PlayerStat_Health() => Read(s_PlayerStat_Health_Key, 0);
    public int Get_PlayerStat_ImpactResistance() => Read(s_PlayerStat_ImpactResistance_Key, 0);
    public int Get_PlayerStat_Damage() => Read(s_PlayerStat_Damage_Key, 0);
    public int Get_HighScore_Value() => Read(s_HighScoreValue_Key, 0);
    public int Get_MaxEvolution_Value() => Read(s_MaxEvolution_Key, 499);

    public void Save_LevelGlobalNumber(int number) => Write(s_GlobalLevelNumber_Key, number, announce: false);
    public void Save_LevelIndex(int number) => Write(s_LevelIndex_Key, number, announce: false);

    /// <summary>Adds to the balance (a missing entry counts as 0).</summary>
    public void Save_Currency(int amount) => Write(s_Currency_Key, SaturatingAdd(Store.GetInt(s_Currency_Key, 0), amount), announce: true);

    /// <summary>Takes from the balance, never below 0.</summary>
    public void Decrement_Currency(int amount) =>
        Write(s_Currency_Key, Math.Max(0, SaturatingAdd(Store.GetInt(s_Currency_Key, 0), -(long)amount)), announce: true);

    public void Save_PlayerStat_StartEvolution(int level) => Write(s_PlayerStat_StartEvolution_Key, level, announce: true);
    public void Save_PlayerStat_Health(int level) => Write(s_PlayerStat_Health_Key, level, announce: true);
    public void Save_PlayerStat_ImpactResistance(int level) => Write(s_PlayerStat_ImpactResistance_Key, level, announce: true);
    public void Save_PlayerStat_Damage(int level) => Write(s_PlayerStat_Damage_Key, level, announce: true);
    public void Save_HighScore_Value(int value) => Write(s_HighScoreValue_Key, value, announce: true);
    public void Save_MaxEvolution_Value(int value) => Write(s_MaxEvolution_Key, value, announce: true);

    /// <summary>Debug control: adds coins without announcing.</summary>
    public void AddCoins(int amount) => Write(s_Currency_Key, SaturatingAdd(Store.GetInt(s_Currency_Key, 0), amount), announce: false);

    /// <summary>Debug control: fifty coins more.</summary>
    public void AddCurrency() => Write(s_Currency_Key, SaturatingAdd(Get_Currency(), 50), announce: false);

    /// <summary>Back to a first start: every entry of the store goes, not only these nine.</summary>
    public void DeleteSavedData()
    {
        Store.DeleteAll();
        Log.Info("Deleted Saved Data");
    }

    public void QuickSaveMiniLvlNum() => Log.Info("Quick Save MiniLvl");
}
