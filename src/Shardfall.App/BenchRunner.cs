using System.Diagnostics;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;

namespace Shardfall.App;

/// <summary>
/// <c>--bench</c>: the fixed measurement of the game. The bot plays the heaviest level of the catalogue (the one
/// whose segments hold the most colliders) once, from a fresh save in a throw-away folder, headless with
/// <c>--headless</c> and in the window otherwise (no vsync, no frame cap, so the frame time is the work of the
/// frame). One JSON line reports the frames of play, the whole level's simulated time against the wall clock,
/// the managed bytes of each frame of play after a warm-up, the start-up time and the peak working set.
/// </summary>
public static class BenchRunner
{
    /// <summary>Frames of play before the allocation and frame-time counts begin: the course's first contacts grow the physics pools.</summary>
    public const int PlayWarmupFrames = 60;
    /// <summary>A level that has not ended after this many frames ends the run anyway (a stuck bot must not hang CI).</summary>
    public const int MaxFrames = 20_000;

    public static int Run(RunOptions options)
    {
        // Start-up counts from the process start the operating system recorded, so the runtime's own start and
        // the JIT of everything up to the first frame are in it.
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        string saveDir = Path.Combine(Path.GetTempPath(), $"shardfall-bench-{Environment.ProcessId}");
        if (Directory.Exists(saveDir)) Directory.Delete(saveDir, recursive: true);
        var run = new RunOptions
        {
            Headless = options.Headless, Seed = options.Seed, SaveDir = saveDir, ContentDir = options.ContentDir,
            Autoplay = true, Scene = "Game", Bench = true,
        };
        try
        {
            return options.Headless ? RunHeadless(run, processStart) : RunWindow(run, processStart);
        }
        finally
        {
            try { Directory.Delete(saveDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Plays the heaviest level once headless from a fresh in-folder save and gives the simulated seconds of the
    /// level (for the whole-level benchmark, which times the call).
    /// </summary>
    public static double PlayHeaviestLevelHeadless(string saveDir, ulong seed = 1)
    {
        using var host = new HeadlessHost(seed);
        var runtime = host.Runtime;
        runtime.Logger.Sink = null;
        runtime.InputSource = new Bot.AutoplayBot(runtime);
        var session = GameSession.Start(runtime, new RunOptions { Headless = true, Seed = seed, SaveDir = saveDir, Autoplay = true, Bench = true })
            ?? throw new InvalidOperationException("the content is not valid");
        var bench = new Measurement(runtime, DateTime.UtcNow);
        bench.Play(() => { host.Step(); return true; });
        session.Finish();
        if (!bench.Ended) throw new InvalidOperationException($"the level did not end within {MaxFrames} frames");
        return bench.LevelSeconds;
    }

    private static int RunHeadless(RunOptions options, DateTime processStart)
    {
        using var host = new HeadlessHost(options.Seed);
        var runtime = host.Runtime;
        runtime.Logger.Sink = null;
        runtime.InputSource = new Bot.AutoplayBot(runtime);
        var session = GameSession.Start(runtime, options);
        if (session == null) return 2;
        var bench = new Measurement(runtime, processStart);
        bench.Play(() => { host.Step(); return true; });
        session.Finish();
        string summary = bench.Summary(session, headless: true);
        Console.Out.WriteLine(bench.Ended ? WithWarmLevel(summary, options) : summary);
        return bench.Ended ? 0 : 1;
    }

    /// <summary>
    /// The same level played again in a fresh host of this process, now that the JIT has compiled the game: the
    /// warmed figure beside the cold one (boot and loading screen included, as in the level benchmark).
    /// </summary>
    private static string WithWarmLevel(string summary, RunOptions options)
    {
        string dir = options.SaveDir + "-warm";
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        try
        {
            var wall = Stopwatch.StartNew();
            double seconds = PlayHeaviestLevelHeadless(dir, options.Seed);
            wall.Stop();
            string multiple = (seconds / wall.Elapsed.TotalSeconds).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            string wallSeconds = wall.Elapsed.TotalSeconds.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture);
            return summary[..summary.LastIndexOf('}')] + $",\"warmLevelWallSeconds\":{wallSeconds},\"warmLevelRealTimeMultiple\":{multiple}}}";
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int RunWindow(RunOptions options, DateTime processStart)
    {
        if (!Display.IsAvailable(out string reason))
        {
            Console.Error.WriteLine($"shardfall: cannot open the window: {reason}");
            return 3;
        }
        GameHost host;
        try
        {
            host = new GameHost(options.Seed, audio: false, vsync: false) { TargetFps = 0 };
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"shardfall: {e.Message}");
            return 3;
        }
        using (host)
        {
            var runtime = host.Runtime;
            runtime.Logger.Sink = null;
            runtime.InputSource = new Bot.AutoplayBot(runtime);
            var session = GameSession.Start(runtime, options);
            if (session == null) return 2;
            var bench = new Measurement(runtime, processStart);
            bench.Play(host.Step);
            session.Finish();
            Console.Out.WriteLine(bench.Summary(session, headless: false));
            return bench.Ended ? 0 : 1;
        }
    }

    /// <summary>The catalogue entry (1 and up; entry 0 is never played) whose segments hold the most colliders.</summary>
    public static (int Index, int Colliders) HeaviestLevel(IReadOnlyList<Level> levels)
    {
        var colliders = new List<Collider>();
        int best = 1, most = -1;
        for (int i = 1; i < levels.Count; i++)
        {
            int count = 0;
            foreach (var track in levels[i].Tracks ?? new List<Track>())
            {
                colliders.Clear();
                track.GetComponentsInChildren(colliders, includeInactive: true);
                count += colliders.Count;
            }
            if (count > most) { most = count; best = i; }
        }
        return (best, Math.Max(most, 0));
    }

    /// <summary>The frame loop of a bench run and what it counts.</summary>
    private sealed class Measurement
    {
        private readonly Runtime _runtime;
        private readonly DateTime _processStart;
        private readonly FrameStats _play = new(PlayWarmupFrames);
        private int _frames, _levelIndex = -1, _levelColliders, _allocatingFrames;
        private double _startupMs = -1, _gameFirstFrameMs = -1, _bootWaitFromMs = -1, _bootWaitToMs = -1;
        private double _levelWallSeconds, _levelStartGameTime = -1, _levelEndGameTime;
        private long _allocAtPlayStart;
        private Player? _player;
        private bool _gameLoaded;

        public Measurement(Runtime runtime, DateTime processStart)
        {
            _runtime = runtime;
            _processStart = processStart;
            runtime.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.Name != GameScenes.Game) return;
                _gameLoaded = true;
                // The level loop reads the saved position a moment after the game scene starts: point it at
                // the heaviest level before that.
                var loop = GameObject.FindFirstObjectByType<LevelManager>(includeInactive: true);
                if (loop == null) return;
                (_levelIndex, _levelColliders) = HeaviestLevel(loop.levels);
                PreferenceStore.For(runtime)?.SetInt(SimpleSaveSystem.s_LevelIndex_Key, _levelIndex);
            };
        }

        public bool Ended { get; private set; }
        public double LevelSeconds => (Ended ? _levelEndGameTime : _runtime.Time.TimeAsDouble) - _levelStartGameTime;

        private double SinceProcessStartMs => (DateTime.UtcNow - _processStart).TotalMilliseconds;

        public void Play(Func<bool> step)
        {
            var wall = new Stopwatch();
            while (_frames < MaxFrames && !Ended)
            {
                var phase = Phase();
                bool playing = phase == PlayerGameplayState.Gameplay || phase == PlayerGameplayState.LevelEnd;
                bool inLevel = _gameLoaded;
                if (playing) _play.BeginFrame();
                long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                wall.Restart();
                bool open = step();
                wall.Stop();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
                if (playing)
                {
                    _play.EndFrame();
                    if (_play.Frames > PlayWarmupFrames && allocated > 0) _allocatingFrames++;
                }
                _frames++;
                if (inLevel) _levelWallSeconds += wall.Elapsed.TotalSeconds;
                if (!open) break;
                Observe();
            }
            _play.MarkEnd();
        }

        private PlayerGameplayState? Phase()
        {
            if (_player == null || !_player.IsAlive) _player = _gameLoaded ? GameObject.FindFirstObjectByType<Player>(includeInactive: true) : null;
            return _player?.GameplayState;
        }

        private void Observe()
        {
            if (_frames == 1) { _startupMs = SinceProcessStartMs; _bootWaitFromMs = _startupMs; }
            // The boot holds the loading screen for its designed delay before it asks for the game scene; that
            // wait is taken out of the time to the first frame of the game.
            if (_bootWaitToMs < 0 && SceneLoadSystem.HasInstance && SceneLoadSystem.Instance.tempActiveSceneName.Length > 0)
                _bootWaitToMs = SinceProcessStartMs;
            if (_gameLoaded && _gameFirstFrameMs < 0)
            {
                _gameFirstFrameMs = SinceProcessStartMs;
                _levelStartGameTime = _runtime.Time.TimeAsDouble;
                _allocAtPlayStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (Phase() is PlayerGameplayState.LevelCompleted or PlayerGameplayState.LevelFailed)
            {
                Ended = true;
                _levelEndGameTime = _runtime.Time.TimeAsDouble;
            }
        }

        public string Summary(GameSession session, bool headless)
        {
            double levelSeconds = LevelSeconds;
            double bootWait = _bootWaitToMs >= 0 ? _bootWaitToMs - _bootWaitFromMs : 0;
            _play.SimulatedSeconds = levelSeconds;
            var keys = new List<KeyValuePair<string, object>>
            {
                new("bench", headless ? "headless" : "window"),
                new("benchLevelIndex", _levelIndex),
                new("benchLevelColliders", _levelColliders),
                new("levelEnded", Ended),
                new("totalFrames", _frames),
                new("levelSimulatedSeconds", Math.Round(levelSeconds, 3)),
                new("levelWallSeconds", Math.Round(_levelWallSeconds, 4)),
                new("levelRealTimeMultiple", _levelWallSeconds > 0 ? Math.Round(levelSeconds / _levelWallSeconds, 1) : 0.0),
                new("playAllocatingFrames", _allocatingFrames),
                new("startupMs", Math.Round(_startupMs, 1)),
                new("bootDelayMs", Math.Round(bootWait, 1)),
                new("startupToGameMs", _gameFirstFrameMs >= 0 ? Math.Round(_gameFirstFrameMs - bootWait, 1) : -1.0),
            };
            keys.AddRange(session.SummaryKeys());
            return _play.ToSummaryJson(_allocAtPlayStart, keys);
        }
    }
}
