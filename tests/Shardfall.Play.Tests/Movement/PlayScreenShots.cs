using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;
using Shardfall.Tests.Shared;

namespace Shardfall.Game.Tests.Movement;

/// <summary>
/// Plays the real game in a window and photographs the views of an attempt: the start view, rolling, the
/// stairs view and a glide. Real time (about 10 s), so it only runs when asked:
/// <c>SHARDFALL_SCREENS=docs/screens xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test tests/Shardfall.Play.Tests --filter PlayScreenShots</c>.
/// </summary>
public class PlayScreenShots
{
    [SkippableFact]
    public void TheViewsOfAnAttemptArePhotographed()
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
            runtime.Scenes.LoadScene(GameScenes.Game);

            void Settle(double seconds)
            {
                double until = runtime.Time.UnscaledTimeAsDouble + seconds;
                while (runtime.Time.UnscaledTimeAsDouble < until) host.Step();
            }
            void Shoot(string name)
            {
                host.TakeScreenshot(Path.Combine(folder, name));
                Assert.True(new FileInfo(Path.Combine(folder, name)).Length > 10_000, name + " looks blank");
            }

            Settle(1.0);
            var player = GameObject.FindFirstObjectByType<Game.Core.Player>()!;
            Assert.Equal(PlayerGameplayState.GameplayStartIdle, player.GameplayState);
            Shoot("play-start.png");

            // Steer off with the keyboard, the way a desktop player starts.
            long f = runtime.Time.FrameCount + 1;
            input.KeyDown(f, Key.Right).KeyUp(f + 20, Key.Right);
            Settle(1.6);
            Assert.Equal(PlayerGameplayState.Gameplay, player.GameplayState);
            Shoot("play-movement.png");

            player.ChangeGroundType(PlayerGroundType.Stairs);
            Settle(1.0);
            Shoot("play-stairs.png");

            player.ChangeGroundType(PlayerGroundType.Ground);
            player.Transform.Position += new System.Numerics.Vector3(0f, 8f, 0f);
            player.GetComponent<PlayerGlide>()!.StartGliding();
            Settle(0.9);
            Shoot("play-gliding.png");

            GameEvents.DestroyEverything(runtime);
        }
        Assert.Empty(GameEvents.Subscribed());
    }
}
