namespace Shardfall.Game.Ui;

/// <summary>
/// One entry of the unlockable walk: the unlockable it shows and its level window. After the completion of a
/// level from <see cref="ShowFromLvl"/> up to the one before <see cref="UnlockAtLvl"/> the entry's bar fills a
/// step further; on the completion of exactly <see cref="UnlockAtLvl"/> it fills to 100 % and the item must be
/// claimed. A restart starts every entry from its designer value again.
/// </summary>
public sealed class UnlockableItemPop
{
    /// <summary>Designer label.</summary>
    public string Name { get; set; } = "";
    /// <summary>Designer label.</summary>
    public int Number { get; set; }
    /// <summary>The unlockable's component; its object also carries the <see cref="UnlockableProgressBar"/>.</summary>
    public Unlockable? Item { get; set; }
    /// <summary>First global level number after whose completion the bar shows.</summary>
    public int ShowFromLvl { get; set; }
    /// <summary>The global level number whose completion unlocks the item.</summary>
    public int UnlockAtLvl { get; set; }
    /// <summary>False: the entry never shows, neither its progress nor its unlock.</summary>
    public bool ShowProgressBar { get; set; }
    public UnlockableItemPopState State { get; set; }

    /// <summary>Writes <paramref name="state"/> when it differs.</summary>
    public void ChangeState(UnlockableItemPopState state)
    {
        if (State == state) return;
        State = state;
    }

    /// <summary>True when the completion of level <paramref name="level"/> shows this entry's progress (not its unlock).</summary>
    public bool ShowsProgressAt(int level) => ShowProgressBar && ShowFromLvl <= level && level < UnlockAtLvl;

    /// <summary>True when the completion of level <paramref name="level"/> unlocks this entry.</summary>
    public bool UnlocksAt(int level) => ShowProgressBar && level == UnlockAtLvl && level >= ShowFromLvl;
}
