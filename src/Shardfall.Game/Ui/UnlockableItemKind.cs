namespace Shardfall.Game.Ui;

/// <summary>The fragile item an unlockable grants, drawn on its panels.</summary>
public enum UnlockableItemKind
{
    Glass = 0,
    Pot = 1,
    Bottle = 2,
}
