using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;

namespace Shardfall.Game.Fragile;

// Stairs: a fall onto a fresh step costs its damage, the bolt smashes the step's top instead, and the reward
// steps of the level end light up and set the attempt's bonus.
public sealed partial class PlayerImpact
{
    /// <summary>Seconds of game time after a regular level is completed before the last reward step touched is rewarded.</summary>
    public const float RewardColliderDelay = 0.5f;

    /// <summary>The last reward step touched at the level end, if any.</summary>
    [NonCloned] public RewardCollider? CurrentRewardCollider;

    partial void OnStairContactRule(GameObject touched)
    {
        var stair = touched.GetComponentInParent<Stair>();
        var player = Player;
        if (stair == null || player == null) return;

        if (!stair.IsTriggered)
        {
            if (player.State != PlayerState.Falling)
            {
                // Rolling onto a step costs nothing; the step is spent all the same.
                stair.SetTriggered();
            }
            else if (IsBoltActive)
            {
                stair.DisableTopStair();
                stair.SetTriggered();
                player.ChangeState(PlayerState.Movement);
                impactOnBoltPowerUp_FB?.Play();
            }
            else
            {
                // The red step's warning comes before the crack of the damage.
                if (stair.ColorType == StairColorType.Red) redDamage_FB?.Play();
                ApplyFallDamage(stair.CurrentDamage);
                stair.SetTriggered();
            }
        }

        if (stair.Type != StairType.LevelEnd_Stair) return;
        touched.GetComponent<ColorChange>()?.StartColorChange();
        var reward = touched.GetComponent<RewardCollider>();
        if (reward == null) return;
        CurrentRewardCollider = reward;
        CurrencyManager.Instance.SetRewardmultiplier(reward.Value);
    }

    // Wait, then reward the last step touched: a kept routine, used again at every level's end.
    partial void OnRegularLevelCompleted() =>
        StartRoutine(_impacts.Next(null, Wait.Seconds(RewardColliderDelay), _setRewardColliderStatus));

    [NonCloned] private readonly Action _setRewardColliderStatus;
}
