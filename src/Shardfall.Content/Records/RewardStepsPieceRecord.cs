using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// The reward steps of the level end: one step per entry of <see cref="Values"/>, each showing "Step x" and its
/// value, with a high-score flag on the best step reached so far and, when <see cref="Coins"/> is on, a coin
/// that each step may carry.
/// </summary>
public sealed class RewardStepsPieceRecord : FlightPieceRecord
{
    /// <summary>Each step's reward value, from the top of the flight down.</summary>
    public int[]? Values { get; set; }
    /// <summary>Whether the steps may carry a coin (even odds each time the level end appears); default true.</summary>
    public bool? Coins { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        base.Validate(check, path);
        if (Values == null) { check.Missing(path + ".values"); return; }
        if (Values.Length < 1 || Values.Length > StairsLimits.MaxSteps)
            check.Error(path + ".values", $"expected from 1 to {StairsLimits.MaxSteps} step values, got {Values.Length}");
        for (int i = 0; i < Values.Length; i++)
            check.Whole(Values[i], $"{path}.values[{i}]", 0, RewardsLimits.MaxAmount, required: true, "a larger reward is past what a balance and a high score hold");
    }
}
