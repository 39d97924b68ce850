using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>Marks the intact model of an item.</summary>
public sealed class FragileModelNormal : Component
{
}
