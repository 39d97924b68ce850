/*
 * Holds the tag strings as compile-time constants, so that a comparison such as the one in
 * GatesDisabler and the scene content agree on one spelling. AllTags is filled by hand: a constant
 * added here stays out of the list until it is entered there too. Its last entry is a literal that
 * must match BowlingBall.s_BowlingBallStopper_Tag.
 */
namespace Shardfall.Game.Core;

/// <summary>The tag names by which the contact code recognises what the player touched, and the ground layer.</summary>
public static class TagsAndLayers
{
    public const string s_Obstacle_Tag = "Obstacle";
    public const string s_Pillow_Tag = "Pillow";
    /// <summary>
    /// GatesDisabler tests this before looking for a MultiplierGate, so a gate tagged otherwise is
    /// passed over and stays open.
    /// </summary>
    public const string s_MultiplierGate_Tag = "MultiplierGate";
    /// <summary>
    /// Same text as s_Ground_Layer but a separate constant; changing one leaves the other as it
    /// was.
    /// </summary>
    public const string s_Ground_Tag = "Ground";
    public const string s_Stairs_Tag = "Stairs";
    public const string s_Uphill_Tag = "Uphill";
    public const string s_Downhill_Tag = "Downhill";
    public const string s_Currency_Tag = "Currency";
    public const string s_Finish_Tag = "Finish";
    public const string s_BoostTile_Tag = "BoostTile";
    public const string s_PouringStage_Tag = "PouringStage";
    public const string s_PourableContainer_Tag = "PourableContainer";
    public const string s_Collectable_Tag = "Collectable";
    public const string s_MoneySafe_Tag = "MoneySafe";
    public const string s_CameraSwitcherStairs_Tag = "CameraSwitcherStairs";
    public const string s_DecisionGate_Tag = "DecisionGate";
    public const string s_Trampoline_Tag = "Trampoline";
    public const string s_FallDeathCollider_Tag = "FallDeathCollider";
    public const string s_ObstacleTrigger_Tag = "ObstacleTrigger";

    /// <summary>A layer name, not a tag.</summary>
    public const string s_Ground_Layer = "Ground";

    /// <summary>Every tag of the table (for content validation).</summary>
    public static readonly IReadOnlyList<string> AllTags = new[]
    {
        s_Obstacle_Tag, s_Pillow_Tag, s_MultiplierGate_Tag, s_Ground_Tag, s_Stairs_Tag, s_Uphill_Tag, s_Downhill_Tag,
        s_Currency_Tag, s_Finish_Tag, s_BoostTile_Tag, s_PouringStage_Tag, s_PourableContainer_Tag, s_Collectable_Tag,
        s_MoneySafe_Tag, s_CameraSwitcherStairs_Tag, s_DecisionGate_Tag, s_Trampoline_Tag, s_FallDeathCollider_Tag,
        s_ObstacleTrigger_Tag, "BowlingBallStopper",
    };
}
