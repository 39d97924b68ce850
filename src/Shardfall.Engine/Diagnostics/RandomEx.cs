using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Diagnostics;

/// <summary>The current runtime's seeded random numbers, for game code.</summary>
public static class RandomEx
{
    private static GameRandom R => Runtime.Current.Random;
    /// <summary>A uniform number in [0, 1) from the current runtime's seeded generator.</summary>
    public static float Value => R.NextFloat();
    /// <summary>A uniform number in [min, max] from the current runtime's seeded generator.</summary>
    public static float Range(float min, float max) => R.Range(min, max);
    /// <summary>
    /// A uniform integer in [min, max) from the current runtime's seeded generator; min when the range is empty.
    /// </summary>
    public static int Range(int min, int max) => R.Range(min, max);
}
