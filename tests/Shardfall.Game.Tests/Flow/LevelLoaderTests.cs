/*
 * Steps the level loader frame by frame through its start-up delay, the covering of the screen,
 * the scene load and the single completion announcement. The constructor builds the screens,
 * counts completions and registers two scenes, each holding one object whose presence shows that
 * the scene has loaded.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Flow;

public class LevelLoaderTests : GameTest
{
    private int _completions;
    private void Completed() => _completions++;

    public LevelLoaderTests()
    {
        ScreenSetup.BuildScreens();
        LevelLoadSystem.s_LoadLevelCompleted_Event += Completed;
        Runtime.Scenes.Register("Toon", _ => new GameObject("toon level"));
        Runtime.Scenes.Register("Other", _ => new GameObject("other level"));
    }

    public override void Dispose()
    {
        LevelLoadSystem.s_LoadLevelCompleted_Event -= Completed;
        base.Dispose();
    }

    [Fact]
    public void TheStartUpLoadCoversTheScreenAndAnnouncesOnceAfterTheLoad()
    {
        var loader = new GameObject("loader").AddComponent<LevelLoadSystem>();
        // At 60 frames a second this stops just short of two seconds; the two frames further on
        // cross the mark.
        Host.Run(119);
        Assert.Null(GameObject.Find("toon level"));
        Assert.False(loader.IsLoading);
        Host.Run(2); // two seconds after the loader first ran
        Assert.True(loader.IsLoading);
        Assert.Equal(ScreenFaderState.Showing, ScreenFader.Instance.State);
        Assert.True(Host.RunUntil(() => GameObject.Find("toon level") != null, 5));
        Assert.Equal(0, _completions);
        // Seven frames are about 0.117 s, the first whole count beyond 0.1 s.
        Host.Run(7); // 0.1 s after the load completed
        Assert.Equal(1, _completions);
        Assert.False(loader.IsLoading);
        Assert.Equal(ScreenFaderState.UnShowing, ScreenFader.Instance.State);
        Assert.True(loader.IsAlive); // the loader survives the scene it loaded
    }

    [Fact]
    public void TwoPendingLoadsAnnounceOnceAndACoveredScreenIsNotCoveredAgain()
    {
        var loader = new GameObject("loader").AddComponent<LevelLoadSystem>();
        // No scene is registered under this name, so loads of the two scenes here come from the
        // LoadLevel calls alone.
        loader.StartSceneName = "none at start";
        Host.Step(); // the loader starts its bookkeeping afresh on its first frame
        var fader = ScreenFader.Instance;
        fader.ShowScreenFade();
        Assert.True(Host.RunUntil(() => fader.IsCovered, 60));
        loader.LoadLevel("Toon");
        Assert.False(fader.show_FB!.IsPlaying); // already covered: the cover is not played again
        // No frame runs between the two requests, so both are pending together and share one
        // announcement.
        loader.LoadLevel("Other");
        Host.Run(60);
        Assert.Equal(1, _completions);
    }
}
