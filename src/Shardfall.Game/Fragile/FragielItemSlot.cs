namespace Shardfall.Game.Fragile;

/// <summary>One tier of the ladder: the evolution values it covers, both ends inclusive, and the item shown there.</summary>
public sealed class FragielItemSlot
{
    public int MinEvolutionRequired;
    public int MaxEvolutionRequired;
    public FragileItem? FragileItem;

    public bool Holds(int evolution) => evolution >= MinEvolutionRequired && evolution <= MaxEvolutionRequired;
}
