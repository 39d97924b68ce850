namespace Shardfall.Game.Ghosts;

/// <summary>How good an attempt was: a won attempt beats every lost one; among won ones more coins win; among lost ones the one that got further.</summary>
public readonly record struct GhostScore(bool Won, int Coins, float Furthest)
{
    /// <summary>True when this attempt should replace <paramref name="stored"/>; a tie keeps the stored one.</summary>
    public bool Beats(GhostScore stored)
    {
        if (Won != stored.Won) return Won;
        return Won ? Coins > stored.Coins : Furthest > stored.Furthest;
    }
}
