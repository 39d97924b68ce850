using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;
using Shardfall.Tests.Shared;

namespace Shardfall.Game.Tests.Ui;

/// <summary>
/// Plays the real game in a real window and photographs the screens a player meets between attempts: the
/// start screen (with the upgrades), a lost attempt's fail screen and a won attempt's celebration. It runs in
/// real time (about 20 s), so it only runs when asked:
/// <c>SHARDFALL_SCREENS=docs/screens xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test tests/Shardfall.Play.Tests --filter "FullyQualifiedName~Tests.Ui.ScreenShots"</c>.
/// </summary>
public class ScreenShots
{
    [SkippableFact]
    public void TheScreensBetweenAttemptsArePhotographedWithTheirButtonsDrawn()
    {
        string? folder = Environment.GetEnvironmentVariable("SHARDFALL_SCREENS");
        Skip.If(string.IsNullOrEmpty(folder), "set SHARDFALL_SCREENS to the folder the pictures go to");
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        // The window is native code: a crash there ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        folder = ScreensFolder.Resolve(folder!);

        var input = new ScriptedInput();
        using (var host = new GameHost(seed: 1, width: 540, height: 960, audio: false))
        {
            var runtime = host.Runtime;
            runtime.MakeCurrent();
            runtime.RethrowExceptions = true;
            runtime.InputSource = input;
            PreferenceStore.OpenInMemory(runtime);
            AnalyticsService.OpenInMemory(runtime);
            var course = CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find()));
            GameScenes.Register(runtime, course, GameScenes.Game);
            var save = SimpleSaveSystem.Instance;
            save.Save_Currency(1250);
            save.Save_LevelGlobalNumber(7);
            save.Save_LevelIndex(2);

            bool RunUntil(Func<bool> done, double seconds)
            {
                double until = runtime.Time.UnscaledTimeAsDouble + seconds;
                while (runtime.Time.UnscaledTimeAsDouble < until)
                {
                    if (done()) return true;
                    host.Step();
                }
                return done();
            }
            void Settle(double seconds) => RunUntil(() => false, seconds);
            var ui = new Func<UIManager>(() => UIManager.Instance);
            Player Hub() => GameObject.FindFirstObjectByType<Player>(includeInactive: true)!;
            bool OnStart() => GameObject.FindFirstObjectByType<Game.Flow.LevelManager>() != null
                              && Hub().GameplayState == PlayerGameplayState.GameplayStartIdle
                              && ui().StartScreenUI!.GameObject.ActiveSelf && ScreenFader.Instance.CoverAlpha <= 0.001f
                              && ui().LoadingScreen?.ActiveSelf != true;
            void Push()
            {
                long f = runtime.Time.FrameCount + 1;
                input.Down(f, 270, 300);
                for (int i = 1; i <= 10; i++) input.Move(f + i, 270 + i * 20, 300);
                input.Up(f + 12, 470, 300);
                Assert.True(RunUntil(() => Hub().GameplayState == PlayerGameplayState.Gameplay, 3), "play did not start");
            }
            void Click(Button b)
            {
                var c = b.ScreenRect.Center;
                long f = runtime.Time.FrameCount + 1;
                input.Down(f, c.X, c.Y);
                input.Up(f + 2, c.X, c.Y);
                Settle(0.1);
            }
            void Shoot(string name) => host.TakeScreenshot(Path.Combine(folder, name));

            runtime.Scenes.LoadScene(GameScenes.Boot);
            Assert.True(RunUntil(OnStart, 15), "the start screen never showed");
            Settle(0.6);
            var panel = PlayerStatsController.Instance.canvas_Gobj;
            Assert.True(panel != null && panel.ActiveInHierarchy, $"the upgrade panel is not up ({panel?.ActiveSelf}, stats {PlayerStatsController.Instance.Stats.Count})");
            Shoot("start.png");
            // Two health upgrades bought with taps on the card, the counter following the spent coins.
            var health = PlayerStatsController.Instance.healthCard!.upgrade_button!;
            Click(health);
            Click(health);
            Assert.True(save.Get_Currency() < 1250, "the upgrade was not bought");
            Settle(0.5);
            Shoot("upgrades.png");
            int afterUpgrades = save.Get_Currency();

            Push();
            CurrencyManager.Instance.AddCurrencyCollected(12);
            Settle(0.5);
            Hub().ChangeGameplayState(PlayerGameplayState.LevelFailed);
            Assert.True(RunUntil(() => ui().FailScreen!.State == UIScreenState.Opened, 5), "no fail screen");
            Settle(0.6);
            Shoot("fail.png");
            Click(ui().FailScreen!.restartLevel_button!);
            Assert.True(RunUntil(OnStart, 10), "the restart did not replay the level");

            Push();
            // A three-digit reward, the widest a level usually pays.
            CurrencyManager.Instance.AddCurrencyCollected(96);
            CurrencyManager.Instance.SetRewardmultiplier(5);
            Settle(0.5);
            Hub().ChangeGameplayState(PlayerGameplayState.LevelCompleted);
            var celebration = ui().CelebrationScreen!;
            Assert.True(RunUntil(() => celebration.State == UIScreenState.Opened, 8), "no celebration screen");
            Assert.True(RunUntil(() => celebration.nextLevel_button!.Interactable && celebration.LevelStarsShown, 10), "the next button never unlocked");
            Settle(0.4);
            Shoot("celebration.png");
            Click(celebration.nextLevel_button!);
            Settle(0.75);
            Shoot("payout.png");
            Assert.True(RunUntil(OnStart, 15), "the next level never started");
            Assert.Equal(afterUpgrades + 101, save.Get_Currency());

            GameEvents.DestroyEverything(runtime);
        }
        foreach (var name in new[] { "start.png", "upgrades.png", "fail.png", "celebration.png", "payout.png" })
            Assert.True(new FileInfo(Path.Combine(folder, name)).Length > 10_000, name + " looks blank");
        Assert.Empty(GameEvents.Subscribed());
    }
}
