namespace Shardfall.Content.Records;

/// <summary>The piece kinds the reader knows: the "kind" text of each and its record type.</summary>
public static class PieceKinds
{
    /// <summary>One line per kind. The record type must also be listed on <see cref="ContentJsonContext"/>.</summary>
    public static readonly IReadOnlyList<(string Kind, Type Record)> All =
    [
        ("floor", typeof(FloorPieceRecord)),
        ("slope", typeof(SlopePieceRecord)),
        ("wall", typeof(WallPieceRecord)),
        ("block", typeof(BlockPieceRecord)),
        ("finish", typeof(FinishPieceRecord)),
        ("fallDeath", typeof(FallDeathPieceRecord)),
        ("glideRamp", typeof(GlideRampPieceRecord)),
        ("gates", typeof(GatesPieceRecord)),
        ("stairs", typeof(StairsPieceRecord)),
        ("rewardSteps", typeof(RewardStepsPieceRecord)),
        ("obstacle", typeof(ObstaclePieceRecord)),
        ("bowlingBall", typeof(BowlingBallPieceRecord)),
        ("pillow", typeof(PillowPieceRecord)),
        ("decisionGate", typeof(DecisionGatePieceRecord)),
        ("trampoline", typeof(TrampolinePieceRecord)),
        ("rotatingProp", typeof(RotatingPropPieceRecord)),
        ("shuttlingProp", typeof(ShuttlingPropPieceRecord)),
        ("tutorialArrow", typeof(TutorialArrowPieceRecord)),
        ("coin", typeof(CoinPieceRecord)),
        ("bonusCoin", typeof(BonusCoinPieceRecord)),
        ("bolt", typeof(BoltPieceRecord)),
        ("moneySafe", typeof(MoneySafePieceRecord)),
        ("boostTile", typeof(BoostTilePieceRecord)),
        ("pouringStage", typeof(PouringStagePieceRecord)),
    ];

    /// <summary>The kinds, comma separated, for error messages.</summary>
    public static readonly string Names = string.Join(", ", All.Select(k => k.Kind));

    public static Type? Find(string? kind)
    {
        foreach (var (k, t) in All)
            if (string.Equals(k, kind, StringComparison.Ordinal)) return t;
        return null;
    }
}
