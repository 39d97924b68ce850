/*
 * Checks the player's health at gates: the sum, the upper clamp, and how reaching zero ends the
 * attempt. Each row sets a start health and a gameplay state, passes one gate, then reads the
 * health and the player's states. A separate test switches the player off and on to show that
 * health outlives an attempt.
 */
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Calc = Shardfall.Game.Course.MultiplierGateCalculation;
using G = Shardfall.Game.Core.PlayerGameplayState;

namespace Shardfall.Game.Tests.Fragile;

public sealed class PlayerHealthTests : GameTest
{
    /// <summary>
    /// Float division by zero does not throw. 30 / 0 is infinity and clamps to 50, while 0 / 0 is
    /// not a number and leaves health and state as they were. A result of zero does end the
    /// attempt, even from zero: 0 / 2 breaks the player.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, Calc.Addition, G.Gameplay, 50f, false, G.Gameplay)]        // clamped at the maximum
    [InlineData(30f, 2f, Calc.Division, G.Gameplay, 15f, false, G.Gameplay)]
    [InlineData(30f, 3f, Calc.Multiplication, G.Gameplay, 50f, false, G.Gameplay)]
    [InlineData(30f, 31f, Calc.Subtraction, G.Gameplay, 0f, true, G.LevelFailed)]    // no lower clamp before the end
    [InlineData(30f, 30f, Calc.Subtraction, G.Gameplay, 0f, true, G.LevelFailed)]
    [InlineData(30f, 30f, Calc.Subtraction, G.LevelEnd, 0f, true, G.LevelCompleted)]
    [InlineData(30f, 30f, Calc.Subtraction, G.PouringStage, 0f, true, G.PouringStage)]
    [InlineData(30f, 0f, Calc.Multiplication, G.Gameplay, 0f, true, G.LevelFailed)]
    [InlineData(30f, 0f, Calc.Division, G.Gameplay, 50f, false, G.Gameplay)]         // infinite, then the maximum
    [InlineData(0f, 0f, Calc.Division, G.Gameplay, 0f, false, G.Gameplay)]           // not a number: nothing happens
    [InlineData(0f, 5f, Calc.Addition, G.Gameplay, 5f, false, G.Gameplay)]           // a health left at 0 climbs again
    [InlineData(0f, 2f, Calc.Division, G.Gameplay, 0f, true, G.LevelFailed)]
    [InlineData(30f, 9f, Calc.none, G.Gameplay, 30f, false, G.Gameplay)]
    public void AHealthGateDoesItsSumClampsAboveAndEndsTheAttemptAtZero(float start, float amount, Calc calc, G during,
        float expected, bool broken, G after)
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startHealth: start, maxHealth: 50f);
        f.Player.ChangeGameplayState(during);

        f.Health.Health_OnGate(amount, calc);

        // 30 − 31 is −1, yet the health reads 0 once the attempt has ended.
        Assert.Equal(expected, f.Health.CurrentHealth);
        Assert.False(float.IsNaN(f.Health.CurrentHealth));
        Assert.Equal(broken, f.Player.State == PlayerState.BrokenCompletely);
        Assert.Equal(after, f.Player.GameplayState);
    }

    [Fact]
    public void TheHealthCarriesOverIntoTheNextAttempt()
    {
        var f = new FragileFixture(FragileFixture.ThreeTiers(), startHealth: 30f);
        f.Health.Health_OnGate(30f, Calc.Subtraction);

        // Switching the player off and on and initialising it again begins another attempt; the
        // health stays at the 0 the gate left, not the starting 30.
        f.Go.SetActive(false);
        f.Go.SetActive(true);
        f.Player.initilized();

        Assert.Equal(0f, f.Health.CurrentHealth);
    }
}
