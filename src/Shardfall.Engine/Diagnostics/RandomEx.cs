using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Diagnostics;

/// <summary>The current runtime's seeded random numbers, for game code.</summary>
public static class RandomEx
{
    private static GameRandom R => Runtime.Current.Random;
    public static float Value => R.NextFloat();
    public static float Range(float min, float max) => R.Range(min, max);
    public static int Range(int min, int max) => R.Range(min, max);
}
