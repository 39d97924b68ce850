/*
 * Checks the registry of services that each runtime holds: setting, fetching, replacing, removing
 * and making them on demand. Every test creates its own host through TestHost and works on that
 * host's Runtime.Services. The last test runs two hosts side by side and goes on to the engine
 * systems reached through their Of methods and to the Current properties, which follow the runtime
 * that was made current last.
 */
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Core;

public class ServiceRegistryTests
{
    private sealed class Tally { public int Count; }
    /// <summary>
    /// No test registers this type, so asking for it takes the failing path of the lookup.
    /// </summary>
    private sealed class Missing;

    [Fact]
    public void AMissingServiceFailsNamingTheTypeAskedForTheRuntimeAndWhatIsRegistered()
    {
        using var host = TestHost.Create();
        host.Runtime.Services.Set(new Tally());

        var e = Assert.Throws<InvalidOperationException>(() => host.Runtime.Services.Get<Missing>());

        Assert.Contains(typeof(Missing).FullName!, e.Message);
        Assert.Contains(typeof(Tally).FullName!, e.Message);
        Assert.Contains(host.Runtime.ToString(), e.Message);
        Assert.False(host.Runtime.Services.TryGet<Missing>(out _));
    }

    [Fact]
    public void SetReplacesAndRemoveTakesAwayOnlyTheRegisteredOne()
    {
        using var host = TestHost.Create();
        var services = host.Runtime.Services;
        var first = new Tally();
        var second = new Tally();
        services.Set(first);
        services.Set(second);
        Assert.Same(second, services.Get<Tally>());

        // Removing by instance works only for the very object that is registered: first was
        // replaced by second, so this returns false and second stays.
        Assert.False(services.Remove(first));
        Assert.Same(second, services.Get<Tally>());
        Assert.True(services.Remove(second));
        Assert.Null(services.GetOrNull<Tally>());
        Assert.False(services.Remove<Tally>());
    }

    [Fact]
    public void GetOrAddMakesOneServiceAndKeepsIt()
    {
        using var host = TestHost.Create();
        int made = 0;
        var a = host.Runtime.Services.GetOrAdd(_ => { made++; return new Tally(); });
        // Running this factory too would give a different Tally and raise made to 2.
        var b = host.Runtime.Services.GetOrAdd(_ => { made++; return new Tally(); });
        Assert.Same(a, b);
        Assert.Equal(1, made);
    }

    [Fact]
    public void TwoRuntimesInOneProcessNeverSeeEachOthersServices()
    {
        using var one = TestHost.Create();
        using var two = TestHost.Create();
        one.Runtime.Services.Set(new Tally { Count = 1 });
        Assert.Null(two.Runtime.Services.GetOrNull<Tally>());

        Assert.NotSame(RenderWorld.Of(one.Runtime), RenderWorld.Of(two.Runtime));
        Assert.NotSame(UiSystem.Of(one.Runtime), UiSystem.Of(two.Runtime));
        Assert.NotSame(CameraRegistry.Of(one.Runtime), CameraRegistry.Of(two.Runtime));
        Assert.NotSame(Shardfall.Engine.Audio.AudioSystem.Of(one.Runtime), Shardfall.Engine.Audio.AudioSystem.Of(two.Runtime));
        var store = PreferenceStore.OpenInMemory(one.Runtime);
        one.Runtime.MakeCurrent();
        var settings = PlayerSettings.Current;
        // Current is read once under each runtime, so the order of the MakeCurrent calls and the
        // reads matters here.
        two.Runtime.MakeCurrent();
        Assert.NotSame(settings, PlayerSettings.Current);
        Assert.Null(PreferenceStore.For(two.Runtime));
        Assert.NotSame(store, PreferenceStore.Current);
        Assert.Same(store, PreferenceStore.For(one.Runtime));
        // Get throws for a type that is not registered, so this also shows that Of leaves the
        // world it returns in the registry.
        Assert.Same(RenderWorld.Of(one.Runtime), one.Runtime.Services.Get<RenderWorld>());
    }
}
