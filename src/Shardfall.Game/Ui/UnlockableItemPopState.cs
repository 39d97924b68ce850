namespace Shardfall.Game.Ui;

/// <summary>How far one unlockable got during the pop-up that shows it; kept in memory only, never saved.</summary>
public enum UnlockableItemPopState
{
    none = 0,
    locked = 1,
    Unlocked = 2,
    Claimed = 3,
}
