/*
 * Plays the game without a window and measures where the fragile item lands on a frame 540 wide
 * and 960 high. Each test builds a HeadlessHost, opens in-memory stores, registers the assembled
 * game scene and then loads it. Two tests let AutoplayBot play a level and keep the worst values
 * over many frames; the start screen test reads one settled frame. ScreenSpan turns the item's
 * renderer bounds into a lowest and highest screen y, which the tests compare with fractions of
 * the height or with the upgrade card's rectangle.
 */
using System.Numerics;
using Shardfall.Bot;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Camera;

/// <summary>
/// While the item rolls, the movement view shows it big and low: at least 9 % of the frame's height, in the
/// lower third, whichever tier it has grown into (measured on the drawn bounds of the item on screen).
/// </summary>
public class ItemFramingTests
{
    /// <summary>
    /// The level index goes into the preference store before the scene loads, so each row plays a
    /// different level. The limits in pixels: the item must span at least 0.09 * 960 = 86.4, and
    /// its middle may rise no higher than 960 / 3 = 320.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(22)]
    public void TheMovementViewShowsTheItemBigInTheLowerThird(int level)
    {
        using var host = new HeadlessHost(seed: 1);
        var runtime = host.Runtime;
        runtime.RethrowExceptions = true;
        runtime.Logger.Sink = null;
        runtime.InputSource = new AutoplayBot(runtime);
        PreferenceStore.OpenInMemory(runtime).SetInt(SimpleSaveSystem.s_LevelIndex_Key, level);
        Engine.Analytics.AnalyticsService.OpenInMemory(runtime);
        GameScenes.Register(runtime, CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())), GameScenes.Game);
        runtime.Scenes.LoadScene(GameScenes.Game);

        Player? Hub() => GameObject.FindFirstObjectByType<Player>(includeInactive: true);
        var renderers = new List<Renderer>();
        int measured = 0;
        float smallest = 1f, highest = 0f;
        // Runs at most 2400 steps and stops early once the level is completed or failed. While no
        // Player exists yet, Hub() is null, which is not one of the two end states, so the loop
        // keeps stepping.
        for (int frame = 0; frame < 60 * 40 && Hub()?.GameplayState is not (PlayerGameplayState.LevelCompleted or PlayerGameplayState.LevelFailed); frame++)
        {
            host.Step();
            var brain = GameObject.FindFirstObjectByType<CameraBrain>();
            var item = GameObject.FindFirstObjectByType<FragileEvolution>()?.Current_FragileItem;
            // The host has already stepped, so the game advances on each pass and only the
            // measuring is thinned to one frame in ten. Frames in a camera blend are skipped
            // because the view is then between two framings, and frames outside Gameplay because
            // the rule covers only the rolling item.
            if (frame % 10 != 0 || brain == null || item == null || brain.IsBlending || Hub()?.GameplayState != PlayerGameplayState.Gameplay) continue;
            if (brain.LiveView?.GameObject.Name != CameraSwitcher.Movement + " View") continue;
            var (lo, hi) = ScreenSpan(item, brain.State, renderers);
            if (lo > hi) continue;
            measured++;
            // Keeps the worst case, not an average: one sample that is too small or too high fails
            // the level. An item spanning y 100 to 220 gives a height of 120 / 960 = 0.125 and a
            // middle of 160 / 960, about 0.167.
            smallest = MathF.Min(smallest, (hi - lo) / 960f);
            highest = MathF.Max(highest, (hi + lo) * 0.5f / 960f);
        }
        // Without samples, smallest would still be 1 and highest 0, and both limits below would
        // pass on nothing measured.
        Assert.True(measured >= 5, $"the movement view was live on only {measured} samples");
        Assert.True(smallest >= 0.09f, $"level {level}: the item fills only {smallest:P1} of the frame's height");
        // Screen y counts up from the bottom: the lower third is below a third of the height.
        Assert.True(highest <= 1f / 3f, $"level {level}: the item's middle rises to {highest:P1} of the frame's height");
        GameEvents.DestroyEverything(runtime);
    }

    // On the start screen the item stands above the upgrade cards, not behind them.
    [Fact]
    public void TheStartViewShowsTheItemAboveTheUpgradeCards()
    {
        using var host = new HeadlessHost(seed: 1);
        var runtime = host.Runtime;
        runtime.RethrowExceptions = true;
        runtime.Logger.Sink = null;
        PreferenceStore.OpenInMemory(runtime);
        Engine.Analytics.AnalyticsService.OpenInMemory(runtime);
        GameScenes.Register(runtime, CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())), GameScenes.Game);
        runtime.Scenes.LoadScene(GameScenes.Game);
        // No bot is set here, so the game is left waiting in GameplayStartIdle. The state alone is
        // not enough: the health card must exist too, since its rectangle is the limit the item is
        // held against.
        Assert.True(host.RunUntil(() => GameObject.FindFirstObjectByType<Player>()?.GameplayState == PlayerGameplayState.GameplayStartIdle
            && Game.Ui.PlayerStatsController.HasInstance && Game.Ui.PlayerStatsController.Instance.healthCard != null, 60 * 15));
        host.RunSeconds(1);
        var item = GameObject.FindFirstObjectByType<FragileEvolution>()!.Current_FragileItem!;
        var (lo, hi) = ScreenSpan(item, GameObject.FindFirstObjectByType<CameraBrain>()!.State, new List<Renderer>());
        var card = Game.Ui.PlayerStatsController.Instance.healthCard!.GetComponent<Engine.Ui.Image>()!.ScreenRect;
        Assert.True(hi > lo, "the item is not drawn");
        // With y counting upwards, the card's top edge is Y + Height, and the item's lowest point
        // must be at or above it.
        Assert.True(lo >= card.Y + card.Height, $"the item spans {lo:0}..{hi:0} px up the screen, the cards reach up to {card.Y + card.Height:0}");
        GameEvents.DestroyEverything(runtime);
    }

    // The pouring stage seen from behind and beside the row: the tipped item and its stream stand big and low in the
    // frame, not over a screen of bare floor, with the next glasses of the row in view.
    [Fact]
    public void ThePouringViewShowsTheItemBigAndLowWithTheNextGlassesInView()
    {
        using var host = new HeadlessHost(seed: 1);
        var runtime = host.Runtime;
        runtime.RethrowExceptions = true;
        runtime.Logger.Sink = null;
        runtime.InputSource = new AutoplayBot(runtime);
        PreferenceStore.OpenInMemory(runtime).SetInt(SimpleSaveSystem.s_LevelIndex_Key, 14);
        Engine.Analytics.AnalyticsService.OpenInMemory(runtime);
        GameScenes.Register(runtime, CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())), GameScenes.Game);
        runtime.Scenes.LoadScene(GameScenes.Game);

        Player? Hub() => GameObject.FindFirstObjectByType<Player>(includeInactive: true);
        var renderers = new List<Renderer>();
        int measured = 0, nextInView = 0;
        float smallest = 1f, highestFoot = 0f;
        // At most 3600 steps. Unlike the movement test, each frame that passes the filters below
        // is measured, which is why at least 30 are demanded afterwards.
        for (int frame = 0; frame < 60 * 60 && Hub()?.GameplayState is not (PlayerGameplayState.LevelCompleted or PlayerGameplayState.LevelFailed); frame++)
        {
            host.Step();
            var brain = GameObject.FindFirstObjectByType<CameraBrain>();
            var item = GameObject.FindFirstObjectByType<FragileEvolution>()?.Current_FragileItem;
            var mechanic = Hub()?.GetComponent<Game.Rewards.PlayerPouringMechanic>();
            if (brain == null || item == null || brain.IsBlending || mechanic?.State != Game.Rewards.PlayerPouringMechanic.PlayerPouringMechanicState.Pouring) continue;
            if (brain.LiveView?.GameObject.Name != CameraSwitcher.Pouring + " View") continue;
            var (lo, hi) = ScreenSpan(item, brain.State, renderers);
            if (lo > hi) continue;
            measured++;
            smallest = MathF.Min(smallest, (hi - lo) / 960f);
            // Tracks the lowest point of the item, not its middle as the movement test does; the
            // limit of 0.25 puts it at most 240 px up.
            highestFoot = MathF.Max(highestFoot, lo / 960f);
            var stage = GameObject.FindFirstObjectByType<Game.Rewards.PouringStage>()!;
            var next = stage.PourableContainers.FirstOrDefault(c => !c.HasReceivedPour);
            // Once each container has received its pour there is no next glass to show, so the
            // frame counts as in view; otherwise the final pour would break the equality with
            // measured.
            if (next == null) { nextInView++; continue; }
            var at = CameraProjection.WorldToScreen(brain.State, next.Transform.Position);
            // The depth test comes first because a point behind the camera can still project to an
            // x and y inside the frame.
            if (at.Z > brain.State.Near && at.X is > 0 and < 540 && at.Y is > 0 and < 960) nextInView++;
        }
        Assert.True(measured >= 30, $"the pouring view was live on only {measured} frames of pouring");
        string seen = $"(item at least {smallest:P1} of the height, its foot up to {highestFoot:P1}, the next glass in view on {nextInView} of {measured} frames)";
        Assert.True(smallest >= 0.22f, $"the pouring item fills only {smallest:P1} of the frame's height {seen}");
        // Screen y counts up from the bottom: the item's foot stays in the lower third, the floor below it a strip.
        Assert.True(highestFoot <= 0.25f, $"the pouring item's foot rises to {highestFoot:P1} of the frame's height {seen}");
        Assert.True(nextInView == measured, $"the next glass was off the screen on {measured - nextInView} of {measured} frames {seen}");
        GameEvents.DestroyEverything(runtime);
    }

    /// <summary>The lowest and highest screen y of the item's drawn bounds (y up).</summary>
    private static (float lo, float hi) ScreenSpan(FragileItem item, in CameraState camera, List<Renderer> renderers)
    {
        // The caller's list is reused from frame to frame, so it is emptied before the item's
        // renderers are gathered. If nothing is drawn, lo keeps float.MaxValue and hi
        // float.MinValue; callers recognise that case by lo being greater than hi.
        renderers.Clear();
        item.GetComponentsInChildren(renderers);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var r in renderers)
        {
            if (!r.Visible || r.Mesh == null) continue;
            var b = r.Bounds;
            for (int c = 0; c < 8; c++)
            {
                // The three low bits of c choose the side on x, y and z, so 0 to 7 visits all
                // eight corners of the box. For c = 5 (binary 101) the signs are +1, -1, +1. All
                // corners are needed because under perspective any of them may be the lowest or
                // highest on screen.
                var corner = b.Center + b.Size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                float y = CameraProjection.WorldToScreen(camera, corner).Y;
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }
        }
        return (lo, hi);
    }
}
