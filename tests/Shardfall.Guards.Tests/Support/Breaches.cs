namespace Shardfall.Guards.Tests.Support;

/// <summary>One breach of a guard: a key the known-offender lists name it by, and what is wrong, said plainly.</summary>
public sealed record Breach(string Key, string Message);

/// <summary>Compares a guard's breaches with the ones it tolerates for now.</summary>
public static class Breaches
{
    /// <summary>
    /// Fails on every breach not in <paramref name="tolerated"/>, and on every tolerated key that is no longer a
    /// breach (it must leave the list named <paramref name="listName"/>, so the list only shrinks).
    /// </summary>
    public static void AssertOnly(IEnumerable<Breach> found, IReadOnlyCollection<string> tolerated, string listName)
    {
        var breaches = found.ToList();
        var news = breaches.Where(b => !tolerated.Contains(b.Key)).Select(b => b.Message).Distinct().ToList();
        var gone = tolerated.Where(key => breaches.All(b => b.Key != key)).ToList();
        var problems = new List<string>();
        if (news.Count > 0)
            problems.Add($"{news.Count} breach(es):\n  " + string.Join("\n  ", news));
        if (gone.Count > 0)
            problems.Add($"no longer a breach, remove from KnownOffenders.{listName}:\n  " + string.Join("\n  ", gone));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
