namespace Shardfall.Game.Ui;

/// <summary>
/// The designer's description of one unlock window, from which <see cref="UnlockableSetup.Build"/> makes an
/// unlockable object and its <see cref="UnlockableItemPop"/>. <see cref="NewMaxEvolution"/> is the evolution
/// cap the claim grants, or null for an unlockable that grants none.
/// </summary>
public sealed record UnlockableEntry(
    string Name,
    int Number,
    int ShowFromLvl,
    int UnlockAtLvl,
    bool ShowProgressBar,
    UnlockableItemKind Item,
    int? NewMaxEvolution = null);
