using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// The boot asks for the game's scene in the middle of its frames of play: that first request makes no garbage,
/// and the operation made ahead for it is never handed out twice.
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public sealed class SceneRequestAllocationTests
{
    [Fact]
    public void TheFirstRequestAllocatesNothingAndEachRequestHasItsOwnOperation()
    {
        using var host = TestHost.Create();
        var scenes = host.Runtime.Scenes;
        scenes.Register("Boot", s => new GameObject("boot"));
        scenes.Register("Game", s => new GameObject("level"));
        scenes.LoadScene("Boot");

        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = scenes.LoadSceneAsync("Game");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        host.Step();
        Assert.True(first.IsDone);
        Assert.Equal("Game", scenes.ActiveScene.Name);

        var second = scenes.LoadSceneAsync("Boot");
        Assert.NotSame(first, second);
        Assert.False(second.IsDone);
        host.Step();
        Assert.True(second.IsDone);
        Assert.True(first.IsDone);
        Assert.Equal("Boot", scenes.ActiveScene.Name);
    }
}
