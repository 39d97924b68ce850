namespace Shardfall.Guards.Tests;

/// <summary>
/// Today's breaches of the guards, tolerated until the moves and fixes that end them land. A guard fails on any
/// breach not listed here, and also on a listed one that is gone ("remove it from the list"), so these lists only
/// shrink. The goal is every list empty.
/// </summary>
public static class KnownOffenders
{
    /// <summary>Sources naming Raylib outside a Raylib backend folder, waiting to be moved into one.</summary>
    public static readonly IReadOnlyList<string> RaylibOutsideItsFolders = [];

    /// <summary>Sources naming Jitter2 outside the Engine's physics folder.</summary>
    public static readonly IReadOnlyList<string> JitterOutsidePhysics = [];

    /// <summary>
    /// Test projects reaching past the source projects and tests/Shared ("project -> what it references or links"),
    /// waiting for the tests to be split by the layer they test.
    /// </summary>
    public static readonly IReadOnlyList<string> TestProjectReferences = [];

    /// <summary>
    /// Files letting a banned call through until it is replaced (file names, as in BannedApiTests.AllowedBannedCalls).
    /// </summary>
    public static readonly IReadOnlyList<string> BannedCallsToReplace = [];
}
