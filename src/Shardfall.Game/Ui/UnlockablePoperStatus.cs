namespace Shardfall.Game.Ui;

public enum UnlockablePoperStatus
{
    none = 0,
    /// <summary>Walking the list.</summary>
    Active = 1,
    /// <summary>The walk has passed the last entry; it stays so until the next walk begins.</summary>
    Done = 2,
}
