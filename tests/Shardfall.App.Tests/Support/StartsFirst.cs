using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Shardfall.Game.Tests.Support.StartsFirst", "Shardfall.App.Tests")]

namespace Shardfall.Game.Tests.Support;

/// <summary>
/// The collection of the longest tests, started before the others so the rest of the run goes on beside them
/// instead of after them; the other collections keep a fixed order among themselves.
/// </summary>
[CollectionDefinition(Name)]
public sealed class StartsFirst : ITestCollectionOrderer
{
    public const string Name = "Starts first";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName == Name ? 0 : 1).ThenBy(c => c.UniqueID);
}
