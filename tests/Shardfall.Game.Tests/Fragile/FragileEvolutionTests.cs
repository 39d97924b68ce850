/*
 * Checks how gates, damage and stat purchases move a player's evolution value along a ladder of
 * fragile items. The first theory calls the gate arithmetic alone; the others build a
 * FragileFixture, act on its Evolution, then compare the value, tier, active item and player
 * state. A gate can cross several tiers in one step and halts the body on a drop, while a break
 * goes down one tier without a halt. Tests that compare feedback drain it first, since building
 * the fixture may leave some behind.
 */
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Tests.Support;
using Calc = Shardfall.Game.Course.MultiplierGateCalculation;

namespace Shardfall.Game.Tests.Fragile;

public sealed class FragileEvolutionTests : GameTest
{
    /// <summary>
    /// The sum is truncated towards zero and then held between 0 and the cap. The large rows pass
    /// the int range: 65536 × 32768 is 2^31, which wrapped in 32 bits would be negative and clamp
    /// to 0 instead of 499. Division by zero gives 0 rather than throwing, whatever the current
    /// value.
    /// </summary>
    [Theory]
    [InlineData(3, 2, Calc.Addition, 14, 5)]
    [InlineData(3, 5, Calc.Subtraction, 14, 0)]
    [InlineData(3, 4, Calc.Multiplication, 14, 12)]
    [InlineData(7, 2, Calc.Division, 14, 3)]
    [InlineData(7, -2, Calc.Division, 14, 0)]      // −3.5 truncates to −3, then the floor of 0
    [InlineData(9, -3, Calc.Multiplication, 14, 0)]
    [InlineData(9, 0, Calc.Division, 14, 0)]
    [InlineData(0, 0, Calc.Division, 14, 0)]
    [InlineData(8, 5, Calc.Multiplication, 10, 10)]
    [InlineData(8, 1, Calc.none, 5, 5)]            // the clamp applies without a calculation too
    [InlineData(8, 1, Calc.Addition, -3, 0)]       // a negative cap gives 0
    [InlineData(int.MaxValue, 1, Calc.Addition, int.MaxValue, int.MaxValue)]
    [InlineData(65536, 32768, Calc.Multiplication, 499, 499)]
    [InlineData(0, int.MinValue, Calc.Subtraction, 499, 499)]
    [InlineData(2_000_000_000, 2_000_000_000, Calc.Addition, 499, 499)]
    public void EvolutionGateSumsTruncateAndClampWithoutWrapping(int current, int value, Calc calc, int cap, int expected) =>
        Assert.Equal(expected, MultiplierGateArithmetic.Evolution(current, value, calc, cap));

    /// <summary>Ladder [0–4], [5–9], [10–14]: value, tier, the feedback and whether the left item burst.</summary>
    [Theory]
    [InlineData(3, 2, Calc.Multiplication, 14, 6, 1, "evolved", false)]
    [InlineData(6, 2, Calc.Addition, 14, 8, 1, "blue", false)]
    [InlineData(12, 3, Calc.Division, 14, 4, 0, "devolved", true)]
    [InlineData(6, 10, Calc.Subtraction, 14, 0, 0, "devolved", true)]
    [InlineData(8, 5, Calc.Multiplication, 10, 10, 2, "evolved", false)]
    [InlineData(3, 0, Calc.Division, 14, 0, 0, "red", false)]
    [InlineData(6, 1, Calc.Subtraction, 14, 5, 1, "red", false)]
    [InlineData(0, 14, Calc.Addition, 14, 14, 2, "evolved", false)]          // two ranges up at once
    [InlineData(14, 14, Calc.Subtraction, 14, 0, 0, "devolved", true)]       // two ranges down at once
    [InlineData(2, 1000, Calc.Multiplication, 14, 14, 2, "evolved", false)]  // beyond the cap
    public void AGateMovesTheValueAndTheTier(int start, int value, Calc calc, int cap, int expected, int tier, string feedback, bool burst)
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startEvolution: start, cap: cap);
        int before = f.Tier;
        // Discards the feedback of the start, so the read after the gate reports that gate alone.
        f.TakeFeedback();

        f.Evolution.EvolveAndDevolve_OnGate(value, calc);

        Assert.Equal(expected, f.Evolution.Current_EvolutionVaule);
        Assert.Equal(tier, f.Tier);
        Assert.Equal(tier.ToString(), f.ActiveTiers());
        Assert.Same(f.ItemOf(tier), f.Evolution.Current_FragileItem);
        Assert.Equal(expected.ToString(), f.Evolution.evolution_Text!.Text);
        Assert.Equal(feedback, f.TakeFeedback());
        // Pieces fly and the body halts only when the tier falls: 12 / 3 = 4 leaves tier 2 for
        // tier 0, while 6 − 1 = 5 stays in tier 1 and merely shows "red".
        Assert.Equal(burst, FragileFixture.ReleasedPieces() > 0);
        Assert.Equal(burst, f.Body.IsKinematic);
        // A burst implies a changed tier, but not the reverse: climbing a tier changes it without
        // a burst.
        Assert.True(tier != before || !burst);
    }

    [Fact]
    public void AGateThatKeepsTheTierRepairsTheItemAndATierDropHaltsThePlayerAQuarterSecond()
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startEvolution: 12);
        var item = f.Evolution.Current_FragileItem!;
        f.Evolution.OnTakingDamage(20f);
        Assert.True(item.isHalfHealth);

        // 12 + 1 = 13 stays within 10–14, so the same item object is kept and mended; the next
        // gate's 13 / 2 = 6 falls to tier 1 and causes the halt.
        f.Evolution.EvolveAndDevolve_OnGate(1, Calc.Addition);
        Assert.Same(item, f.Evolution.Current_FragileItem);
        Assert.Equal(30f, item.Current_Health);
        Assert.False(item.isHalfHealth);

        f.Evolution.EvolveAndDevolve_OnGate(2, Calc.Division);
        Assert.True(f.Body.IsKinematic);
        // The two waits bracket the quarter second: still halted after 0.2 s, free again after 0.3
        // s.
        Host.RunSeconds(0.2);
        Assert.True(f.Body.IsKinematic);
        Host.RunSeconds(0.1);
        Assert.False(f.Body.IsKinematic);
    }

    [Fact]
    public void ABreakDropsExactlyOneTierToTheLowerTiersLowestValueWithAFreshItem()
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startEvolution: 12);
        f.TakeFeedback();

        // Far more damage than the item holds. The surplus must not carry into the tier 1 item,
        // which starts with its full 30, and the value lands on 5, the bottom of 5–9, not on a
        // figure worked out from the damage.
        f.Evolution.OnTakingDamage(1000f);

        Assert.Equal(5, f.Evolution.Current_EvolutionVaule);
        Assert.Equal(1, f.Tier);
        Assert.Equal("1", f.ActiveTiers());
        Assert.Equal("5", f.Evolution.evolution_Text!.Text);
        var fresh = f.Evolution.Current_FragileItem!;
        Assert.Equal(30f, fresh.Current_Health);
        Assert.False(fresh.HasNoHealth);
        // Unlike a drop at a gate, a break gives no feedback text and leaves the body moving.
        Assert.Equal("", f.TakeFeedback());
        Assert.False(f.Body.IsKinematic);
        Assert.Equal(PlayerGameplayState.Gameplay, f.Player.GameplayState);
    }

    /// <summary>
    /// With no tier below, the break ends the attempt: a failure during play, a completion at the
    /// level's end. In the pouring stage the gameplay state is left alone, though the player still
    /// breaks.
    /// </summary>
    [Theory]
    [InlineData(PlayerGameplayState.Gameplay, PlayerGameplayState.LevelFailed)]
    [InlineData(PlayerGameplayState.LevelEnd, PlayerGameplayState.LevelCompleted)]
    [InlineData(PlayerGameplayState.PouringStage, PlayerGameplayState.PouringStage)]
    public void TheLowestTierBreakingBreaksThePlayerAndEndsTheAttemptByWhereItHappened(PlayerGameplayState during, PlayerGameplayState after)
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startEvolution: 2);
        f.Player.ChangeGameplayState(during);

        // 29 of the 30 health leaves the player whole; the last point breaks it, so the limit is
        // exactly zero.
        f.Evolution.OnTakingDamage(29f);
        Assert.Equal(PlayerState.StartIdle, f.Player.State);
        f.Evolution.OnTakingDamage(1f);

        Assert.Equal(PlayerState.BrokenCompletely, f.Player.State);
        Assert.Equal(after, f.Player.GameplayState);
        Assert.False(f.Evolution.evolution_UI_Gobj!.ActiveSelf);
    }

    /// <summary>
    /// 7.9 rules out rounding, which would give 8, and −7.9 rules out flooring, which would give
    /// −8. A negative start is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 7)]
    [InlineData(-7.9f, -7)]
    [InlineData(2.5f, 2)]
    [InlineData(40f, 40)]  // the start is not held to the cap: only gates clamp
    public void TheStartValueIsTheStatTruncatedTowardsZero(float stat, int expected)
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startEvolution: stat, cap: 14);
        Assert.Equal(expected, f.Evolution.Current_EvolutionVaule);
        Assert.Equal(expected.ToString(), f.Evolution.evolution_Text!.Text);
    }

    /// <summary>
    /// On a bonus level the piggy bank replaces the ladder: no tier is active and there is no
    /// current item, so even 1000 damage must leave its 30 health and the player's state untouched.
    /// </summary>
    [Fact]
    public void ABonusLevelCarriesThePiggyBankAndDamageDoesNothing()
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startEvolution: 6, level: LevelType.Bonus);
        Assert.True(f.Evolution.piggyBank_FragileItem!.GameObject.ActiveSelf);
        Assert.Equal("", f.ActiveTiers());
        Assert.Null(f.Evolution.Current_FragileItem);
        Assert.False(f.Evolution.evolution_UI_Gobj!.ActiveSelf);

        f.Evolution.OnTakingDamage(1000f);
        Assert.Equal(PlayerState.StartIdle, f.Player.State);
        Assert.Equal(30f, f.Evolution.piggyBank_FragileItem.Current_Health);
    }

    [Fact]
    public void AStatPurchaseRestartsFromTheNewStartValueWithTheTierUpFeedback()
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startEvolution: 2);
        f.TakeFeedback();
        // The new stat has to be stored before the handler runs, because the restart takes its
        // value from there: 2 becomes 11, which lies in tier 2.
        Game.Ui.PlayerStatsController.Instance.SetNewUpgraded_StartEvolution(11f);

        f.Evolution.PlayerStatsController_s_StatUpgraded_event();

        Assert.Equal(11, f.Evolution.Current_EvolutionVaule);
        Assert.Equal(2, f.Tier);
        Assert.Equal("evolved", f.TakeFeedback());
    }
}
