using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Stats;

public enum StatName { StartEvolution, Health, ImpactResistance, Damage }

/// <summary>
/// A stats controller with its panel built in code over a small table whose prices and values are easy to
/// work out: row n costs 10·n (start evolution), 20·n (health), 30·n (impact resistance), 40·n (damage) and
/// holds 2·n, 30 + 1.5·n, 0.5·n and 0.25·n. Set the saved levels and the balance, then <see cref="Start"/>.
/// </summary>
public abstract class StatsTest : GameTest
{
    protected PlayerStatsController Controller { get; private set; } = null!;
    protected int Upgrades { get; private set; }
    private readonly Action _countUpgrade;

    protected StatsTest() => _countUpgrade = () => Upgrades++;

    public static List<PlayerStatsData> Table(int rows = 26)
    {
        var table = new List<PlayerStatsData>(rows);
        for (int n = 0; n < rows; n++)
            table.Add(new PlayerStatsData
            {
                CurrencyRequired_StartEvolution = 10 * n, StartEvolution = 2 * n,
                CurrencyRequired_Health = 20 * n, Health = 30 + 1.5f * n,
                CurrencyRequired_ImpactResistance = 30 * n, ImpactResistance = 0.5f * n,
                CurrencyRequired_Damage = 40 * n, Damage = 0.25f * n,
            });
        return table;
    }

    public static int Price(StatName stat, int level) => (10 + 10 * (int)stat) * level;

    /// <summary>Builds the controller on a switched-off object, gives it the table and the panel, then lets it run one frame.</summary>
    protected void Start(List<PlayerStatsData>? table = null)
    {
        var go = new GameObject(nameof(PlayerStatsController));
        go.SetActive(false);
        Controller = go.AddComponent<PlayerStatsController>();
        Controller.SetStatTable(table ?? Table());
        UpgradePanelSetup.Build(go.Transform, Controller);
        go.SetActive(true);
        PlayerStatsController.s_StatUpgraded_event += _countUpgrade;
        Host.Step();
    }

    public override void Dispose()
    {
        PlayerStatsController.s_StatUpgraded_event -= _countUpgrade;
        base.Dispose();
    }

    protected static SimpleSaveSystem Save => SimpleSaveSystem.Instance;

    /// <summary>Writes a level straight into the store, as a damaged or edited save would hold it.</summary>
    protected static void StoreLevel(StatName stat, int level) => PreferenceStore.Current.SetInt(Key(stat), level);

    protected static int StoredLevel(StatName stat) => PreferenceStore.Current.GetInt(Key(stat), 0);

    protected static void StoreCoins(int coins) => PreferenceStore.Current.SetInt(SimpleSaveSystem.s_Currency_Key, coins);

    protected static string Key(StatName stat) => stat switch
    {
        StatName.StartEvolution => SimpleSaveSystem.s_PlayerStat_StartEvolution_Key,
        StatName.Health => SimpleSaveSystem.s_PlayerStat_Health_Key,
        StatName.ImpactResistance => SimpleSaveSystem.s_PlayerStat_ImpactResistance_Key,
        _ => SimpleSaveSystem.s_PlayerStat_Damage_Key,
    };

    protected void Buy(StatName stat)
    {
        switch (stat)
        {
            case StatName.StartEvolution: Controller.Upgrade_StartEvolution(); break;
            case StatName.Health: Controller.Upgrade_Health(); break;
            case StatName.ImpactResistance: Controller.Upgrade_ImpactResistance(); break;
            default: Controller.Upgrade_Damage(); break;
        }
    }

    protected float Upgraded(StatName stat) => stat switch
    {
        StatName.StartEvolution => Controller.Upgraded_StartEvolution,
        StatName.Health => Controller.Upgraded_Health,
        StatName.ImpactResistance => Controller.Upgraded_ImpactResistance,
        _ => Controller.Upgraded_Damage,
    };

    protected static float Value(PlayerStatsData row, StatName stat) => stat switch
    {
        StatName.StartEvolution => row.StartEvolution,
        StatName.Health => row.Health,
        StatName.ImpactResistance => row.ImpactResistance,
        _ => row.Damage,
    };

    protected PlayerStatsUpgradeCard Card(StatName stat) => stat switch
    {
        StatName.StartEvolution => Controller.startEvolutionCard!,
        StatName.Health => Controller.healthCard!,
        StatName.ImpactResistance => Controller.impactResistanceCard!,
        _ => Controller.damageCard!,
    };

    /// <summary>What a card shows: level, price, values, and which of its parts are on.</summary>
    protected static string Shows(PlayerStatsUpgradeCard card) =>
        $"{card.upgradenum_text!.Text} {Text(card.currencyRequired_text!)} {Text(card.currentUpgradeValue_text!)}>{Text(card.nextUpgradeValue_text!)}" +
        $" mask={On(card.disableMask_image!.GameObject)} tag={On(card.upgradeTag_Gobj!)} max={On(card.maxUpgrade_text!.GameObject)} coin={On(card.currency_Gobj!)}";

    private static string Text(Engine.Ui.TextLabel label) => label.GameObject.ActiveSelf ? label.Text : "-";
    private static int On(GameObject go) => go.ActiveSelf ? 1 : 0;
}
