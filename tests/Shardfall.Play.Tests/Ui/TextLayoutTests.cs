using Shardfall.Bot;
using Shardfall.Content.Assembly;
using Shardfall.Content;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Ui;

/// <summary>
/// No text on any screen runs into another text or an icon, hides under a shape or spills out of its box,
/// measured with the advance widths of the bundled font (what the window draws with).
/// </summary>
public class TextLayoutTests : GameTest
{
    internal static readonly FontFileMeasurer Font = FontFileMeasurer.Load(Path.Combine(ContentPaths.Find(), "fonts", "ShardfallSans-Bold.ttf"));

    private readonly UIManager _ui;

    public TextLayoutTests()
    {
        UiSystem.Of(Runtime).TextMeasurer = Font;
        _ui = ScreenSetup.BuildScreens();
        Host.Step();
    }

    private void AssertReadsCleanly(string state)
    {
        var problems = TextLayout.Problems(UiSystem.Of(Runtime).DrawList, Font, inFlight: true);
        Assert.True(problems.Count == 0, state + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(UIScreenType.LoadingScreen)]
    [InlineData(UIScreenType.FailScreen)]
    public void TheScreensOverTheGameReadCleanly(UIScreenType type)
    {
        _ui.ShowDisplayUIScreen(UIScreenType.StartScreen, 0, false);
        _ui.ShowDisplayUIScreen(type, 0, true);
        Host.RunSeconds(1);
        AssertReadsCleanly(type.ToString());
        Assert.NotEmpty(TextLayout.Texts(UiSystem.Of(Runtime).DrawList, Font));
    }

    // The amount sits beside the plate's coin whatever its length, and the coins flying to the counter leave it readable.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(30, 5)]
    [InlineData(96, 5)]
    [InlineData(1200, 34)]
    public void TheCelebrationReadsCleanlyWithRewardsOfOneToFourDigits(int coins, int bonus)
    {
        CurrencyManager.Instance.AddCurrencyCollected(coins);
        CurrencyManager.Instance.SetRewardmultiplier(bonus);
        var screen = _ui.CelebrationScreen!;
        _ui.ShowDisplayUIScreen(UIScreenType.CelebrationScreen, 0, true);
        Assert.True(Host.RunUntil(() => screen.nextLevel_button!.Interactable && screen.LevelStarsShown, 600));
        Host.RunSeconds(0.5);
        Assert.Equal("+" + (coins + bonus), screen.rewardedCoins_text!.Text);
        AssertReadsCleanly("celebration +" + (coins + bonus));

        screen.nextLevel_button!.Click();
        for (int i = 0; i < 90 && !screen.ParticlesDone && !ScreenFader.Instance.IsCovered; i++)
        {
            Host.Step();
            if (ScreenFader.Instance.CoverAlpha < 0.01f) AssertReadsCleanly($"payout +{coins + bonus}, frame {i}");
        }
    }
}

/// <summary>The play HUD's coin bar alone on the screen, with counts of every length an attempt reaches.</summary>
public class PlayCoinBarLayoutTests : GameTest
{
    public PlayCoinBarLayoutTests() => UiSystem.Of(Runtime).TextMeasurer = TextLayoutTests.Font;

    // The play bar's count stands clear of its coin from one digit to four (a three-digit count once touched its rim).
    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(100)]
    [InlineData(888)]
    [InlineData(2066)]
    public void ThePlayCoinBarReadsCleanlyWithCountsOfOneToFourDigits(int coins)
    {
        var hud = PlayHudSetup.Build();
        hud.Enabled = false;
        hud.bar_Gobj!.SetActive(true);
        hud.coins_Text!.SetNumber(coins);
        Host.Step();
        var list = UiSystem.Of(Runtime).DrawList;
        Assert.Contains(TextLayout.Texts(list, TextLayoutTests.Font), ink => ink.Text == coins.ToString());
        var problems = TextLayout.Problems(list, TextLayoutTests.Font);
        Assert.True(problems.Count == 0, $"coin bar {coins}:\n" + string.Join("\n", problems));
    }
}

/// <summary>
/// The whole game walked headless by the careful bot on a level with gates, stairs and a pouring stage: the
/// start screen, the upgrades, every HUD state of the attempt, the celebration with its unlock pop-up and the
/// payout, then pause, settings and a lost attempt's fail screen. Every few frames the screen must read cleanly.
/// </summary>
public class WholeGameTextLayoutTests
{
    private const int Level = 14;

    [Fact]
    public void EveryScreenAndHudStateOfAnAttemptReadsCleanly()
    {
        using var host = new Engine.Hosting.HeadlessHost(seed: 1);
        var runtime = host.Runtime;
        runtime.RethrowExceptions = true;
        runtime.Logger.Sink = null;
        runtime.InputSource = new AutoplayBot(runtime);
        Engine.Storage.PreferenceStore.OpenInMemory(runtime).SetInt(SimpleSaveSystem.s_LevelIndex_Key, Level);
        Engine.Analytics.AnalyticsService.OpenInMemory(runtime);
        SimpleSaveSystem.Instance.Save_Currency(900);
        UiSystem.Of(runtime).TextMeasurer = TextLayoutTests.Font;
        GameScenes.Register(runtime, CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())), GameScenes.Game);
        runtime.Scenes.LoadScene(GameScenes.Game);

        var seen = new SortedSet<string>();
        var faults = new List<string>();
        Player? Hub() => Engine.Scenes.GameObject.FindFirstObjectByType<Player>(includeInactive: true);
        string State() => (Hub()?.GameplayState.ToString() ?? "loading") + (runtime.IsPaused ? " paused" : "");
        void Check()
        {
            if (ScreenFader.HasInstance && ScreenFader.Instance.CoverAlpha > 0.01f) return;
            seen.Add(State());
            // The course's numbers are read in play; the screens over the game cover them on purpose.
            bool inPlay = Hub()?.GameplayState == PlayerGameplayState.Gameplay && !runtime.IsPaused;
            foreach (var p in TextLayout.Problems(UiSystem.Of(runtime).DrawList, TextLayoutTests.Font).Concat(inPlay ? WorldProblems(runtime) : []))
                if (faults.Count < 40 && !faults.Any(f => f.EndsWith(p))) faults.Add($"{State()}: {p}");
        }
        int playFrames = 0;
        bool Walk(Func<bool> until, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                playFrames = Hub()?.GameplayState == PlayerGameplayState.Gameplay ? playFrames + 1 : 0;
                // Every frame of the hand-over from the start screen to play, where screens go and the HUD comes.
                if (i % 3 == 0 || playFrames is > 0 and <= 30) Check();
                if (until()) return true;
            }
            return false;
        }

        Assert.True(Walk(() => Hub()?.GameplayState == PlayerGameplayState.Gameplay, 1200), "the bot never started the level");
        Assert.True(Walk(() => Hub()?.GameplayState is PlayerGameplayState.LevelCompleted or PlayerGameplayState.LevelFailed, 60 * 120), "the attempt never ended");
        var ui = UIManager.Instance;
        Walk(() => ui.CelebrationScreen!.ParticlesDone || ui.FailScreen!.State == UIScreenState.Closed, 60 * 20);
        Assert.True(Walk(() => Hub()?.GameplayState == PlayerGameplayState.Gameplay, 60 * 20), "the next attempt never started");

        var menu = Engine.Scenes.GameObject.FindFirstObjectByType<PauseMenu>()!;
        menu.Pause();
        Walk(() => false, 6);
        menu.OpenSettings();
        Walk(() => false, 6);
        menu.CloseSettings();
        menu.Resume();
        Assert.True(Walk(() => ScreenFader.Instance.CoverAlpha <= 0.001f, 600), "the cover never lifted");
        // The bot would press Restart at once; a player first reads the screen.
        runtime.InputSource = new Engine.Input.ScriptedInput();
        Hub()!.ChangeGameplayState(PlayerGameplayState.LevelFailed);
        Assert.True(Walk(() => ui.FailScreen!.State == UIScreenState.Opened, 600), "no fail screen");
        // Within half a second of showing, the fail screen stands at full strength: no cover, its button's
        // caption drawn opaque.
        host.RunSeconds(0.5);
        Assert.True(ScreenFader.Instance.CoverAlpha <= 0.001f, $"the cover is at {ScreenFader.Instance.CoverAlpha:0.00} half a second into the fail screen");
        Assert.True(DrawnAlpha(UiSystem.Of(runtime).DrawList, "Restart") >= 0.99f, $"Restart is drawn at {DrawnAlpha(UiSystem.Of(runtime).DrawList, "Restart"):0.00}");
        Walk(() => false, 60);

        Assert.True(faults.Count == 0, $"seen {string.Join(", ", seen)}:\n" + string.Join("\n", faults));
        Tests.Support.GameEvents.DestroyEverything(runtime);
    }

    internal static IEnumerable<string> WorldProblems(Engine.Hosting.Runtime runtime) =>
        Engine.Cameras.CameraBrain.MainOf(runtime) is { IsAlive: true } brain
            ? TextLayout.WorldProblems(UiSystem.Of(runtime).DrawList, Engine.Rendering.RenderWorld.Of(runtime), brain.State, TextLayoutTests.Font)
            : [];

    private static float DrawnAlpha(UiDrawList list, string text)
    {
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == UiDrawKind.Text && list.Texts.Slice(c.TextStart, c.TextLength).SequenceEqual(text)) return c.Color.W;
        return 0f;
    }
}

/// <summary>
/// The course's numbers as the careful bot rolls a level from the start through its reward steps: the numbers on
/// gates and steps never meet each other, and the item's value floating over it never covers one.
/// </summary>
public class CourseNumberLayoutTests
{
    // The item's value floats over the item; it must not lie across the item's drawn body (its box seen on the screen,
    // a little shrunk: the box of a round body is wider than the body).
    private static IEnumerable<string> CoversItem(Engine.Hosting.Runtime runtime, Player hub, Engine.Cameras.CameraState camera)
    {
        // The item whole or cracked (its pieces stand where its body is); once broken there is no item.
        if (hub.State == PlayerState.BrokenCompletely) yield break;
        var body = hub.GetComponentInChildren<Game.Fragile.FragileItem>()?.normalModel?.GetComponent<Engine.Rendering.Renderer>();
        if (body == null) yield break;
        var b = body.Bounds;
        var corners = Enumerable.Range(0, 8).Select(i => Engine.Cameras.CameraProjection.WorldToScreen(camera, new System.Numerics.Vector3(
            i % 2 == 0 ? b.Min.X : b.Max.X, i / 2 % 2 == 0 ? b.Min.Y : b.Max.Y, i < 4 ? b.Min.Z : b.Max.Z))).ToArray();
        if (corners.Any(c => c.Z <= camera.Near)) yield break;
        float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
        float shrinkX = (x1 - x0) * 0.15f, shrinkY = (y1 - y0) * 0.15f;
        bool Across(float x, float y, float w, float h) => x < x1 - shrinkX && x0 + shrinkX < x + w && y < y1 - shrinkY && y0 + shrinkY < y + h;
        string item = $"the item at {x0:0},{y0:0} {x1 - x0:0}x{y1 - y0:0}";

        var movement = hub.GetComponent<Game.PlayerControl.PlayerMovementController7>()!;
        var pill = movement.evolutionUI_rect;
        if (pill != null && pill.GameObject.ActiveInHierarchy && movement.evolutionUI_fade!.Alpha >= 0.05f)
        {
            var r = pill.ScreenRect;
            if (Across(r.X, r.Y, r.Width, r.Height)) yield return $"the item's value at {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0} lies across {item}";
        }
        // A step's number is not drawn across the item (a gate's sum may stand behind it, on its panel).
        var steps = Engine.Rendering.RenderWorld.Of(runtime).ActiveLabels.Where(l => l.GiveWay).ToHashSet();
        foreach (var ink in TextLayout.WorldTexts(Engine.Rendering.RenderWorld.Of(runtime), camera, TextLayoutTests.Font, steps.Contains))
            if (Across(ink.X, ink.Y, ink.W, ink.H)) yield return $"step number {ink} lies across {item}";
    }

    private const float LargestCaption = 960 / 10f;

    [Theory]
    [InlineData(1)] // gate rows (a "+40" the item's value passes over)
    [InlineData(3)] // two flights of stairs, seen from low at their tops
    [InlineData(8)] // trampolines: in the jump the camera looks up at the item
    [InlineData(22)] // a long vase down a flight: the step numbers beside it
    public void TheCourseNumbersStayClearOfEachOtherAndOfTheItemsValue(int levelIndex)
    {
        using var host = new Engine.Hosting.HeadlessHost(seed: 1);
        var runtime = host.Runtime;
        runtime.RethrowExceptions = true;
        runtime.Logger.Sink = null;
        runtime.InputSource = new AutoplayBot(runtime);
        Engine.Storage.PreferenceStore.OpenInMemory(runtime).SetInt(SimpleSaveSystem.s_LevelIndex_Key, levelIndex);
        Engine.Analytics.AnalyticsService.OpenInMemory(runtime);
        UiSystem.Of(runtime).TextMeasurer = TextLayoutTests.Font;
        GameScenes.Register(runtime, CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find())), GameScenes.Game);
        runtime.Scenes.LoadScene(GameScenes.Game);
        Player? Hub() => Engine.Scenes.GameObject.FindFirstObjectByType<Player>(includeInactive: true);

        var faults = new List<string>();
        int checkedFrames = 0, labelsSeen = 0;
        bool playing = false;
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            host.Step();
            var state = Hub()?.GameplayState;
            playing |= state == PlayerGameplayState.Gameplay;
            if (!playing || frame % 2 != 0) continue;
            if (state is PlayerGameplayState.LevelCompleted or PlayerGameplayState.LevelFailed) break;
            checkedFrames++;
            var camera = Engine.Cameras.CameraBrain.MainOf(runtime)!.State;
            var drawn = TextLayout.WorldTexts(Engine.Rendering.RenderWorld.Of(runtime), camera, TextLayoutTests.Font);
            labelsSeen += drawn.Count;
            // A caption over a gate faces the camera: passing through the gate it must not fill the screen.
            foreach (var ink in drawn)
                if (ink.H > LargestCaption && ink.Text is MultiplierGate.s_NewText or MultiplierGate.s_OldText && faults.Count < 30)
                    faults.Add($"frame {frame} ({Hub()!.Transform.Position.Z:0.0} m): {ink} is drawn over {ink.H / 960:P0} of the screen's height");
            foreach (var p in WholeGameTextLayoutTests.WorldProblems(runtime).Concat(TextLayout.Problems(UiSystem.Of(runtime).DrawList, TextLayoutTests.Font)))
                if (faults.Count < 30) faults.Add($"frame {frame} ({Hub()!.Transform.Position.Z:0.0} m): {p}");
            foreach (var cover in CoversItem(runtime, Hub()!, camera))
                if (faults.Count < 30) faults.Add($"frame {frame} ({Hub()!.Transform.Position.Z:0.0} m, {Hub()!.State}): {cover}");
        }
        Assert.True(checkedFrames > 300 && labelsSeen > 200, $"{checkedFrames} frames checked, {labelsSeen} labels seen");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Tests.Support.GameEvents.DestroyEverything(runtime);
    }
}

public class BundledFontTests
{
    // The gates draw "×" and "÷": the font must have them, or the window would draw its missing-glyph box.
    [Theory]
    [InlineData('\u00D7')]
    [InlineData('\u00F7')]
    [InlineData('+')]
    public void TheBundledFontHasTheSignsTheCourseDraws(char sign) => Assert.True(TextLayoutTests.Font.HasGlyph(sign));
}
