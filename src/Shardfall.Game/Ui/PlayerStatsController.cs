using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Engine.Hosting;

namespace Shardfall.Game.Ui;

/// <summary>
/// The four bought stats (start evolution, health, impact resistance, damage): the upgrade panel with one card
/// per stat, the purchases against the saved currency, and the current value of each stat for the course, the
/// item and its evolution. The levels themselves live in the save store; the values come from the designer's
/// stat table, whose row index is the level. Every purchase is announced through <see cref="s_StatUpgraded_event"/>.
/// <para>
/// A saved level outside the table (below 0, above the top level) reads as the nearest row, and is left as
/// stored: a damaged save shows the base values or the maximum layout instead of breaking the panel.
/// </para>
/// <para>
/// Lifecycle: becoming active subscribes to the tap, the gameplay-state and the initialisation events and
/// derives the four values from the saved levels; the first frame refreshes the cards once; becoming inactive
/// unsubscribes. Give the table with <see cref="SetStatTable"/> (or fill <see cref="Stats"/> before the
/// controller's object is first activated), so the values are derived from it.
/// </para>
/// </summary>
public sealed class PlayerStatsController : GenericSingleton<PlayerStatsController>
{
    /// <summary>The highest stat level.</summary>
    public const int c_MaxUpgrade = 25;

    /// <summary>The stat table: row n is stat level n (26 rows, levels 0 to 25).</summary>
    public List<PlayerStatsData> Stats = new();

    public PlayerStatsUpgradeCard? startEvolutionCard;
    public PlayerStatsUpgradeCard? healthCard;
    public PlayerStatsUpgradeCard? impactResistanceCard;
    public PlayerStatsUpgradeCard? damageCard;
    /// <summary>The upgrade panel as a whole.</summary>
    public GameObject? canvas_Gobj;
    /// <summary>A hint pointing at the cards.</summary>
    public GameObject? tutorial_Gobj;

    /// <summary>
    /// Affordable cards counted over every refresh while the controller lives, never reset: the hint shows
    /// after the refresh that leaves it at exactly 3.
    /// </summary>
    public int tutorialCheckCount;

    /// <summary>The scene's player, found the first time a level is initialised.</summary>
    public Player? player_ref;

    /// <summary>Raised after every successful purchase, once the saved level, the balance and the value are updated.</summary>
    public static event Action? s_StatUpgraded_event { add => s_StatUpgraded.Add(value); remove => s_StatUpgraded.Remove(value); }
    private static readonly ClassEvent<Action> s_StatUpgraded = new(typeof(PlayerStatsController), nameof(s_StatUpgraded_event));

    public float Upgraded_StartEvolution { get; private set; }
    public float Upgraded_Health { get; private set; }
    public float Upgraded_ImpactResistance { get; private set; }
    public float Upgraded_Damage { get; private set; }

    private enum Stat { StartEvolution, Health, ImpactResistance, Damage }

    [NonCloned] private PlayerInput.FingerGesture? _onTap;
    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;
    [NonCloned] private Action? _onInitialized;
    [NonCloned] private bool _reportedEmptyTable;

    protected override void OnBecameActive()
    {
        _onTap ??= PlayerInput_s_OnUserTapInp_event;
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        _onInitialized ??= Player_s_Initilized_event;
        PlayerInput.s_OnUserTapInp_event += _onTap;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
        Player.s_Initilized_event += _onInitialized;
        DeriveUpgradedValues();
    }

    protected override void OnBecameInactive()
    {
        if (_onTap != null) PlayerInput.s_OnUserTapInp_event -= _onTap;
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
        if (_onInitialized != null) Player.s_Initilized_event -= _onInitialized;
    }

    protected override void OnFirstFrame() => UpdateUI();

    /// <summary>Takes a stat table and derives the four values from it and the saved levels.</summary>
    public void SetStatTable(List<PlayerStatsData> rows)
    {
        Stats = rows;
        _reportedEmptyTable = false;
        DeriveUpgradedValues();
    }

    public void Upgrade_StartEvolution() => Upgrade(Stat.StartEvolution);
    public void Upgrade_Health() => Upgrade(Stat.Health);
    public void Upgrade_ImpactResistance() => Upgrade(Stat.ImpactResistance);
    public void Upgrade_Damage() => Upgrade(Stat.Damage);

    /// <summary>Sets the value directly: no save, no card refresh, no event.</summary>
    public void SetNewUpgraded_StartEvolution(float newValue) => Upgraded_StartEvolution = newValue;
    /// <summary>Sets the value directly: no save, no card refresh, no event.</summary>
    public void SetNewUpgraded_Health(float newValue) => Upgraded_Health = newValue;
    /// <summary>Sets the value directly: no save, no card refresh, no event.</summary>
    public void SetNewUpgraded_ImpactResistance(float newValue) => Upgraded_ImpactResistance = newValue;
    /// <summary>Sets the value directly: no save, no card refresh, no event.</summary>
    public void SetNewUpgraded_Damage(float newValue) => Upgraded_Damage = newValue;

    /// <summary>Refreshes the four cards and the hint from the saved levels, the balance and the table.</summary>
    public void UpdateUI()
    {
        if (HasTable())
        {
            UpdateCard(Stat.StartEvolution);
            UpdateCard(Stat.Health);
            UpdateCard(Stat.ImpactResistance);
            UpdateCard(Stat.Damage);
        }
        tutorial_Gobj?.SetActive(tutorialCheckCount == 3);
    }

    /// <summary>Any tap hides the hint.</summary>
    public void PlayerInput_s_OnUserTapInp_event() => tutorial_Gobj?.SetActive(false);

    /// <summary>The panel goes as soon as play begins.</summary>
    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state)
    {
        if (state == PlayerGameplayState.Gameplay) canvas_Gobj?.SetActive(false);
    }

    /// <summary>A level is ready: the panel shows with fresh cards, except for the whole of a bonus level.</summary>
    public void Player_s_Initilized_event()
    {
        if (player_ref == null || !player_ref.IsAlive) player_ref = GameObject.FindFirstObjectByType<Player>();
        if (player_ref != null && player_ref.Current_LevelType == LevelType.Bonus)
        {
            canvas_Gobj?.SetActive(false);
            return;
        }
        canvas_Gobj?.SetActive(true);
        UpdateUI();
    }

    private void Upgrade(Stat stat)
    {
        if (HasTable())
        {
            int level = ReadLevel(stat);
            if (level < TopLevel)
            {
                int price = Price(Stats[level + 1], stat);
                var save = SimpleSaveSystem.Instance;
                if (save.Get_Currency() >= price)
                {
                    SaveLevel(stat, level + 1);
                    save.Decrement_Currency(price);
                    SetUpgraded(stat, Value(Stats[ReadLevel(stat)], stat));
                    UpdateUI();
                    CardOf(stat)?.PlayUpgradeFeedback();
                    foreach (var handler in s_StatUpgraded.Handlers) handler();
                }
            }
        }
        tutorial_Gobj?.SetActive(false);
    }

    private void UpdateCard(Stat stat)
    {
        var card = CardOf(stat);
        int level = ReadLevel(stat);
        if (level < TopLevel)
        {
            var next = Stats[level + 1];
            int price = Price(next, stat);
            card?.Update_Card_Text(level + 1, price);
            card?.Update_UpgradeValue_Text(Value(Stats[level], stat), Value(next, stat));
            if (SimpleSaveSystem.Instance.Get_Currency() < price) card?.Enable_DisableMask(true);
            else
            {
                card?.Enable_DisableMask(false);
                if (tutorialCheckCount < int.MaxValue) tutorialCheckCount++;
            }
        }
        else card?.Enable_MaxUpgrade();
    }

    private void DeriveUpgradedValues()
    {
        if (!HasTable()) return;
        Upgraded_StartEvolution = Stats[ReadLevel(Stat.StartEvolution)].StartEvolution;
        Upgraded_Health = Stats[ReadLevel(Stat.Health)].Health;
        Upgraded_ImpactResistance = Stats[ReadLevel(Stat.ImpactResistance)].ImpactResistance;
        Upgraded_Damage = Stats[ReadLevel(Stat.Damage)].Damage;
    }

    // The top level the table reaches: 25 with the full table, its last row with a shorter one.
    private int TopLevel => Math.Min(c_MaxUpgrade, Stats.Count - 1);

    private bool HasTable()
    {
        if (Stats.Count > 0) return true;
        if (!_reportedEmptyTable)
        {
            _reportedEmptyTable = true;
            Log.Error("PlayerStatsController has no stat table: the upgrade panel stays as it is");
        }
        return false;
    }

    // The saved level as a row of the table: a level below 0 reads as row 0, one above the top as the top row.
    // The save keeps what it holds; only a purchase writes a level.
    private int ReadLevel(Stat stat)
    {
        var save = SimpleSaveSystem.Instance;
        int saved = stat switch
        {
            Stat.StartEvolution => save.Get_PlayerStat_StartEvolution(),
            Stat.Health => save.Get_PlayerStat_Health(),
            Stat.ImpactResistance => save.Get_PlayerStat_ImpactResistance(),
            _ => save.Get_PlayerStat_Damage(),
        };
        return Math.Clamp(saved, 0, TopLevel);
    }

    private static void SaveLevel(Stat stat, int level)
    {
        var save = SimpleSaveSystem.Instance;
        switch (stat)
        {
            case Stat.StartEvolution: save.Save_PlayerStat_StartEvolution(level); break;
            case Stat.Health: save.Save_PlayerStat_Health(level); break;
            case Stat.ImpactResistance: save.Save_PlayerStat_ImpactResistance(level); break;
            default: save.Save_PlayerStat_Damage(level); break;
        }
    }

    private void SetUpgraded(Stat stat, float value)
    {
        switch (stat)
        {
            case Stat.StartEvolution: Upgraded_StartEvolution = value; break;
            case Stat.Health: Upgraded_Health = value; break;
            case Stat.ImpactResistance: Upgraded_ImpactResistance = value; break;
            default: Upgraded_Damage = value; break;
        }
    }

    // A negative price would pay the player for buying; it counts as free.
    private static int Price(PlayerStatsData row, Stat stat) => Math.Max(0, stat switch
    {
        Stat.StartEvolution => row.CurrencyRequired_StartEvolution,
        Stat.Health => row.CurrencyRequired_Health,
        Stat.ImpactResistance => row.CurrencyRequired_ImpactResistance,
        _ => row.CurrencyRequired_Damage,
    });

    private static float Value(PlayerStatsData row, Stat stat) => stat switch
    {
        Stat.StartEvolution => row.StartEvolution,
        Stat.Health => row.Health,
        Stat.ImpactResistance => row.ImpactResistance,
        _ => row.Damage,
    };

    private PlayerStatsUpgradeCard? CardOf(Stat stat) => stat switch
    {
        Stat.StartEvolution => startEvolutionCard,
        Stat.Health => healthCard,
        Stat.ImpactResistance => impactResistanceCard,
        _ => damageCard,
    };
}
