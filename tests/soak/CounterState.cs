using Shardfall.Engine.Storage;

namespace Shardfall.Soak;

/// <summary>
/// The growing state the kill soak saves: state n holds "counter" = n, a check value, and n % 40 + 1 further
/// keys whose values follow from n. Any mix of two states, or a state cut short, fails <see cref="Check"/>.
/// </summary>
public static class CounterState
{
    public const string CounterKey = "counter";
    public const string CheckKey = "check";

    public static int KeyCount(int n) => n % 40 + 1;

    public static int CheckValue(int n) => unchecked(n * 1_000_003 ^ 0x5A5A5A);

    public static int Value(int n, int i) => unchecked(n * 7 + i * 13);

    public static void Write(PreferenceStore store, int n)
    {
        // Keys of the previous, longer state must go too, or the saved state would be a mix.
        store.DeleteAll();
        for (int i = 0; i < KeyCount(n); i++) store.SetInt("k" + i, Value(n, i));
        store.SetInt(CheckKey, CheckValue(n));
        store.SetInt(CounterKey, n);
    }

    /// <summary>The counter of a complete state, or a description of what is wrong with it.</summary>
    public static (int? Counter, string? Problem) Check(IReadOnlyList<KeyValuePair<string, int>> entries)
    {
        if (entries.Count == 0) return (0, null); // a first start: nothing saved yet
        int? n = null;
        foreach (var (k, v) in entries) if (k == CounterKey) n = v;
        if (n == null) return (null, "no counter");
        var expected = new Dictionary<string, int>(StringComparer.Ordinal) { [CounterKey] = n.Value, [CheckKey] = CheckValue(n.Value) };
        for (int i = 0; i < KeyCount(n.Value); i++) expected["k" + i] = Value(n.Value, i);
        if (entries.Count != expected.Count) return (null, $"state {n} has {entries.Count} keys, a complete one {expected.Count}");
        foreach (var (k, v) in entries)
            if (!expected.TryGetValue(k, out int want) || want != v) return (null, $"state {n}: '{k}' = {v} does not belong to it");
        return (n, null);
    }
}
