namespace Shardfall.Content.Records;

/// <summary>Bounds of the reward pieces shared by their checks and their builders.</summary>
public static class RewardsLimits
{
    public const int MaxRow = 50;
    /// <summary>The most a pickup, a safe or a reward step is worth: a level's coins stay far inside an int.</summary>
    public const int MaxAmount = 1_000_000;
    public const int DefaultContainers = 5;
    /// <summary>Track length each container takes.</summary>
    public const float MinContainerRoom = 1.5f;
    /// <summary>From the stage's volume to its start point, where the pouring begins.</summary>
    public const float StartRun = 2f;
}
