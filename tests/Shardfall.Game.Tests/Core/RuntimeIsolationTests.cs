/*
 * Runs two headless hosts in one process and checks that services and static event handlers belong
 * to whichever runtime is current. MakeCurrent switches between them, so the same static members
 * answer for a different game after each call.
 */
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Core;

// Two games in one process (tests side by side) share nothing: not the single-instance services, not the
// class-wide events.
public class RuntimeIsolationTests
{
    [Fact]
    public void EveryClassWideEventKeepsItsHandlersPerRuntime()
    {
        // Without this count, a search that found no events would let the empty check below pass
        // with nothing examined.
        Assert.True(GameEvents.Count > 10, $"{GameEvents.Count} class-wide events found");
        Assert.Empty(GameEvents.SharedByTheProcess);
    }

    [Fact]
    public void EachRuntimeHasItsOwnServicesAndHearsOnlyItsOwnEvents()
    {
        using var one = new HeadlessHost(seed: 1);
        one.Runtime.RethrowExceptions = true;
        var firstSaves = new GameObject("saves").AddComponent<SimpleSaveSystem>();
        int heardByOne = 0;
        Action listener = () => heardByOne++;
        // The handler joins the first runtime's list, so it misses the save made under the second
        // and counts the one after the switch back.
        SimpleSaveSystem.s_SaveSystemUpdated_event += listener;

        using var two = new HeadlessHost(seed: 1);
        two.Runtime.RethrowExceptions = true;
        two.Runtime.MakeCurrent();
        Assert.False(SimpleSaveSystem.HasInstance);
        var secondSaves = SimpleSaveSystem.Instance;
        Assert.NotSame(firstSaves, secondSaves);
        Assert.True(secondSaves.IsAlive);
        Assert.True(firstSaves.IsAlive, "the second runtime's service leaves the first runtime's alone");
        SimpleSaveSystem.Instance.Save_Currency(5);
        Assert.Equal(0, heardByOne);

        one.Runtime.MakeCurrent();
        Assert.Same(firstSaves, SimpleSaveSystem.Instance);
        SimpleSaveSystem.Instance.Save_Currency(5);
        Assert.Equal(1, heardByOne);
        // Has to run while the first runtime is current, since that is where the handler was
        // added.
        SimpleSaveSystem.s_SaveSystemUpdated_event -= listener;
        Assert.Empty(GameEvents.Subscribed(one.Runtime));
    }
}
