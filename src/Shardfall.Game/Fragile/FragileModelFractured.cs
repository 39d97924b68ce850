using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>The fractured model of an item: its pieces, grouped into the sets that break off together.</summary>
public sealed class FragileModelFractured : Component
{
    public List<FractureSet> Sets = new();
}
