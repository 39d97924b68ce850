/*
 * Checks the life of single-instance services: a duplicate removes itself, an absent one is made
 * on demand, and a scene load spares them unless persistence is blocked. Instance both finds and
 * creates, so the tests compare references to tell reuse from replacement.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Core;

public class SingletonTests : GameTest
{
    [Fact]
    public void TheSecondCopyDestroysItsWholeObjectAndTheFirstKeepsServing()
    {
        var first = new GameObject("saves A").AddComponent<SimpleSaveSystem>();
        var second = new GameObject("saves B");
        var child = new GameObject("child of B");
        // The child shows that the duplicate takes its whole object tree with it, not just its own
        // component.
        child.Transform.SetParent(second.Transform);
        second.AddComponent<SimpleSaveSystem>();
        Host.Step();
        Assert.False(second.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Same(first, SimpleSaveSystem.Instance);
    }

    [Fact]
    public void AnAbsentServiceIsCreatedOnAnObjectNamedAfterItsTypeAndThenReused()
    {
        var made = GameManager.Instance;
        Assert.Equal("GameManager", made.GameObject.Name);
        Assert.Same(made, GameManager.Instance);
        // A service made on demand lives in the persistent scene rather than in the loaded one.
        Assert.Same(Runtime.Scenes.Persistent, made.GameObject.Scene);
    }

    private sealed class LocalService : GenericSingleton<LocalService>;

    [Fact]
    public void ServicesSurviveSceneLoadsUnlessPersistenceIsBlocked()
    {
        Runtime.Scenes.Register("A", _ =>
        {
            new GameObject("kept").AddComponent<GameManager>();
            new GameObject("local").AddComponent<LocalService>().BlockPersistance = true;
        });
        Runtime.Scenes.Register("B", _ => new GameObject("other"));
        Runtime.Scenes.LoadScene("A");
        // The flag is scene data, set before the creation step runs.
        var kept = GameManager.Instance;
        // Taken while scene A is loaded, so that the old reference can be compared after the
        // switch.
        var local = LocalService.Instance;
        Runtime.Scenes.LoadScene("B");
        Assert.True(kept.IsAlive);
        Assert.Same(kept, GameManager.Instance);
        Assert.False(local.IsAlive);
        // With the old one destroyed, Instance makes a new service instead of handing back the
        // dead reference.
        var fresh = LocalService.Instance;
        Assert.NotSame(local, fresh);
        Assert.True(fresh.IsAlive);
    }
}
