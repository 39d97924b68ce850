using System.Numerics;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Flow;

/// <summary>
/// The game's main loop. Each attempt: read the saved position, rebuild the course from the level's segments,
/// reset the player, show the start screen, wait for play to start and to end, then celebrate (and advance the
/// saved position, wrapping past the last entry to entry 1) or show the fail screen (and replay the level).
/// Entry 0 of the catalogue is never played: the saved index starts at 1.
/// </summary>
public sealed class LevelManager : Component
{
    public List<Level> levels = new();
    public Track? LevelEnd_ref;
    public Track? Bonus_LevelEnd_ref;
    /// <summary>Builds the world around each course once it is spawned (sky, light, scenery); none in bare tests.</summary>
    public ICourseDresser? CourseDresser;

    public Core.Player? Player_ref { get; private set; }
    public UnlockablePoper? UnlockablePoper_ref { get; private set; }
    public int CurrentLevelIndex { get; private set; }
    public int CurrentGlobalLevelNumber { get; private set; }
    public Level CurrentLevel { get; private set; }
    public List<Track> Spawned_Tracks { get; private set; } = new();
    /// <summary>Courses built so far (each level start and each restart builds one): the summary files those frames as loads.</summary>
    public int CoursesBuilt { get; private set; }

    public bool breakFlowOnLevelFinish;
    public Dictionary<string, string> eventParameters = new();

    /// <summary>Attempts that ended, for the summary line and tests.</summary>
    public int AttemptsPlayed { get; private set; }
    public int AttemptsWon { get; private set; }
    public int AttemptsFailed { get; private set; }

    private RoutineHandle _loop;
    private bool _restarting;
    private Func<bool>? _playStarted, _playEnded, _celebrationOpened, _celebrationClosed, _failOpened, _failClosed, _popUpsDone, _flowFree;

    protected override void OnFirstFrame()
    {
        Spawned_Tracks = new List<Track>();
        Player_ref = GameObject.FindFirstObjectByType<Core.Player>(includeInactive: true);
        UnlockablePoper_ref = GameObject.FindFirstObjectByType<UnlockablePoper>(includeInactive: true);
        if (levels.Count < 2)
        {
            Log.Error($"The level catalogue holds {levels.Count} entries; it needs at least two (entry 0 is never played).");
            return;
        }
        if (Player_ref == null)
        {
            Log.Error("No player in the scene: the level loop cannot start.");
            return;
        }
        _playStarted = () => Player_ref.GameplayState == PlayerGameplayState.Gameplay;
        _playEnded = () => Player_ref.GameplayState is PlayerGameplayState.LevelCompleted or PlayerGameplayState.LevelFailed;
        _celebrationOpened = () => UIManager.Instance.CelebrationScreen?.State == UIScreenState.Opened;
        _celebrationClosed = () => UIManager.Instance.CelebrationScreen?.State == UIScreenState.Closed;
        _failOpened = () => UIManager.Instance.FailScreen?.State == UIScreenState.Opened;
        _failClosed = () => UIManager.Instance.FailScreen?.State == UIScreenState.Closed;
        _popUpsDone = () => UnlockablePoper_ref == null || !UnlockablePoper_ref.IsAlive || UnlockablePoper_ref.Status == UnlockablePoperStatus.Done;
        _flowFree = () => !breakFlowOnLevelFinish;
        _loop = StartRoutine(StartLevels());
    }

    /// <summary>
    /// True while the pause screen's restart may start the attempt over: the loop runs and the attempt has not
    /// ended (a won or lost level goes on through its own screens; the fail screen has its own restart).
    /// </summary>
    public bool CanRestartAttempt =>
        _loop.IsValid && !_restarting && Player_ref != null && Player_ref.IsAlive &&
        Player_ref.GameplayState is not (PlayerGameplayState.LevelCompleted or PlayerGameplayState.LevelFailed);

    /// <summary>
    /// Starts the current attempt over, the way the fail screen's restart does: the fader covers, the player is
    /// taken off the course, and the loop begins the same level afresh (course rebuilt, player reset, start
    /// screen, coins of the attempt dropped). Nothing is saved and the attempt counts neither as won nor lost.
    /// Ignored when <see cref="CanRestartAttempt"/> is false.
    /// </summary>
    public void RestartAttempt()
    {
        if (!CanRestartAttempt) return;
        StopRoutine(_loop);
        _restarting = true;
        _loop = StartRoutine(RestartSequence());
    }

    private IEnumerator<Wait> RestartSequence()
    {
        ScreenFader.Instance.ShowScreenFade();
        // Real time: the course may have slowed the game's clock, and the cover must land all the same.
        yield return Wait.RealSeconds(ScreenSetup.CoverSeconds + 0.1f);
        Player_ref!.GameObject.SetActive(false);
        breakFlowOnLevelFinish = false;
        _restarting = false;
        var loop = StartLevels();
        while (loop.MoveNext()) yield return loop.Current;
    }

    private int _eventLevelNumber = -1;
    private LevelType _eventLevelType;

    /// <summary>
    /// Sets <see cref="eventParameters"/> to the level's type and its name ("Level 7") for the analytics lines of
    /// its attempts: the one dictionary is kept, and filled again only when the level changes.
    /// </summary>
    private void FillEventParameters(int globalLevelNumber)
    {
        var type = CurrentLevel.LevelType;
        if (globalLevelNumber == _eventLevelNumber && type == _eventLevelType && eventParameters.Count == 1) return;
        _eventLevelNumber = globalLevelNumber;
        _eventLevelType = type;
        eventParameters.Clear();
        eventParameters[type.ToString()] = "Level " + globalLevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait> StartLevels()
    {
        var player = Player_ref!;
        var ui = UIManager.Instance;
        var save = SimpleSaveSystem.Instance;
        yield return Wait.Seconds(0.01f);
        while (CurrentLevelIndex < levels.Count)
        {
            var fader = ScreenFader.Instance;
            if (fader.State == ScreenFaderState.Showing) fader.UnShowScreenFade();

            CurrentLevelIndex = ValidIndex(save.Get_LevelIndex());
            CurrentGlobalLevelNumber = save.Get_GlobalLevelNumber();
            CurrentLevel = levels[CurrentLevelIndex];

            TearDownCourse();
            BuildCourse();
            CourseDresser?.Dress(CurrentLevel, Spawned_Tracks);

            player.GameObject.SetActive(true);
            player.Reset_();
            player.SetLevelType(CurrentLevel.LevelType);
            player.initilized();

            var copy = CurrentLevel;
            copy.ChangeState(LevelState.SpawnedLevel);

            ui.ShowDisplayUIScreen(UIScreenType.StartScreen, 0, true);
            ui.ShowDisplayUIScreen(UIScreenType.CurrencyScreen, 0, true);
            ui.StartScreenUI?.UpdateLevelText(CurrentLevel.LevelType);

            // The attempt's analytics parameters are made while the course is built, not as play starts.
            FillEventParameters(save.Get_GlobalLevelNumber());
            yield return Wait.Until(_playStarted!);

            FillEventParameters(save.Get_GlobalLevelNumber());
            AnalyticsService.Current.MissionStarted(save.Get_GlobalLevelNumber(), eventParameters);
            ui.ShowDisplayUIScreen(UIScreenType.StartScreen, 0, false);
            ui.ShowDisplayUIScreen(UIScreenType.CurrencyScreen, 0, false);

            // An item flung off the side of the course can fall past every fall-death volume; far below the
            // course it is lost, as a fall into the void is, and the attempt ends instead of waiting for ever.
            while (!_playEnded!())
            {
                if (player.Transform.Position.Y < _lowestCourseY - LostBelowCourse)
                {
                    if (player.Rb is { IsAlive: true } body)
                    {
                        body.Velocity = Vector3.Zero;
                        body.IsKinematic = true;
                    }
                    player.ChangeGameplayState(PlayerGameplayState.LevelFailed);
                    break;
                }
                yield return Wait.NextFrame;
            }
            breakFlowOnLevelFinish = true;
            if (AttemptsPlayed < int.MaxValue) AttemptsPlayed++;

            if (player.GameplayState == PlayerGameplayState.LevelCompleted)
            {
                if (AttemptsWon < int.MaxValue) AttemptsWon++;
                var type = CurrentLevel.LevelType;
                float delay = type == LevelType.Bonus ? 2.5f : 4f;
                if (type is LevelType.Regular or LevelType.Bonus)
                {
                    ui.ShowDisplayUIScreen(UIScreenType.CelebrationScreen, delay, true);
                    ui.ShowDisplayUIScreen(UIScreenType.CurrencyScreen, delay, true);
                    ui.CelebrationScreen?.UpdateLevelText(type);
                }
                AnalyticsService.Current.MissionComplete(eventParameters);
                if (ui.CelebrationScreen != null)
                {
                    yield return Wait.Until(_celebrationOpened!);
                    player.GameObject.SetActive(false);
                    StartPopUps();
                    yield return Wait.Until(_celebrationClosed!);
                }
                else
                {
                    Log.Error("No celebration screen: the level advances without one.");
                    player.GameObject.SetActive(false);
                    StartPopUps();
                }
                ui.ShowDisplayUIScreen(UIScreenType.CelebrationScreen, 0, false);
                ui.ShowDisplayUIScreen(UIScreenType.CurrencyScreen, 0, false);
                yield return Wait.Until(_popUpsDone!);

                CurrentLevelIndex++;
                if (CurrentLevelIndex >= levels.Count) CurrentLevelIndex = 1;
                // The count of levels played only grows: at the largest number an int holds it stays there
                // instead of wrapping round to a negative level.
                if (CurrentGlobalLevelNumber < int.MaxValue) CurrentGlobalLevelNumber++;
                save.Save_LevelIndex(CurrentLevelIndex);
                save.Save_LevelGlobalNumber(CurrentGlobalLevelNumber);
                breakFlowOnLevelFinish = false;
            }

            if (player.GameplayState == PlayerGameplayState.LevelFailed)
            {
                if (AttemptsFailed < int.MaxValue) AttemptsFailed++;
                ui.ShowDisplayUIScreen(UIScreenType.FailScreen, 1, true);
                ui.ShowDisplayUIScreen(UIScreenType.CurrencyScreen, 1, true);
                ui.FailScreen?.UpdateLevelText(CurrentLevel.LevelType);
                AnalyticsService.Current.MissionFailed(eventParameters);
                if (ui.FailScreen != null)
                {
                    yield return Wait.Until(_failOpened!);
                    player.GameObject.SetActive(false);
                    yield return Wait.Until(_failClosed!);
                }
                else
                {
                    Log.Error("No fail screen: the level is replayed without one.");
                    player.GameObject.SetActive(false);
                }
                ui.ShowDisplayUIScreen(UIScreenType.FailScreen, 0, false);
                ui.ShowDisplayUIScreen(UIScreenType.CurrencyScreen, 0, false);
                breakFlowOnLevelFinish = false;
            }

            yield return Wait.Until(_flowFree!);
        }
    }

    /// <summary>
    /// The saved index, or 1 when it no longer names a playable entry (the catalogue shrank between versions,
    /// or the save was edited): starting over beats indexing past the end.
    /// </summary>
    private int ValidIndex(int stored)
    {
        if (stored >= 1 && stored < levels.Count) return stored;
        Log.Warning($"Saved level index {stored} is outside 1..{levels.Count - 1}; playing entry 1.");
        SimpleSaveSystem.Instance.Save_LevelIndex(1);
        return 1;
    }

    private void StartPopUps()
    {
        var poper = UnlockablePoper_ref;
        if (poper == null || !poper.IsAlive) return;
        if (!poper.IsActiveAndEnabled) poper.GameObject.SetActive(true);
        var handle = poper.StartRoutine(poper.ShowPopUps());
        if (!handle.IsValid) UnlockablePoper_ref = null; // could not run: nobody to wait for
    }

    private void TearDownCourse()
    {
        foreach (var t in Spawned_Tracks)
            if (t != null && t.IsAlive) GameObject.Destroy(t.GameObject);
        Spawned_Tracks.Clear();
    }

    /// <summary>Metres below the course's lowest segment at which a falling item counts as lost.</summary>
    public const float LostBelowCourse = 60f;

    // The lowest point the segments of the current course start or end at.
    [NonCloned] private float _lowestCourseY;

    /// <summary>
    /// Clones every segment of the level, end to end. Each clone is made where it belongs (at the previous
    /// segment's spawn point), not at the origin and moved after: a thousand segments stacked at the origin
    /// overlap one another, and the physics broad phase records every overlapping pair as they arrive, so
    /// building a level grew with the square of its segments.
    /// </summary>
    private void BuildCourse()
    {
        CoursesBuilt++;
        foreach (var template in CurrentLevel.Tracks ?? new List<Track>()) Spawn(template);
        if (CurrentLevel.LevelType == LevelType.Regular) Spawn(LevelEnd_ref);
        else if (CurrentLevel.LevelType == LevelType.Bonus) Spawn(Bonus_LevelEnd_ref);

        _lowestCourseY = 0f;
        foreach (var t in Spawned_Tracks)
        {
            _lowestCourseY = MathF.Min(_lowestCourseY, t.Transform.Position.Y);
            if (t.SpawnPoint != null) _lowestCourseY = MathF.Min(_lowestCourseY, t.SpawnPoint.Position.Y);
        }
    }

    private void Spawn(Track? template)
    {
        if (template == null) return;
        int count = Spawned_Tracks.Count;
        var position = count == 0 ? Vector3.Zero : Spawned_Tracks[count - 1].SpawnPoint?.Position ?? Spawned_Tracks[count - 1].Transform.Position;
        var clone = GameObject.Instantiate(template.GameObject, position, template.Transform.Rotation).GetComponent<Track>()!;
        // A clone is a new object: it is never in the list yet (a Contains here made the build quadratic too).
        Spawned_Tracks.Add(clone);
    }
}
