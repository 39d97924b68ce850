namespace Shardfall.Game.Rewards;

/// <summary>What a pickup on the course is.</summary>
public enum CollectableType
{
    none = 0,
    Coin = 1,
    BonusLevelCoin = 2,
    Bolt = 3,
}
