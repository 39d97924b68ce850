using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;
using Shardfall.Tests.Shared;

namespace Shardfall.Game.Tests.Ui;

/// <summary>
/// The pause screen in the real window host: drawn and pressed while the game stands still, the settings panel
/// over it, and a resume that lets the attempt roll on. With <c>SHARDFALL_SCREENS=docs/screens</c> it also writes
/// pause.png and settings.png. It runs in real time (a few seconds) and needs a display (xvfb-run).
/// </summary>
// It plays in a child process of its own, holding the display while it runs (ChildProcessTest takes the display
// lock), and counts turns, not seconds: the classes beside it run on.
public class PauseWindowTests
{
    [SkippableFact]
    public void ThePauseScreenIsDrawnAndPressedInTheWindowWhileTheGameStandsStill()
    {
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        // The window is native code: a crash there ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        string? folder = Environment.GetEnvironmentVariable("SHARDFALL_SCREENS");
        folder = string.IsNullOrEmpty(folder) ? null : ScreensFolder.Resolve(folder);

        var input = new ScriptedInput();
        using (var host = new GameHost(seed: 1, width: 540, height: 960, audio: false))
        {
            var runtime = host.Runtime;
            runtime.MakeCurrent();
            runtime.RethrowExceptions = true;
            runtime.InputSource = input;
            PreferenceStore.OpenInMemory(runtime);
            AnalyticsService.OpenInMemory(runtime);
            GameScenes.Register(runtime, CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())), GameScenes.Game);

            bool RunUntil(Func<bool> done, int turns)
            {
                for (int i = 0; i < turns && !done(); i++) host.Step();
                return done();
            }
            Player Hub() => GameObject.FindFirstObjectByType<Player>(includeInactive: true)!;
            PauseMenu Menu() => GameObject.FindFirstObjectByType<PauseMenu>()!;
            void Key(Key key)
            {
                long f = runtime.Time.FrameCount + 1;
                input.KeyDown(f, key).KeyUp(f + 1, key);
                RunUntil(() => false, 3);
            }
            // Press and release in one frame: the quickest click a mouse gives.
            void Tap(Button b)
            {
                var c = b.ScreenRect.Center;
                long f = runtime.Time.FrameCount + 1;
                input.Down(f, c.X, c.Y).Up(f, c.X, c.Y);
                RunUntil(() => false, 3);
            }

            runtime.Scenes.LoadScene(GameScenes.Boot);
            Assert.True(RunUntil(() => GameObject.FindFirstObjectByType<Game.Flow.LevelManager>() != null
                                       && Hub().GameplayState == PlayerGameplayState.GameplayStartIdle
                                       && UIManager.Instance.StartScreenUI!.GameObject.ActiveSelf && UIManager.Instance.LoadingScreen?.ActiveSelf != true
                                       && ScreenFader.Instance.CoverAlpha <= 0.001f, 1200), "the start screen never showed");
            RunUntil(() => false, 36);
            long f0 = runtime.Time.FrameCount + 1;
            input.Down(f0, 270, 300);
            for (int i = 1; i <= 10; i++) input.Move(f0 + i, 270 + i * 20, 300);
            input.Up(f0 + 12, 470, 300);
            Assert.True(RunUntil(() => Hub().GameplayState == PlayerGameplayState.Gameplay, 120), "play did not start");
            // The window's frames take real time, as fast or slow as the machine is: wait for the item to roll
            // rather than for a count of frames.
            var start = Hub().Transform.Position;
            Assert.True(RunUntil(() => Vector3.Distance(Hub().Transform.Position, start) > 0.05f, 600), "the item never rolled");
            RunUntil(() => false, 10);

            Key(Engine.Input.Key.Escape);
            Assert.True(Menu().IsOpen, "Esc did not pause");
            var where = Hub().Transform.Position;
            RunUntil(() => false, 20);
            Assert.Equal(where, Hub().Transform.Position);
            Assert.True(host.IsPaused || runtime.IsPaused);
            if (folder != null) host.TakeScreenshot(Path.Combine(folder, "pause.png"));

            Tap(Menu().settings_Button!);
            Assert.True(Menu().SettingsOpen, "the settings button did not answer in the window");
            var panel = Menu().settingsPanel!;
            Tap(panel.volumeDown_Button!);
            Tap(panel.volumeDown_Button!);
            Tap(panel.volumeDown_Button!);
            Assert.Equal(70, PlayerSettings.Current.VolumePercent);
            RunUntil(() => false, 5);
            if (folder != null) host.TakeScreenshot(Path.Combine(folder, "settings.png"));

            Tap(panel.back_Button!);
            Tap(Menu().resume_Button!);
            Assert.False(runtime.IsPaused);
            Assert.True(RunUntil(() => Hub().Transform.Position != where, 600), "the item did not roll on after the pause");

            GameEvents.DestroyEverything(runtime);
        }
        if (folder != null)
            foreach (var name in new[] { "pause.png", "settings.png" })
                Assert.True(new FileInfo(Path.Combine(folder, name)).Length > 10_000, name + " looks blank");
        Assert.Empty(GameEvents.Subscribed());
    }
}
