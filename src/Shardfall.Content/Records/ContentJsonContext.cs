using System.Text.Json.Serialization;

namespace Shardfall.Content.Records;

/// <summary>
/// Generated readers for every content file (the catalogue, the segments and their pieces, the ladder, the look,
/// the stat table, the unlockables and the tuning): camelCase names, comments and trailing commas allowed, and an
/// unknown field is an error (a misspelt field would otherwise be silently ignored), and so is a field given twice
/// (the reader would keep the last one without a word).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowDuplicateProperties = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true)]
[JsonSerializable(typeof(LevelCatalogueRecord))]
[JsonSerializable(typeof(SegmentRecord))]
[JsonSerializable(typeof(FloorPieceRecord))]
[JsonSerializable(typeof(SlopePieceRecord))]
[JsonSerializable(typeof(WallPieceRecord))]
[JsonSerializable(typeof(BlockPieceRecord))]
[JsonSerializable(typeof(FinishPieceRecord))]
[JsonSerializable(typeof(FallDeathPieceRecord))]
[JsonSerializable(typeof(GlideRampPieceRecord))]
[JsonSerializable(typeof(GatesPieceRecord))]
[JsonSerializable(typeof(StairsPieceRecord))]
[JsonSerializable(typeof(RewardStepsPieceRecord))]
[JsonSerializable(typeof(ObstaclePieceRecord))]
[JsonSerializable(typeof(BowlingBallPieceRecord))]
[JsonSerializable(typeof(PillowPieceRecord))]
[JsonSerializable(typeof(DecisionGatePieceRecord))]
[JsonSerializable(typeof(TrampolinePieceRecord))]
[JsonSerializable(typeof(RotatingPropPieceRecord))]
[JsonSerializable(typeof(ShuttlingPropPieceRecord))]
[JsonSerializable(typeof(TutorialArrowPieceRecord))]
[JsonSerializable(typeof(CoinPieceRecord))]
[JsonSerializable(typeof(BonusCoinPieceRecord))]
[JsonSerializable(typeof(BoltPieceRecord))]
[JsonSerializable(typeof(MoneySafePieceRecord))]
[JsonSerializable(typeof(BoostTilePieceRecord))]
[JsonSerializable(typeof(PouringStagePieceRecord))]
[JsonSerializable(typeof(Ladder.LadderRecord))]
[JsonSerializable(typeof(Look.LookFileRecord))]
[JsonSerializable(typeof(Stats.StatsTableRecord))]
[JsonSerializable(typeof(Unlockables.UnlockableCatalogueRecord))]
[JsonSerializable(typeof(Tuning.GameTuning))]
public sealed partial class ContentJsonContext : JsonSerializerContext
{
}
