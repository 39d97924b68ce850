using Shardfall.Bot;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Ui;

/// <summary>
/// Photographs the HUD in play in the real window, on a shipped level played by the careful bot (nothing staged):
/// the coins in the top bar and the item's value above the item while rolling, and the bolt meter when the item is
/// on stairs. Real time (about 20 s), so it only runs when asked:
/// <c>SHARDFALL_SCREENS=docs/screens xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test tests/Shardfall.Play.Tests --filter HudScreenShots</c>.
/// </summary>
public class HudScreenShots
{
    /// <summary>A level with bolts to pick up and stairs to roll down.</summary>
    private const int Level = 22;

    [SkippableFact]
    public void TheHudInPlayIsPhotographedOnARealLevel()
    {
        string? folder = Environment.GetEnvironmentVariable("SHARDFALL_SCREENS");
        Skip.If(string.IsNullOrEmpty(folder), "set SHARDFALL_SCREENS to the folder the pictures go to");
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        folder = ScreensFolder.Resolve(folder!);
        Directory.CreateDirectory(folder);

        using (var host = new GameHost(seed: 1, width: 540, height: 960, audio: false))
        {
            var runtime = host.Runtime;
            runtime.MakeCurrent();
            runtime.RethrowExceptions = true;
            runtime.InputSource = new AutoplayBot(runtime);
            PreferenceStore.OpenInMemory(runtime).SetInt(SimpleSaveSystem.s_LevelIndex_Key, Level);
            AnalyticsService.OpenInMemory(runtime);
            var course = CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find()));
            GameScenes.Register(runtime, course, GameScenes.Game);
            runtime.Scenes.LoadScene(GameScenes.Game);

            bool RunUntil(Func<bool> condition, double seconds)
            {
                double until = runtime.Time.UnscaledTimeAsDouble + seconds;
                while (runtime.Time.UnscaledTimeAsDouble < until)
                {
                    if (condition()) return true;
                    host.Step();
                }
                return condition();
            }
            void Shoot(string name)
            {
                host.Step(); // the picture of the frame the condition held on
                host.TakeScreenshot(Path.Combine(folder, name));
                Assert.True(new FileInfo(Path.Combine(folder, name)).Length > 10_000, name + " looks blank");
            }
            Player? Hub() => GameObject.FindFirstObjectByType<Player>(includeInactive: true);

            Assert.True(RunUntil(() => Hub()?.GameplayState == PlayerGameplayState.Gameplay, 15), "the bot never started the level");
            double started = runtime.Time.UnscaledTimeAsDouble;
            Assert.True(RunUntil(() => runtime.Time.UnscaledTimeAsDouble > started + 4 && Game.Rewards.CurrencyManager.Instance.CurrentCurrencyCollected > 0, 20),
                "no coin picked up in the first seconds");
            Shoot("play-hud.png");

            var bolt = Hub()!.GetComponent<PlayerBoltPowerup>()!;
            Assert.True(RunUntil(() => bolt.sliderUI_Gobj!.ActiveInHierarchy, 60), "the bolt meter never showed");
            Shoot("play-hud-bolt.png");
            GameEvents.DestroyEverything(runtime);
        }
        Assert.Empty(GameEvents.Subscribed());
    }
}
