using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Rewards;

public class CurrencyManagerTests : GameTest
{
    private readonly CurrencyManager _tally;

    public CurrencyManagerTests() => _tally = CurrencyManager.Instance;

    // A level as the tally sees it: "c N" a coin worth N, "s N" a reward step of value N touched.
    [Theory]
    [InlineData("c 1 c 1 c 5", 7, 0, 7)]               // no reward step: only the coins are paid
    [InlineData("c 3 s 10 s 40 s 20", 3, 20, 23)]      // several steps: the last one counts
    [InlineData("s 50 c 2 c 2", 4, 50, 54)]            // coins after the step still add up
    [InlineData("s 0", 0, 0, 0)]
    public void CoinsAddUpAndTheLastRewardStepIsAddedOnTop(string level, int coins, int reward, int total)
    {
        var words = level.Split(' ');
        for (int i = 0; i < words.Length; i += 2)
        {
            int value = int.Parse(words[i + 1]);
            if (words[i] == "c") _tally.AddCurrencyCollected(value);
            else _tally.SetRewardmultiplier(value);
        }
        Assert.Equal(coins, _tally.CurrentCurrencyCollected);
        Assert.Equal(reward, _tally.RewardMultiplier);
        Assert.Equal(total, _tally.GetTotalCurrencyCollected());

        _tally.ResetCurrentCurrencyCollected();
        Assert.Equal((0, 0, 0), (_tally.CurrentCurrencyCollected, _tally.RewardMultiplier, _tally.GetTotalCurrencyCollected()));
    }

    [Fact]
    public void AnOverfullTallyStaysAtTheTopInsteadOfTurningNegative()
    {
        _tally.AddCurrencyCollected(int.MaxValue - 1);
        _tally.AddCurrencyCollected(5);
        Assert.Equal(int.MaxValue, _tally.CurrentCurrencyCollected);
        _tally.SetRewardmultiplier(100);
        Assert.Equal(int.MaxValue, _tally.GetTotalCurrencyCollected());
    }

    // The tally lives through the level end and the payout; only a level getting ready clears it.
    [Theory]
    [InlineData(PlayerGameplayState.LevelEnd, false)]
    [InlineData(PlayerGameplayState.LevelCompleted, false)]
    [InlineData(PlayerGameplayState.LevelFailed, false)]
    [InlineData(PlayerGameplayState.PouringStage, false)]
    [InlineData(PlayerGameplayState.GameplayStartIdle, true)]
    public void OnlyTheStartOfTheNextLevelClearsTheTally(PlayerGameplayState next, bool cleared)
    {
        var go = new GameObject("Player");
        var player = go.AddComponent<Player>();
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        _tally.AddCurrencyCollected(7);
        _tally.SetRewardmultiplier(30);

        player.ChangeGameplayState(next);

        Assert.Equal(cleared ? 0 : 7, _tally.CurrentCurrencyCollected);
        Assert.Equal(cleared ? 0 : 30, _tally.RewardMultiplier);
    }

    [Fact]
    public void AFailedAttemptsCoinsAreGoneWhenThePlayerComesBackForTheNextOne()
    {
        var go = new GameObject("Player");
        var player = go.AddComponent<Player>();
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        _tally.AddCurrencyCollected(12);
        player.ChangeGameplayState(PlayerGameplayState.LevelFailed);
        go.SetActive(false);
        Assert.Equal(12, _tally.CurrentCurrencyCollected);

        go.SetActive(true); // the player is back at the start of the next attempt
        Assert.Equal(0, _tally.GetTotalCurrencyCollected());
    }
}
