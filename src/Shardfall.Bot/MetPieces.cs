namespace Shardfall.Bot;

/// <summary>What the item actually met in one attempt, piece by piece (the figures of the level table).</summary>
public sealed record MetPieces
{
    /// <summary>Multiplier gates applied, by what they change.</summary>
    public int HealthGates { get; init; }
    public int ResistanceGates { get; init; }
    public int GlideGates { get; init; }
    public int EvolutionGates { get; init; }
    public int Gates => HealthGates + ResistanceGates + GlideGates + EvolutionGates;
    /// <summary>Steps of the course's stairs the item touched (the level end's reward steps not counted).</summary>
    public int StairLandings { get; init; }
    public int ObstacleHits { get; init; }
    public int TrampolineLaunches { get; init; }
    /// <summary>The smallest height a launch carried the item above where it left the pad (0 with no launch).</summary>
    public float LowestLaunchHeight { get; init; }
    /// <summary>Game seconds under the parachute.</summary>
    public float GlideSeconds { get; init; }
    public int BoltsCollected { get; init; }
    public int BoltActivations { get; init; }
    public int ContainersPoured { get; init; }
    /// <summary>The labels of the last pouring stage as the verdict went up: the count, the verdict, and whether they were on screen.</summary>
    public string PouringCountText { get; init; } = "";
    public string PouringVerdictText { get; init; } = "";
    public bool PouringLabelsShown { get; init; }
    public int Pillows { get; init; }
    public int DecisionGates { get; init; }
    public int MoneySafes { get; init; }
    public int Coins { get; init; }
    public int BonusCoins { get; init; }
    public int BoostTiles { get; init; }

    /// <summary>Metres a trampoline must throw the item above its pad, and seconds a glide must last, to count.</summary>
    public const float MinLaunchRise = 3f, MinGlideSeconds = 1.5f;

    /// <summary>
    /// How often the attempt met a piece kind of the catalogue; null for kinds that are there to be avoided or
    /// looked at (obstacles, moving props, the tutorial arrow, the finish), which the careful bot need not meet.
    /// </summary>
    public int? TimesMet(string kind) => kind switch
    {
        "gates" => Gates,
        "stairs" => StairLandings,
        // A launch counts when it throws the item well clear of the pad; a glide from a second and a half under
        // the parachute (a ramp that drops the item at once is not a glide).
        "trampoline" => LowestLaunchHeight >= MinLaunchRise ? TrampolineLaunches : 0,
        "glideRamp" => GlideSeconds >= MinGlideSeconds ? 1 : 0,
        "bolt" => BoltActivations,
        "pouringStage" => ContainersPoured,
        "pillow" => Pillows,
        "decisionGate" => DecisionGates,
        "moneySafe" => MoneySafes,
        "coin" => Coins,
        "bonusCoin" => BonusCoins,
        "boostTile" => BoostTiles,
        _ => null,
    };
}
