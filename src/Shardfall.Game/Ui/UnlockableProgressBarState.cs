namespace Shardfall.Game.Ui;

/// <summary>Where one showing of an unlockable's bar is: set Opened by the walk, filled / filledCompletely by the bar, Closed by the walk.</summary>
public enum UnlockableProgressBarState
{
    none = 0,
    /// <summary>Filling.</summary>
    Opened = 1,
    /// <summary>Reached a target below 100 %.</summary>
    filled = 2,
    /// <summary>Reached 100 %.</summary>
    filledCompletely = 3,
    Closed = 4,
}
