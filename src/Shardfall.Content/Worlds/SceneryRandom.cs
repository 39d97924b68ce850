namespace Shardfall.Content.Worlds;

/// <summary>A small deterministic generator (splitmix64): the same seed gives the same world in every process.</summary>
internal sealed class SceneryRandom
{
    private ulong _state;

    public SceneryRandom(ulong seed) => _state = seed ^ 0x9E3779B97F4A7C15UL;

    /// <summary>A number from 0 (inclusive) to 1 (exclusive).</summary>
    public float Next() => (Mix(_state += 0x9E3779B97F4A7C15UL) >> 40) / (float)(1 << 24);

    public int Index(int count) => Math.Min(count - 1, (int)(Next() * count));

    /// <summary>A number from 0 to 1 fixed by two keys.</summary>
    public static float Hash(ulong a, ulong b) => (Mix(a * 0xD1B54A32D192ED03UL ^ (b + 0x9E3779B97F4A7C15UL)) >> 40) / (float)(1 << 24);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
