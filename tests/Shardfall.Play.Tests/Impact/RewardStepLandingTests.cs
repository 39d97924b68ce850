using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Impact;

/// <summary>The level end: reward steps landed on one after another, then the level completed.</summary>
public class RewardStepLandingTests : GameTest
{
    private const float Run = 6f;
    private const float Rise = 0.35f;
    private static readonly Vector4 s_stepColour = new(0.2f, 0.6f, 1f, 1f);

    // One reward step per value, each a rise below and a run beyond the one before, the first from z = -2.
    private static (RewardCollider Reward, ColorChange Colour)[] Flight(int[] values)
    {
        var steps = new (RewardCollider, ColorChange)[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var go = ImpactRig.Floor(-2f + i * Run, -2f + (i + 1) * Run, -i * Rise, TagsAndLayers.s_Stairs_Tag);
            go.SetActive(false);
            var stair = go.AddComponent<Stair>();
            stair.type = StairType.LevelEnd_Stair;
            stair.damage = 10f;
            var colour = go.AddComponent<ColorChange>();
            colour.originalColor = s_stepColour;
            var reward = go.AddComponent<RewardCollider>();
            reward.Value = values[i];
            go.SetActive(true);
            steps[i] = (reward, colour);
        }
        return steps;
    }

    public static TheoryData<int[], LevelType, bool> Landings => new()
    {
        // step values down the flight, level kind, the last step rewarded
        { new[] { 2, 5, 9 }, LevelType.Regular, true },
        // The last step touched counts, not the best one.
        { new[] { 9, 5, 2 }, LevelType.Regular, true },
        { new[] { 7 }, LevelType.Regular, true },
        // A bonus level completes with no reward step to look at.
        { new[] { 2, 5, 9 }, LevelType.Bonus, false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void EveryStepLandedOnLightsUpAndTheLastOneIsRewardedHalfASecondAfterCompletion(int[] values, LevelType level, bool rewarded)
    {
        var steps = Flight(values);
        var rig = new ImpactRig(new Vector3(0f, 1.5f, 0f), level);
        var flashed = new bool[steps.Length];
        Host.AfterFrame += _ =>
        {
            for (int i = 0; i < steps.Length; i++)
                if (steps[i].Colour.ColorOverride!.TryGet(ShaderProperty.Color, out var c) && c == Vector4.One) flashed[i] = true;
        };
        rig.Hub.OnInput();
        rig.Hub.ChangeGameplayState(PlayerGameplayState.LevelEnd);

        // Dropped onto each step in turn, down the flight.
        for (int i = 0; i < steps.Length; i++)
        {
            rig.Body.Position = new Vector3(0f, 1.5f - i * Rise, -2f + (i + 0.5f) * Run);
            rig.Body.Velocity = Vector3.Zero;
            Assert.True(Host.RunUntil(() => rig.Impact.CurrentRewardCollider == steps[i].Reward, 120), $"never landed on step {i}");
            Assert.Equal(values[i], CurrencyManager.Instance.RewardMultiplier);
        }
        Host.Step();
        Assert.True(flashed.All(f => f), "not every step lit up: " + string.Join(",", flashed));

        rig.Hub.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        double completed = Runtime.Time.TimeAsDouble;
        var last = steps[^1].Reward;
        Assert.Equal(rewarded, Host.RunUntil(() => last.IsRewarded, 120));
        if (rewarded)
        {
            double frame = Runtime.Time.FrameDeltaTime;
            Assert.InRange(Runtime.Time.TimeAsDouble - completed, 0.5 - frame - 1e-6, 0.5 + frame + 1e-6);
        }
        for (int i = 0; i < steps.Length - 1; i++) Assert.False(steps[i].Reward.IsRewarded);
        Assert.Equal(values[^1], CurrencyManager.Instance.RewardMultiplier);
    }
}
