using System.Numerics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;

namespace Shardfall.Game.Rewards;

/// <summary>
/// One reward step of the level end, showing "Step x" and its <see cref="Value"/>. Every landing on it makes
/// its value the attempt's bonus (the contact code passes it to the coin tally); the last step landed on is
/// rewarded half a second after the level is completed: the level-end view swings to it, confetti and the
/// reward effect play, and a value beating the saved best is saved and gets the high-score flag. Each time the
/// level end is switched on the step may carry a coin, even odds.
/// </summary>
public sealed class RewardCollider : Component
{
    public const string s_StepText = "Step x";
    /// <summary>Seconds the view stays on the rewarded step before it turns to the flag.</summary>
    public const float LookAtStepSeconds = 1.5f;

    /// <summary>The step's reward value, added to the payout as a bonus.</summary>
    public int Value;
    public WorldTextLabel? Value_text;
    public Collider? collider;
    /// <summary>The pickup a step may carry (optional).</summary>
    public Collectable? currency_Template;
    [NonCloned] public Collectable? spawnedCurrency;
    [NonCloned] public bool spawnCurrency;
    public Vector3 spawnOffset = new(0f, 1.5f, 0.65f);
    /// <summary>Half-width of the coin's random place across the step.</summary>
    public float maxXPos;

    [NonCloned] private bool _rewarded;

    /// <summary>True once this step's reward has started in the current attempt.</summary>
    public bool IsRewarded => _rewarded;

    protected override void OnCreate()
    {
        collider ??= GetComponent<Collider>();
        Value_text?.SetNumber(Value, s_StepText);
    }

    protected override void OnBecameActive()
    {
        _rewarded = false;
        spawnCurrency = RandomEx.Range(0, 2) == 1;
        SpawnCurrency();
    }

    /// <summary>Starts the reward of this step; it runs once per attempt (the contact code calls it on the last step landed on).</summary>
    public void SetRewardColliderStatus()
    {
        if (_rewarded) return;
        _rewarded = true;
        StartRoutine(StartRewardColliderSequence());
    }

    public void DisableCollider()
    {
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>Removes the coin this step spawned before, then, when this activation drew one, places a new one at a random spot across the step.</summary>
    public void SpawnCurrency()
    {
        if (spawnedCurrency != null && spawnedCurrency.IsAlive) GameObject.Destroy(spawnedCurrency.GameObject);
        spawnedCurrency = null;
        if (!spawnCurrency || currency_Template == null || !currency_Template.IsAlive) return;
        float x = RandomEx.Range(-maxXPos, maxXPos);
        var clone = GameObject.Instantiate(currency_Template.GameObject, Transform.Parent);
        clone.Transform.LocalPosition = new Vector3(x + spawnOffset.X, spawnOffset.Y, spawnOffset.Z);
        clone.Transform.LocalRotation = Quaternion.Identity;
        // The template waits switched off in the level end; its copy is a live pickup.
        clone.SetActive(true);
        spawnedCurrency = clone.GetComponent<Collectable>();
    }

    // The step's reward, kept and used again at every attempt's end: made with the step, not when it is rewarded.
    [NonCloned] private readonly KeptRoutine _reward;
    [NonCloned] private int _savedBest;
    [NonCloned] private LevelEnd? _levelEnd;

    public RewardCollider() => _reward = new KeptRoutine(RewardStep);

    private IEnumerator<Wait> StartRewardColliderSequence() => _reward.Start();

    private Wait? RewardStep(int step)
    {
        switch (step)
        {
            case 0: return Wait.NextFrame;
            case 1:
            {
                _savedBest = SimpleSaveSystem.Instance.Get_HighScore_Value();
                var cameras = GameObject.FindFirstObjectByType<CameraSwitcher>();
                if (cameras != null)
                {
                    cameras.SetTarget_StairsLevelEnd(Transform);
                    cameras.Select(CameraSwitcher.StairsLevelEnd);
                }
                _levelEnd = GetComponentInParent<LevelEnd>();
                _levelEnd?.PlayStairRewardedFeedback(Transform.Position);
                return Wait.Seconds(LookAtStepSeconds);
            }
            default:
                _levelEnd?.LookAtHighScoreFlag();
                if (_savedBest < Value)
                {
                    SimpleSaveSystem.Instance.Save_HighScore_Value(Value);
                    _levelEnd?.EnableHighScoreFlag();
                    _levelEnd?.PlayHighScoreFlagPlacedFeedback();
                }
                _levelEnd = null;
                return null;
        }
    }
}
