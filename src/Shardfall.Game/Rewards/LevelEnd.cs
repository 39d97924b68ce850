using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;

namespace Shardfall.Game.Rewards;

/// <summary>
/// The root of the reward steps: it plants the high-score flag on the step whose value is the saved best each
/// time the level end is switched on, and plays the confetti and reward effect on the step that is rewarded.
/// </summary>
public sealed class LevelEnd : Component
{
    /// <summary>The reward steps, each with a <see cref="RewardCollider"/> on itself or a child.</summary>
    public List<GameObject> rewardColliders = new();
    public HighScoreFlag? highScoreFlag;
    /// <summary>World offset of the flag from its step.</summary>
    public Vector3 flagPosOffset;
    /// <summary>The flag's Euler angles in degrees once planted.</summary>
    public Vector3 flagRotOffset;
    public ParticleEffect? confetti_fx;
    public FeedbackSequence? stairRewarded_FB;

    protected override void OnBecameActive() => EnableHighScoreFlag();

    /// <summary>
    /// Puts the flag on the step whose value is the saved best (the last such step when several match), hides
    /// it while nothing has been reached yet, and leaves it alone when no step has that value.
    /// </summary>
    public void EnableHighScoreFlag()
    {
        if (highScoreFlag == null || !highScoreFlag.IsAlive) return;
        int best = SimpleSaveSystem.Instance.Get_HighScore_Value();
        if (best == 0)
        {
            highScoreFlag.GameObject.SetActive(false);
            return;
        }
        if (best < 1) return;
        for (int i = 0; i < rewardColliders.Count; i++)
        {
            var entry = rewardColliders[i];
            if (entry == null || !entry.IsAlive) continue;
            var step = entry.GetComponentInChildren<RewardCollider>(includeInactive: true);
            if (step == null || step.Value != best) continue;
            highScoreFlag.GameObject.SetActive(true);
            highScoreFlag.Transform.Position = entry.Transform.Position + flagPosOffset;
            highScoreFlag.Transform.Rotation = MathEx.FromEuler(flagRotOffset);
        }
    }

    /// <summary>Confetti at <paramref name="position"/>, then the reward effect.</summary>
    public void PlayStairRewardedFeedback(Vector3 position)
    {
        if (confetti_fx != null && confetti_fx.IsAlive)
        {
            confetti_fx.Transform.Position = position;
            confetti_fx.Play();
        }
        stairRewarded_FB?.Play();
    }

    public void PlayHighScoreFlagPlacedFeedback() => highScoreFlag?.PlayNewHighScoreFeedback();

    /// <summary>The level-end view turns to the flag.</summary>
    public void LookAtHighScoreFlag()
    {
        var cameras = GameObject.FindFirstObjectByType<CameraSwitcher>();
        if (cameras != null && highScoreFlag != null && highScoreFlag.IsAlive) cameras.SetTarget_StairsLevelEnd(highScoreFlag.Transform);
    }
}
