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
/// the managed bytes of each frame of play after a warm-up, the start-up time and the peak working set; then the
/// headless run adds the warmed level, the physics step beside bare Jitter2 and the whole catalogue (fresh
/// processes), and the window run adds the draw beside bare raylib and every headless figure (a fresh
/// <c>--bench --headless</c>). Standard error gets the same figures as a table against their budgets.
/// </summary>
public static class BenchRunner
{
    /// <summary>Frames of play before the allocation and frame-time counts begin: the course's first contacts grow the physics pools.</summary>
    public const int PlayWarmupFrames = 60;
    /// <summary>A level that has not ended after this many frames ends the run anyway (a stuck bot must not hang CI).</summary>
    public const int MaxFrames = 20_000;

    public static int Run(RunOptions options)
    {
        if (options.Headless && Environment.GetEnvironmentVariable(PhysicsSideBySide.LevelsVariable) is { Length: > 0 } physicsLevels)
            return PhysicsSideBySide.RunListed(physicsLevels);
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
        // As in any headless run: nothing is drawn, so the steps that only make the picture stand still.
        runtime.IsWatched = false;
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
        runtime.IsWatched = false;
        runtime.InputSource = new Bot.AutoplayBot(runtime);
        var session = GameSession.Start(runtime, options);
        if (session == null) return 2;
        var bench = new Measurement(runtime, processStart);
        bench.Play(() => { host.Step(); return true; });
        session.Finish();
        string summary = bench.Summary(session, headless: true);
        if (!bench.Ended)
        {
            Console.Out.WriteLine(summary);
            return 1;
        }
        summary = WithWarmLevel(summary, options);
        summary = WithKeys(summary, HeadlessFigures(options, bench.Ranked.Take(2)));
        Console.Error.Write(Table(summary, window: false));
        Console.Out.WriteLine(summary);
        return 0;
    }

    /// <summary>The whole catalogue played by the bot in one fresh process, with the frames <c>--frames</c> gives it.</summary>
    public const int CatalogueFrames = 75_000;

    /// <summary>
    /// The figures a headless bench adds after its level: one physics step engine against the bare library on the two
    /// heaviest levels (in this process), then the whole catalogue in a fresh process of its own.
    /// </summary>
    private static List<KeyValuePair<string, object>> HeadlessFigures(RunOptions options, IEnumerable<int> levels)
    {
        var keys = new List<KeyValuePair<string, object>>();
        if (PhysicsSideBySide.RunInChild(levels, options.ContentDir) is { } physics)
            foreach (var p in physics.EnumerateObject()) keys.Add(new(p.Name, p.Value.Clone()));
        string dir = options.SaveDir + "-catalogue";
        try
        {
            var args = new List<string> { "--headless", "--autoplay", "--level", "1", "--frames", CatalogueFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", options.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", dir };
            if (options.ContentDir != null) { args.Add("--content"); args.Add(options.ContentDir); }
            var run = SelfProcess.Run(args.ToArray());
            double simulated = run.Summary.Number("simulatedSeconds") ?? -1;
            keys.Add(new("catalogueExitCode", run.ExitCode));
            keys.Add(new("catalogueWallSeconds", Math.Round(run.WallSeconds, 3)));
            keys.Add(new("catalogueSimulatedSeconds", Math.Round(simulated, 3)));
            keys.Add(new("catalogueRealTimeMultiple", simulated > 0 ? Math.Round(simulated / run.WallSeconds, 1) : -1.0));
            keys.Add(new("catalogueAllocBytesPerFrame", run.Summary.Number("allocBytesPerFrame") ?? -1.0));
            keys.Add(new("catalogueLevelLoads", (int)(run.Summary.Number("levelLoads") ?? -1)));
            keys.Add(new("catalogueLoadAllocBytesPerLevel", run.Summary.Number("loadAllocBytesPerLevel") ?? -1.0));
            keys.Add(new("catalogueLibraryAllocBytesPerFrame", run.Summary.Number("libraryAllocBytesPerFrame") ?? -1.0));
            keys.Add(new("catalogueLevelsWon", (int)(run.Summary.Number("levelsWon") ?? -1)));
            keys.Add(new("catalogueLevelsFailed", (int)(run.Summary.Number("levelsFailed") ?? -1)));
            keys.Add(new("catalogueStateHash", run.Summary.Text("stateHash") ?? ""));
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        return keys;
    }

    /// <summary>Appends <paramref name="keys"/> to a summary line.</summary>
    internal static string WithKeys(string summary, IEnumerable<KeyValuePair<string, object>> keys)
    {
        using var ms = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            using (var doc = System.Text.Json.JsonDocument.Parse(summary))
                foreach (var p in doc.RootElement.EnumerateObject()) p.WriteTo(w);
            foreach (var (key, value) in keys)
            {
                switch (value)
                {
                    case string t: w.WriteString(key, t); break;
                    case int i: w.WriteNumber(key, i); break;
                    case double d: w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case System.Text.Json.JsonElement e: w.WritePropertyName(key); e.WriteTo(w); break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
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
        string summary;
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
            DrawComparison? draw = null;
            // The draw side by side on a frozen frame as the level's play begins, the course ahead in full view, within
            // the warm-up, so the copy it makes is not counted in the bytes of play.
            bench.EarlyInPlay = () => draw = host.CompareDraw();
            bench.Play(host.Step);
            session.Finish();
            summary = bench.Summary(session, headless: false);
            if (draw is { } d)
                summary = WithKeys(summary, new KeyValuePair<string, object>[]
                {
                    new("drawEngineMs", Math.Round(d.EngineMs, 3)), new("drawRawMs", Math.Round(d.RawMs, 3)),
                    new("drawRatio", Math.Round(d.Ratio, 3)), new("drawAllocBytesPerFrame", Math.Round(d.EngineBytesPerFrame, 2)),
                    new("drawCalls", d.DrawCalls), new("drawSamePicture", d.SamePicture),
                });
            if (!bench.Ended)
            {
                Console.Out.WriteLine(summary);
                return 1;
            }
        }
        // The window's figures alone, for quick turns on the window frame: no headless child.
        if (Environment.GetEnvironmentVariable(WindowOnlyVariable) == "1")
        {
            Console.Error.Write(Table(summary, window: true));
            Console.Out.WriteLine(summary);
            return 0;
        }
        // The headless figures from a fresh process of their own, once the window is closed.
        var args = new List<string> { "--bench", "--headless", "--seed", options.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (options.ContentDir != null) { args.Add("--content"); args.Add(options.ContentDir); }
        var child = SelfProcess.Run(args.ToArray());
        var keys = new List<KeyValuePair<string, object>> { new("headlessExitCode", child.ExitCode) };
        if (child.Summary is { } headless)
            foreach (var p in headless.EnumerateObject())
            {
                if (p.Name.StartsWith("physicsStep", StringComparison.Ordinal) || p.Name.StartsWith("catalogue", StringComparison.Ordinal)) keys.Add(new(p.Name, p.Value));
                else if (HeadlessKeys.Contains(p.Name)) keys.Add(new("headless" + char.ToUpperInvariant(p.Name[0]) + p.Name[1..], p.Value));
            }
        else Console.Error.Write(child.Error);
        summary = WithKeys(summary, keys);
        Console.Error.Write(Table(summary, window: true));
        Console.Out.WriteLine(summary);
        return child.ExitCode == 0 ? 0 : 1;
    }

    /// <summary>Set to 1, the window bench reports only the window's figures (about 25 s instead of 80).</summary>
    public const string WindowOnlyVariable = "SHARDFALL_BENCH_WINDOW_ONLY";

    /// <summary>Keys of the headless bench the window bench reports with the prefix "headless".</summary>
    private static readonly HashSet<string> HeadlessKeys = new()
    {
        "frames", "frameMsP50", "frameMsP99", "allocBytesPerFrame", "peakWorkingSetMb", "levelSimulatedSeconds", "levelWallSeconds",
        "levelRealTimeMultiple", "playAllocatingFrames", "startupMs", "startupToGameMs", "stateHash", "warmLevelWallSeconds", "warmLevelRealTimeMultiple",
    };

    /// <summary>The figures of a summary line against their budgets (see <see cref="BenchTable"/>).</summary>
    private static string Table(string summary, bool window)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(summary);
        System.Text.Json.JsonElement? s = doc.RootElement;
        string Headless(string key) => window ? "headless" + char.ToUpperInvariant(key[0]) + key[1..] : key;
        var t = new BenchTable();
        t.Add($"whole catalogue, fresh process, x real time ({s.Number("catalogueSimulatedSeconds"):0.0} s in {s.Number("catalogueWallSeconds"):0.00} s)", s.Number("catalogueRealTimeMultiple"), "x", 300, atLeast: true);
        t.Add($"heaviest level (entry {s.Number("benchLevelIndex")}), cold process, x real time", s.Number(Headless("levelRealTimeMultiple")), "x", 100, atLeast: true);
        t.Add("heaviest level warmed, x real time", s.Number(Headless("warmLevelRealTimeMultiple")), "x", 300, atLeast: true);
        t.Add("bytes per frame in play, heaviest level (headless)", s.Number(Headless("allocBytesPerFrame")), " B", 0, atLeast: false, "0.0");
        t.Add("bytes per frame in play, whole catalogue (the game's own)", s.Number("catalogueAllocBytesPerFrame"), " B", 0, atLeast: false, "0.0");
        t.Note("  filed apart: a level's build, Jitter2's own", $"{s.Number("catalogueLoadAllocBytesPerLevel") / 1e6:0.00} MB a level ({s.Number("catalogueLevelLoads")} builds), {s.Number("catalogueLibraryAllocBytesPerFrame"):0.0} B a frame");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!p.Name.StartsWith("physicsStepRatioLevel", StringComparison.Ordinal)) continue;
            string level = p.Name["physicsStepRatioLevel".Length..];
            t.Add($"physics step engine / raw Jitter2, level {level} ({s.Number("physicsStepEngineUsLevel" + level):0.0} / {s.Number("physicsStepRawUsLevel" + level):0.0} us)", p.Value.GetDouble(), "", 1.15, atLeast: false, "0.00");
            t.Add($"physics step bytes, engine, level {level}", s.Number("physicsStepBytesLevel" + level), " B", 0, atLeast: false, "0.0");
        }
        t.Add($"physics step engine / raw Jitter2, synthetic course ({s.Number("physicsStepEngineUsSynthetic"):0.0} / {s.Number("physicsStepRawUsSynthetic"):0.0} us)", s.Number("physicsStepRatioSynthetic"), "", 1.15, atLeast: false, "0.00");
        if (window)
        {
            t.Add($"draw engine / raw raylib, heaviest level ({s.Number("drawEngineMs"):0.00} / {s.Number("drawRawMs"):0.00} ms)", s.Number("drawRatio"), "", 1.2, atLeast: false, "0.00");
            t.Add("draw bytes per frame, engine", s.Number("drawAllocBytesPerFrame"), " B", 0, atLeast: false, "0.0");
            if (doc.RootElement.TryGetProperty("drawSamePicture", out var samePicture) && samePicture.ValueKind == System.Text.Json.JsonValueKind.False)
                t.Note("draw engine / raw raylib", "NOT the same picture: the raw copy misses something the engine draws");
        }
        t.Add("start-up to first frame, headless", s.Number(Headless("startupMs")), " ms", 300, atLeast: false, "0");
        if (window)
        {
            t.Add("start-up to first frame, window", s.Number("startupMs"), " ms", 700, atLeast: false, "0");
            t.Add("window frame time p50, heaviest level, 540 x 960", s.Number("frameMsP50"), " ms", 16.7, atLeast: false, "0.0");
            t.Add("window frame time p99, heaviest level, 540 x 960", s.Number("frameMsP99"), " ms", 25, atLeast: false, "0.0");
            t.Add("bytes per frame in play, window", s.Number("allocBytesPerFrame"), " B", 0, atLeast: false, "0.0");
        }
        else t.Note("window figures (frame time, draw, window start-up)", "run --bench without --headless");
        t.Note("machine", $"{Environment.ProcessorCount} cores, load {LoadAverage()}");
        return t.Render(window ? "shardfall --bench (window and headless)" : "shardfall --bench --headless");
    }

    /// <summary>The one-minute load average of the machine ("?" where it cannot be read).</summary>
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>Catalogue entries (1 and up) by the colliders their segments hold, the most first (ties: the earlier entry).</summary>
    public static List<int> RankByColliders(IReadOnlyList<Level> levels)
    {
        var colliders = new List<Collider>();
        var counts = new List<(int Index, int Colliders)>();
        for (int i = 1; i < levels.Count; i++)
        {
            int n = 0;
            foreach (var track in levels[i].Tracks ?? new List<Track>())
            {
                colliders.Clear();
                track.GetComponentsInChildren(colliders, includeInactive: true);
                n += colliders.Count;
            }
            counts.Add((i, n));
        }
        return counts.OrderByDescending(c => c.Colliders).ThenBy(c => c.Index).Select(c => c.Index).ToList();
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
            // Jitter2's own bytes are filed apart from the game's, as in a game run's summary.
            _play.LibraryBytes = () => runtime.Physics.LibraryAllocatedBytes;
            runtime.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.Name != GameScenes.Game) return;
                _gameLoaded = true;
                // The level loop reads the saved position a moment after the game scene starts: point it at
                // the heaviest level before that.
                var loop = GameObject.FindFirstObjectByType<LevelManager>(includeInactive: true);
                if (loop == null) return;
                (_levelIndex, _levelColliders) = HeaviestLevel(loop.levels);
                Ranked = RankByColliders(loop.levels);
                PreferenceStore.For(runtime)?.SetInt(SimpleSaveSystem.s_LevelIndex_Key, _levelIndex);
            };
        }

        public bool Ended { get; private set; }

        /// <summary>The catalogue's entries, the most colliders first (known once the game scene is loaded).</summary>
        public List<int> Ranked { get; private set; } = new();

        /// <summary>Called once, between two frames, halfway through the warm-up of the level's play (its frames are not counted).</summary>
        public Action? EarlyInPlay { get; set; }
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
                    _play.EndFrame(buildsLevel: false);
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
            if (EarlyInPlay != null && Phase() == PlayerGameplayState.Gameplay && _play.Frames >= PlayWarmupFrames / 2)
            {
                var early = EarlyInPlay;
                EarlyInPlay = null;
                early();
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
