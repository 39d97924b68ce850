using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Performance;

/// <summary>
/// The shipped game booted through its loading screen to a level's start screen and left there two seconds: a
/// frame that allocates nothing by itself, where the allocation tests measure what they add to it.
/// </summary>
internal static class StartScreenBoot
{
    public static Player Boot(HeadlessHost host)
    {
        var runtime = host.Runtime;
        runtime.InputSource = NullInput.Instance;
        AnalyticsService.OpenInMemory(runtime);
        string content = ContentPaths.Find();
        GameScenes.Register(runtime, CourseAssembler.Assemble(ContentLoader.Load(content)), GameScenes.Game, GameScenes.GameData.Load(content));
        runtime.Scenes.LoadScene(GameScenes.Boot);
        Player? player = null;
        Assert.True(host.RunUntil(() => (player = GameObject.FindFirstObjectByType<Player>()) is { GameplayState: PlayerGameplayState.GameplayStartIdle }
            && UIManager.Instance.LoadingScreen?.ActiveInHierarchy != true, 2000), "the game never reached a level's start screen");
        host.Run(120);
        return player!;
    }
}
