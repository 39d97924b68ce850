/*
 * Tests the cycle around a level: boot, start screen, attempt, win or failure, and the next start
 * screen, together with what is saved and reported on the way. Each test drives a GameBoot on the
 * fixture's host with scripted input, and reads the results from LevelManager, the save system and
 * an in-memory analytics service. Saved values that a test needs are written before the boot,
 * because the loop picks its level from them as it starts.
 */
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Input;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Flow;

public class LevelLoopTests : GameTest
{
    private readonly ScriptedInput _input;
    private readonly GameBoot _game;
    private readonly AnalyticsService _analytics;

    /// <summary>
    /// Chained so that the base class and the tests hold the same ScriptedInput; a drag scripted on
    /// another one would not reach the game.
    /// </summary>
    public LevelLoopTests() : this(new ScriptedInput()) { }

    private LevelLoopTests(ScriptedInput input) : base(input)
    {
        _input = input;
        // Opened before a test loads any scene, so events sent during the boot are recorded too.
        _analytics = AnalyticsService.OpenInMemory(Runtime);
        _game = new GameBoot(Host);
    }

    private SimpleSaveSystem Save => SimpleSaveSystem.Instance;
    /// <summary>
    /// A fresh snapshot on each access, without the setup events, so the tests can count mission
    /// events exactly.
    /// </summary>
    private List<string> Events => _analytics.Recent.Where(l => !l.Contains("\"setup\"")).ToList();

    [Fact]
    public void AFreshInstallPlaysEntryOneAsLevelOneAndReportsIt()
    {
        _game.BootToStartScreen();
        Assert.Equal(1, _game.Loop.CurrentLevelIndex);
        Assert.Equal(1, _game.Loop.CurrentGlobalLevelNumber);
        Assert.Equal(_game.Loop.levels[1].Tracks.Count + 1, _game.Loop.Spawned_Tracks.Count); // plus the level end
        Assert.Equal("Level 1", _game.Ui.StartScreenUI!.levelName!.Text);

        _game.Push(_input);
        // Single also proves that the boot itself reported nothing but setup.
        var started = Assert.Single(Events);
        Assert.Contains("\"missionStarted\"", started);
        Assert.Contains("\"mission\":1", started);
        Assert.Contains("\"params\":{\"Regular\":\"Level 1\"}", started);
        _game.Wait(() => !_game.Ui.StartScreenUI!.GameObject.ActiveSelf, 10, "the start screen to hide");
    }

    // Flung off the side, the item falls past every fall-death volume: it is lost once far below the course,
    // at the finish as in the middle of it, and the attempt ends as a fall into the void does.
    [Theory]
    [InlineData(PlayerGameplayState.Gameplay)]
    [InlineData(PlayerGameplayState.LevelEnd)]
    public void AnItemFlungOffTheCourseIsLostInsteadOfFallingForEver(PlayerGameplayState during)
    {
        _game.BootToStartScreen();
        _game.Push(_input);
        var player = _game.Player;
        if (during != PlayerGameplayState.Gameplay) player.ChangeGameplayState(during);
        // Far to the side and moving further out, so that nothing of the course lies beneath it.
        player.Transform.Position = new System.Numerics.Vector3(300f, -20f, 100f);
        player.Rb!.Velocity = new System.Numerics.Vector3(200f, -50f, 0f);
        _game.Wait(() => player.GameplayState == PlayerGameplayState.LevelFailed, 600, "the attempt to end");
        Assert.Equal(1, _game.Loop.AttemptsFailed);
        // Starting from -20, the item must have dropped at least 40 more, so the attempt did not
        // end merely for being off to the side.
        Assert.True(player.Transform.Position.Y < -60f, "lost before it was far below the course");
    }

    [Fact]
    public void AWinAdvancesAndSavesAndTheLastEntryWrapsToOneWhileTheNumberKeepsCounting()
    {
        // Playable entries start at 1, so the last index is one less than the count.
        int last = Shardfall.Content.ContentLoader.Load(Shardfall.Content.ContentPaths.Find()).Levels.Count - 1; // the shipped catalogue's last entry
        Save.Save_LevelIndex(last);
        Save.Save_LevelGlobalNumber(41);
        _game.BootToStartScreen();
        Assert.Equal(last + 1, _game.Loop.levels.Count);
        Assert.Equal(last, _game.Loop.CurrentLevelIndex);
        Assert.Equal("Level 41", _game.Ui.StartScreenUI!.levelName!.Text);

        _game.Push(_input);
        // Win returns on the next start screen, so the loop already stands on the next level when
        // it is checked.
        _game.Win();
        // The index and the number part here: the index wraps from the last entry to 1 while the
        // number goes from 41 to 42.
        Assert.Equal(1, Save.Get_LevelIndex());
        Assert.Equal(42, Save.Get_GlobalLevelNumber());
        Assert.Equal(1, _game.Loop.CurrentLevelIndex);
        Assert.Equal("Level 42", _game.Ui.StartScreenUI!.levelName!.Text);

        _game.Push(_input);
        _game.Win();
        Assert.Equal(2, Save.Get_LevelIndex());
        Assert.Equal(43, Save.Get_GlobalLevelNumber());
        // The wins add up across levels, since the loop lives on from one attempt to the next.
        Assert.Equal(2, _game.Loop.AttemptsWon);
    }

    [Fact]
    public void AFailedAttemptReplaysTheSameEntryWithTheSameNumber()
    {
        _game.BootToStartScreen();
        _game.Push(_input);
        _game.Fail();
        Assert.Equal(1, Save.Get_LevelIndex());
        Assert.Equal(1, Save.Get_GlobalLevelNumber());
        Assert.Equal(1, _game.Loop.CurrentLevelIndex);
        _game.Push(_input);
        var events = Events;
        // The first start, the failure and the second start, in that order.
        Assert.Equal(3, events.Count);
        Assert.Contains("\"missionFailed\"", events[1]);
        // The failure and the replay carry the same parameter text.
        Assert.Contains("{\"Regular\":\"Level 1\"}", events[1]);
        Assert.Contains("{\"Regular\":\"Level 1\"}", events[2]);
        Assert.Equal(1, _game.Loop.AttemptsFailed);
    }

    /// <summary>
    /// One index just below the first playable entry, one negative and one past the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(99)]
    public void ASavedIndexOutsideTheCatalogueStartsAtEntryOne(int stored)
    {
        // Set in the store before the boot, as a value left from an earlier run would be.
        PreferenceStore.Current.SetInt(SimpleSaveSystem.s_LevelIndex_Key, stored);
        _game.BootToStartScreen();
        Assert.Equal(1, _game.Loop.CurrentLevelIndex);
        Assert.Equal(1, Save.Get_LevelIndex());
        Assert.True(Runtime.Logger.Contains($"Saved level index {stored}"));
    }

    [Fact]
    public void TheBootShowsTheLoadingScreenFromTheLoadUntilHalfASecondAfterIt()
    {
        // Loads the scene itself rather than calling BootToStartScreen, which would run past the
        // frames that have to be watched one by one.
        Runtime.Scenes.LoadScene(Shardfall.Content.Scenes.GameScenes.Boot);
        var loading = UIManager.Instance.LoadingScreen!;
        // -1 means not seen yet. If the screen never hides within 400 frames, hiddenOn stays -1
        // and the range check on the difference fails.
        int loadedOn = -1, hiddenOn = -1;
        for (int frame = 1; frame <= 400 && hiddenOn < 0; frame++)
        {
            Host.Step();
            // Checked before loadedOn is set, so the loading screen must still be up on the very
            // frame in which the game scene first appears.
            Assert.True(loading.ActiveSelf || loadedOn >= 0, $"the loading screen went away before the game loaded (frame {frame})");
            if (loadedOn < 0 && Runtime.Scenes.GetSceneByName(Shardfall.Content.Scenes.GameScenes.Game) != null) loadedOn = frame;
            if (loadedOn >= 0 && !loading.ActiveSelf) hiddenOn = frame;
        }
        Assert.InRange(loadedOn, 180, 185); // three seconds after the boot
        Assert.InRange(hiddenOn - loadedOn, 29, 32); // half a second at 60 frames a second
        Assert.Equal(Shardfall.Content.Scenes.GameScenes.Game, Runtime.Scenes.ActiveScene.Name);
    }
}
