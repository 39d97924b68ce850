namespace Shardfall.Game.Fragile;

/// <summary>Which clock drives the liquid's slosh.</summary>
public enum UpdateMode
{
    /// <summary>Game time, stretched and shrunk by the global time scale.</summary>
    Normal = 0,
    /// <summary>Real time: the slosh keeps its pace while the surfaces change the time scale.</summary>
    UnscaledTime = 1,
}
