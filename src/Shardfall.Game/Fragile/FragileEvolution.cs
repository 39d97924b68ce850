/*
 * Keeps the carried glass item in step with the evolution value, and turns gates, damage, upgrades
 * and player events into item swaps, feedback and the end of an attempt. Each path that changes
 * the value writes it first, then calls SetAndEnable_FragileItem to pick the tier, then refreshes
 * the counter. The current and previous slot indexes are shared state: comparing them tells a rise
 * from a drop, so moving one beforehand changes which effects run. Player and stats events are
 * heard only between OnBecameActive and OnBecameInactive.
 */
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Fragile;

/// <summary>
/// Decides which item the player carries. The player has one whole number, the evolution value, that evolution
/// gates change; the ladder's tiers each cover a range of it, and the tier holding the value is the one whose
/// item is shown. A break drops one tier and shows the lower item fresh; the break of the lowest tier ends the
/// attempt. In a bonus level the piggy bank is carried instead and the ladder is not used.
/// </summary>
public sealed class FragileEvolution : Component
{
    private const float HaltAfterDevolveSeconds = 0.25f;

    /// <summary>
    /// Ordered from the lowest tier up, because a break steps to the index below and index 0 ends
    /// the attempt. A value that no range holds leaves the slots' items switched off.
    /// </summary>
    public List<FragielItemSlot> slots = new();
    public bool usePiggyBank;
    public FragileItem? piggyBank_FragileItem;
    public bool PlayTest;
    public TextLabel? evolution_Text;
    public GameObject? evolution_UI_Gobj;
    public FeedbackSequence? blueGate_FB;
    public FeedbackSequence? redGate;
    public FeedbackSequence? evolved_Fb;
    public FeedbackSequence? devolved_FB;
    public Player? player_ref;

    [NonCloned] public int currentSlotIndex;
    [NonCloned] public int previousSlotIndex;
    /// <summary>
    /// A one-shot note of the gate just passed: tier selection plays the matching feedback and sets
    /// it back to none, so a later selection caused by damage does not sound like a gate.
    /// </summary>
    [NonCloned] public MultiplierGateCalculation currentCalculation_CheckForFeedback;
    [NonCloned] public bool evolution_CheckForFeedback;
    [NonCloned] public bool devolution_CheckForFeedback;

    [NonCloned] private Action<PlayerState>? _onState;
    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;
    [NonCloned] private Action? _onStatUpgraded;
    [NonCloned] private Action? _onInitialized;

    public FragileItem? Current_FragileItem { get; private set; }
    public FragileItem? Previous_FragileItem { get; private set; }
    public int Max_EvolutionVaule { get; private set; }
    public int Current_EvolutionVaule { get; private set; }

    protected override void OnCreate()
    {
        // Outside a play test the set-up waits for the player's initialised event.
        if (!PlayTest) return;
        SetUpForAttempt();
    }

    protected override void OnBecameActive()
    {
        // The delegates are made once and kept, so switching the component off and on does not
        // allocate new ones.
        _onState ??= Player_s_OnStateChanged_event;
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        _onStatUpgraded ??= PlayerStatsController_s_StatUpgraded_event;
        _onInitialized ??= Player_s_Initilized_event;
        Player.s_OnStateChanged_event += _onState;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
        PlayerStatsController.s_StatUpgraded_event += _onStatUpgraded;
        Player.s_Initilized_event += _onInitialized;
    }

    protected override void OnBecameInactive()
    {
        // The events are static and would otherwise keep this component reachable and go on
        // calling it while it is inactive.
        if (_onState != null) Player.s_OnStateChanged_event -= _onState;
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
        if (_onStatUpgraded != null) PlayerStatsController.s_StatUpgraded_event -= _onStatUpgraded;
        if (_onInitialized != null) Player.s_Initilized_event -= _onInitialized;
    }

    // ---- Gates and damage ----

    /// <summary>An evolution gate, its value already a whole number: the sum, clamped to [0, cap], then the tier.</summary>
    public void EvolveAndDevolve_OnGate(int value, MultiplierGateCalculation calculation)
    {
        // Stored before the tier is picked, since the selection reads it to choose between the
        // gate feedbacks.
        currentCalculation_CheckForFeedback = calculation;
        Current_EvolutionVaule = MultiplierGateArithmetic.Evolution(Current_EvolutionVaule, value, calculation, Max_EvolutionVaule);
        SetAndEnable_FragileItem();
        UpdateCounterText();
    }

    /// <summary>An obstacle or fall hit on the carried item; a break drops exactly one tier, fresh.</summary>
    public void OnTakingDamage(float damage)
    {
        var item = Current_FragileItem;
        // The piggy bank is never stored in Current_FragileItem, so in a bonus level set up afresh
        // this returns here.
        if (item == null) return;
        item.DecrementHealth(damage);
        if (item.HasNoHealth && currentSlotIndex > 0)
        {
            // Lowering the index before the selection makes previous and current come out equal,
            // which skips the gate's burst and halt. For example, breaking tier 2 above a tier 1
            // that starts at 10 sets index 1 and value 10, and the selection then records 1 as the
            // previous index too.
            currentSlotIndex--;
            Current_EvolutionVaule = slots[currentSlotIndex].MinEvolutionRequired;
            SetAndEnable_FragileItem();
            UpdateCounterText();
        }
        CheckForAllFragileItemsBroken();
    }

    /// <summary>The lowest tier's item broke: the player is broken, and the attempt ends by where it happened.</summary>
    public void CheckForAllFragileItemsBroken()
    {
        // After a drop from tier 1 to tier 0 this tests the lower item now carried, not the one
        // that just broke.
        if (currentSlotIndex != 0 || Current_FragileItem == null || !Current_FragileItem.HasNoHealth) return;
        var player = PlayerRef();
        if (player == null) return;
        player.ChangeState(PlayerState.BrokenCompletely);
        if (player.GameplayState == PlayerGameplayState.LevelEnd) player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        if (player.GameplayState == PlayerGameplayState.Gameplay) player.ChangeGameplayState(PlayerGameplayState.LevelFailed);
    }

    // ---- Tier selection ----

    public void SetAndEnable_FragileItem()
    {
        var player = PlayerRef();
        if (usePiggyBank || player?.Current_LevelType == LevelType.Bonus)
        {
            if (piggyBank_FragileItem != null)
            {
                piggyBank_FragileItem.GameObject.SetActive(true);
                GiveCapsule(piggyBank_FragileItem);
            }
            return;
        }
        piggyBank_FragileItem?.GameObject.SetActive(false);
        // Once the attempt has failed no tier is accepted, so a late selection cannot bring an
        // item back.
        bool failed = player?.GameplayState == PlayerGameplayState.LevelFailed;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.Holds(Current_EvolutionVaule) || failed)
            {
                slot.FragileItem?.GameObject.SetActive(false);
                continue;
            }
            if (Current_FragileItem != null)
            {
                Previous_FragileItem = Current_FragileItem;
                previousSlotIndex = currentSlotIndex;
            }
            currentSlotIndex = i;
            Current_FragileItem = slot.FragileItem;
            // The first selection of an attempt has nothing to compare with, so previous is set
            // equal to current; starting straight in tier 2 then counts as neither a rise nor a
            // drop.
            if (Previous_FragileItem == null)
            {
                Previous_FragileItem = Current_FragileItem;
                previousSlotIndex = currentSlotIndex;
            }
            if (currentSlotIndex > previousSlotIndex) evolution_CheckForFeedback = true;
            // Runs after the rise test, whose flag picks the sound: an addition that stays in the
            // tier plays blueGate_FB, one that reaches a higher tier plays evolved_Fb.
            if (currentCalculation_CheckForFeedback is MultiplierGateCalculation.Addition or MultiplierGateCalculation.Multiplication)
            {
                (evolution_CheckForFeedback ? evolved_Fb : blueGate_FB)?.Play();
                evolution_CheckForFeedback = false;
                currentCalculation_CheckForFeedback = MultiplierGateCalculation.none;
            }
            if (currentSlotIndex < previousSlotIndex)
            {
                // The burst comes before the halt because ItemVelocity gives zero for a kinematic
                // body, and the shards would lose the speed of the roll. It also comes before the
                // old item is switched off below.
                Previous_FragileItem?.FullFractureOnGate();
                SetKinematic(player, true);
                StartRoutine(DelayEnableIsKinamatic());
                devolution_CheckForFeedback = true;
            }
            if (currentCalculation_CheckForFeedback is MultiplierGateCalculation.Subtraction or MultiplierGateCalculation.Division)
            {
                (devolution_CheckForFeedback ? devolved_FB : redGate)?.Play();
                devolution_CheckForFeedback = false;
                currentCalculation_CheckForFeedback = MultiplierGateCalculation.none;
            }
            // Off and on again: the item carried on is always a fresh one (a gate that keeps the tier repairs it).
            Previous_FragileItem?.GameObject.SetActive(false);
            if (Current_FragileItem != null && !Current_FragileItem.GameObject.ActiveSelf) Current_FragileItem.GameObject.SetActive(true);
            GiveCapsule(Current_FragileItem);
        }
    }

    /// <summary>
    /// Despite its name this turns kinematic off, ending the halt after a quarter of a second. The
    /// player is looked up again after the wait, as it may have changed or gone by then.
    /// </summary>
    private IEnumerator<Wait> DelayEnableIsKinamatic()
    {
        yield return Wait.Seconds(HaltAfterDevolveSeconds);
        SetKinematic(PlayerRef(), false);
    }

    // ---- Handlers ----

    public void Player_s_OnStateChanged_event(PlayerState state)
    {
        if (state == PlayerState.BrokenCompletely) evolution_UI_Gobj?.SetActive(false);
    }

    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state)
    {
        switch (state)
        {
            case PlayerGameplayState.Gameplay:
                // With no player found the level type is null, which also differs from Bonus, so
                // the counter is shown.
                if (PlayerRef()?.Current_LevelType != LevelType.Bonus) evolution_UI_Gobj?.SetActive(true);
                break;
            case PlayerGameplayState.PouringStage:
                evolution_UI_Gobj?.SetActive(false);
                break;
            case PlayerGameplayState.LevelCompleted:
                if (Current_FragileItem != null)
                {
                    Current_FragileItem.GameObject.SetActive(false);
                    evolution_UI_Gobj?.SetActive(false);
                }
                Previous_FragileItem = null;
                break;
            case PlayerGameplayState.LevelFailed:
                if (Current_FragileItem != null)
                {
                    Current_FragileItem.GameObject.SetActive(false);
                    evolution_UI_Gobj?.SetActive(false);
                }
                break;
        }
    }

    public void PlayerStatsController_s_StatUpgraded_event()
    {
        // Goes back to the upgraded start value, dropping whatever gates had added.
        Current_EvolutionVaule = StartValue();
        SetAndEnable_FragileItem();
        // No gate is involved, so the rise feedback is played here, and its flag is cleared so
        // that the next adding gate does not play it again.
        if (previousSlotIndex < currentSlotIndex)
        {
            evolved_Fb?.Play();
            Previous_FragileItem = Current_FragileItem;
            previousSlotIndex = currentSlotIndex;
            evolution_CheckForFeedback = false;
        }
        UpdateCounterText();
    }

    public void Player_s_Initilized_event()
    {
        // Cleared before the set-up; otherwise an attempt that ended on tier 3 and restarts on
        // tier 0 would count as a drop, bursting the old item and halting the player.
        Current_FragileItem = null;
        Previous_FragileItem = null;
        currentSlotIndex = previousSlotIndex = 0;
        SetUpForAttempt();
    }

    private void SetUpForAttempt()
    {
        Max_EvolutionVaule = SimpleSaveSystem.Instance.Get_MaxEvolution_Value();
        player_ref = GetComponent<Player>();
        Current_EvolutionVaule = StartValue();
        SetAndEnable_FragileItem();
        UpdateCounterText();
        if (player_ref?.Current_LevelType == LevelType.Bonus) evolution_UI_Gobj?.SetActive(false);
    }

    /// <summary>The stats' start evolution, truncated towards zero; only gates clamp it to the cap.</summary>
    private static int StartValue()
    {
        float start = PlayerStatsController.HasInstance ? PlayerStatsController.Instance.Upgraded_StartEvolution : 0f;
        // NaN and the infinities start at 0, as does a missing stats controller.
        if (!float.IsFinite(start)) return 0;
        // Clamped as a double, which holds both int limits exactly, so the cast cannot overflow:
        // 3.9 gives 3, -3.9 gives -3 and 1e12 gives 2147483647.
        return (int)Math.Clamp(Math.Truncate((double)start), int.MinValue, int.MaxValue);
    }

    private void UpdateCounterText() => evolution_Text?.SetNumber(Current_EvolutionVaule);

    private Player? PlayerRef()
    {
        // Looks again on this same object when the kept player is missing or destroyed; the result
        // can still be null, so callers check it.
        if (player_ref == null || !player_ref.IsAlive) player_ref = GetComponent<Player>();
        return player_ref;
    }

    private void GiveCapsule(FragileItem? item)
    {
        if (item == null) return;
        // Handing over the collider at each selection keeps the movement from holding on to that
        // of an item just switched off.
        var movement = PlayerRef()?.PlayerMovementController7_ref ?? GetComponent<PlayerControl.PlayerMovementController7>();
        movement?.SetCollider(item.CapsuleCollider);
    }

    private static void SetKinematic(Player? player, bool on)
    {
        if (player?.Rb != null && player.Rb.IsAlive) player.Rb.IsKinematic = on;
    }
}
