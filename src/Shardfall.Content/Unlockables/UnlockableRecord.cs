namespace Shardfall.Content.Unlockables;

/// <summary>One unlock window: the levels whose completion fill its bar, and what it unlocks.</summary>
public sealed class UnlockableRecord
{
    /// <summary>Shown on the unlockable's panels.</summary>
    public string? Name { get; set; }
    /// <summary>Designer label.</summary>
    public int? Number { get; set; }
    /// <summary>First global level number after whose completion the bar shows.</summary>
    public int? ShowFromLvl { get; set; }
    /// <summary>The global level number whose completion unlocks the item.</summary>
    public int? UnlockAtLvl { get; set; }
    /// <summary>False: the entry never shows (default true).</summary>
    public bool? ShowProgressBar { get; set; }
    /// <summary>"glass", "pot" or "bottle": the item drawn on the panels.</summary>
    public string? Item { get; set; }
    /// <summary>The evolution cap the claim grants; left out, the claim grants none.</summary>
    public int? NewMaxEvolution { get; set; }
}
