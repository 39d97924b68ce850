using Shardfall.Game.Core;

namespace Shardfall.Game.Rewards;

/// <summary>
/// The coins won in the current level, before the celebration screen pays them into the saved currency:
/// coins, bonus coins and poured containers add to <see cref="CurrentCurrencyCollected"/>, the reward step the
/// item last touched sets <see cref="RewardMultiplier"/> (which, despite its name, is added on top). The tally
/// never touches the save store. It is kept through the level end and the payout, and cleared when the next
/// level gets ready to start.
/// </summary>
public sealed class CurrencyManager : GenericSingleton<CurrencyManager>
{
    /// <summary>Coins collected in the current level.</summary>
    public int CurrentCurrencyCollected { get; private set; }

    /// <summary>The value of the last reward step touched in this level; added to the coins, not multiplied.</summary>
    public int RewardMultiplier { get; private set; }

    /// <summary>Subscribes to the player's gameplay state, so a new level clears the tally.</summary>
    protected override void OnBecameActive() =>
        Player.s_OnGamePlayStateChanged_event += Player_s_OnGamePlayStateChanged_event;

    protected override void OnBecameInactive() =>
        Player.s_OnGamePlayStateChanged_event -= Player_s_OnGamePlayStateChanged_event;

    /// <summary>A level ready to start clears the tally; every other phase keeps it.</summary>
    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState gameplayState)
    {
        if (gameplayState == PlayerGameplayState.GameplayStartIdle) ResetCurrentCurrencyCollected();
    }

    /// <summary>Adds coins won (a coin, a bonus coin reaching the piggy bank, a filled container).</summary>
    public void AddCurrencyCollected(int amount) => CurrentCurrencyCollected = Saturate((long)CurrentCurrencyCollected + amount);

    /// <summary>Remembers the value of the reward step just touched; a later step replaces an earlier one.</summary>
    public void SetRewardmultiplier(int multiplier) => RewardMultiplier = multiplier;

    /// <summary>The coins plus the reward step's value: what the celebration screen pays out.</summary>
    public int GetTotalCurrencyCollected() => Saturate((long)CurrentCurrencyCollected + RewardMultiplier);

    /// <summary>Clears both the coins and the reward step's value.</summary>
    public void ResetCurrentCurrencyCollected()
    {
        CurrentCurrencyCollected = 0;
        RewardMultiplier = 0;
    }

    // A tally pushed past the integer range stays at its end instead of wrapping to a negative payout.
    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
