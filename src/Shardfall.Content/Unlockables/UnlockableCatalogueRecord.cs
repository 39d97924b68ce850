namespace Shardfall.Content.Unlockables;

/// <summary>content/unlockables.json: the unlock windows in walk order (entry 0 is never visited).</summary>
public sealed class UnlockableCatalogueRecord
{
    public List<UnlockableRecord?>? Unlockables { get; set; }
}
