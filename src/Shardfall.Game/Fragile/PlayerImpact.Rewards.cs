using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;

namespace Shardfall.Game.Fragile;

// Coins, bolts and the money safe.
public sealed partial class PlayerImpact
{
    /// <summary>The safe the player waits at, if any.</summary>
    [NonCloned] public MoneySafe? Current_MoneySafe;

    partial void OnCollectableRule(GameObject volume)
    {
        var collectable = volume.GetComponent<Collectable>();
        if (collectable == null) return;
        switch (collectable.Type)
        {
            case CollectableType.Coin:
                // The coin's flight to the counter starts from the player.
                collectable.SetEmitterTransform(Transform);
                collectable.Collect();
                CurrencyManager.Instance.AddCurrencyCollected(collectable.Amount);
                break;
            case CollectableType.Bolt:
                collectable.Collect();
                Player?.PlayerBoltPowerup_ref?.Add_CurrentActivationAmount(collectable.Amount);
                break;
        }
    }

    partial void OnMoneySafeRule(GameObject volume)
    {
        var safe = volume.GetComponent<MoneySafe>();
        var player = Player;
        if (safe == null || player == null) return;
        if (player.GameplayState == PlayerGameplayState.Gameplay)
        {
            // The player halts until the safe has opened (the per-frame release).
            Current_MoneySafe = safe;
            safe.OpenSafe();
            SetKinematic(true);
        }
        else if (player.GameplayState == PlayerGameplayState.LevelEnd)
        {
            Current_MoneySafe = safe;
            safe.OpenSafe();
            player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
            FindCameraSwitcher()?.SetTarget_StairsLevelEnd(safe.Transform);
        }
    }

    partial void ReleaseFromMoneySafe()
    {
        var safe = Current_MoneySafe;
        var player = Player;
        if (safe == null || player == null) return;
        // Only a safe met mid-course lets the player go on. The level end's safe ends the attempt, and letting
        // go of it later would unfreeze the item on the next attempt's start screen and roll it off unsteered.
        if (player.GameplayState != PlayerGameplayState.Gameplay)
        {
            if (player.GameplayState == PlayerGameplayState.GameplayStartIdle) Current_MoneySafe = null;
            return;
        }
        if (!safe.IsOpened) return;
        SetKinematic(false);
        player.ChangeState(PlayerState.Movement);
        Current_MoneySafe = null;
    }
}
