namespace Shardfall.Game.Fragile;

/// <summary>How an item's body is drawn: clear glass, or glazed opaque ceramic (pots, the piggy bank).</summary>
public enum LadderSurface
{
    Glass = 0,
    Ceramic = 1,
}
