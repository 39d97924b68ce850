using Shardfall.Bot;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Flow;

/// <summary>
/// The course's mechanics as a player meets them: shipped levels played by the careful bot in the real window,
/// photographed the moment the item reaches each piece (a gate, stairs, a trampoline, a glide, a pouring stage
/// with its count and verdict). Real time, so it only runs when asked:
/// <c>SHARDFALL_SCREENS=$PWD/docs/screens xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test tests/Shardfall.Play.Tests --filter LevelScreenShots</c>.
/// </summary>
public class LevelScreenShots
{
    private static readonly Lazy<CourseTemplates> s_course = new(() => CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())));

    /// <summary>A shot: the level, the moment to wait for, and how many frames after it to take the picture.</summary>
    public sealed record Shot(string File, int Level, Func<Player, bool> Moment, int After);

    private static bool GateAhead(Player p)
    {
        var at = p.Transform.Position;
        var gates = new List<MultiplierGate>();
        Runtime.Current.FindAll(gates);
        return p.GameplayState == PlayerGameplayState.Gameplay
            && gates.Any(g => g.IsOpen && g.Transform.Position.Z - at.Z is > 5f and < 7f);
    }

    private static bool PadAhead(Player p)
    {
        var pads = new List<Trampoline>();
        Runtime.Current.FindAll(pads);
        float z = p.Transform.Position.Z;
        return p.GameplayState == PlayerGameplayState.Gameplay && pads.Any(t => t.Transform.Position.Z - z is > 4f and < 6f);
    }

    private static readonly Shot[] s_shots =
    [
        new("level-gate.png", 2, GateAhead, 0),
        new("level-stairs.png", 3, p => p.GameplayState == PlayerGameplayState.Gameplay && p.GroundType == PlayerGroundType.Stairs, 12),
        new("level-trampoline-pad.png", 8, PadAhead, 0),
        new("level-trampoline-jump.png", 8, p => p.State == PlayerState.Jumping, 4),
        new("level-glide.png", 10, p => p.State == PlayerState.Gliding, 30),
        new("level-pouring.png", 14, p => p.GetComponent<PlayerPouringMechanic>()!.IsShownPouringResultFeedback, 6),
    ];

    [SkippableFact]
    public void EachMechanicIsPhotographedInAPlayedLevel()
    {
        string? folder = Environment.GetEnvironmentVariable("SHARDFALL_SCREENS");
        Skip.If(string.IsNullOrEmpty(folder), "set SHARDFALL_SCREENS to the folder the pictures go to");
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        folder = Path.GetFullPath(folder!);
        Directory.CreateDirectory(folder);

        foreach (var shot in s_shots)
        {
            using (var host = new GameHost(seed: 1, width: 540, height: 960, audio: false))
            {
                var runtime = host.Runtime;
                runtime.MakeCurrent();
                runtime.RethrowExceptions = true;
                runtime.InputSource = new AutoplayBot(runtime);
                PreferenceStore.OpenInMemory(runtime).SetInt(SimpleSaveSystem.s_LevelIndex_Key, shot.Level);
                AnalyticsService.OpenInMemory(runtime);
                GameScenes.Register(runtime, s_course.Value, GameScenes.Game);
                runtime.Scenes.LoadScene(GameScenes.Game);

                Player? player = null;
                bool met = false;
                for (int frame = 0; frame < 60 * 120 && !met; frame++)
                {
                    host.Step();
                    player ??= GameObject.FindFirstObjectByType<Player>();
                    met = player != null && player.GameObject.ActiveInHierarchy && shot.Moment(player);
                }
                Assert.True(met, $"level {shot.Level} never came to the moment of {shot.File}");
                for (int i = 0; i < shot.After; i++) host.Step();
                string path = Path.Combine(folder, shot.File);
                host.TakeScreenshot(path);
                Assert.True(new FileInfo(path).Length > 10_000, shot.File + " looks blank");
                GameEvents.DestroyEverything(runtime);
            }
            Assert.Empty(GameEvents.Subscribed());
        }
    }
}
