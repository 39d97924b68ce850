using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Rewards;

/// <summary>A marker the designer may put on currency pickups; it carries nothing and does nothing.</summary>
public sealed class CollectableCurrency : Component
{
}
