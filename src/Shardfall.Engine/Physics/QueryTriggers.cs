namespace Shardfall.Engine.Physics;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggers
{
    /// <summary>The query passes through triggers as if they were not there.</summary>
    Ignore,
    /// <summary>The query hits triggers like solid colliders.</summary>
    Collide,
}
