using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Rewards;

namespace Shardfall.Content.Scenes;

/// <summary>Everything the game sets up on a runtime before the first frame, and what it reports at the end.</summary>
public sealed class GameSession
{
    private readonly Runtime _runtime;

    /// <summary>
    /// The exit code of a game started on a save folder another running game holds. It refuses rather than play
    /// unsaved: a player who did not notice a small "not saved" mark would lose the whole session, while a refusal
    /// says at once what is wrong, leaves the other game's progress untouched, and lets a script tell the case apart.
    /// </summary>
    public const int SaveFolderInUseExitCode = 4;

    private GameSession(Runtime runtime) => _runtime = runtime;

    /// <summary>Reads the content and boots the chosen scene; null (after a message on standard error) when it cannot start.</summary>
    public static GameSession? Start(Runtime runtime, SessionOptions options) => Start(runtime, options, out _);

    /// <summary>
    /// As <see cref="Start(Runtime, SessionOptions)"/>; <paramref name="exitCode"/> is what the process should exit with
    /// when it returns null: 2 for invalid content, <see cref="SaveFolderInUseExitCode"/> when another game holds the save folder.
    /// </summary>
    public static GameSession? Start(Runtime runtime, SessionOptions options, out int exitCode)
    {
        exitCode = 2;
        runtime.MakeCurrent();
        GameScenes.GameData data;
        GameContent levels;
        try
        {
            string contentDir = ContentPaths.Find(options.ContentDir);
            // The tables beside the course (stats, unlockables, ladder, tuning, the look and its sounds) are read on a
            // worker while the catalogue and its segments are read here: neither touches the runtime.
            var tables = Task.Run(() => GameScenes.GameData.Load(contentDir));
            levels = ContentLoader.Load(contentDir);
            data = tables.GetAwaiter().GetResult();
            // The course's pieces build their feedback from the look's cues.
            data.Look.UseOn(runtime);
            // Any sound not named by the look is looked for in the same folder, never in another content/.
            Engine.Audio.AudioSystem.Of(runtime).SoundFolder = Path.Combine(contentDir, Content.Look.SoundLoader.Folder);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("shardfall: the content is not valid:");
            Console.Error.WriteLine(e.Message);
            return null;
        }

        // Entry 0 of the catalogue is never played, so entries 1 .. Count - 1 are the levels.
        if (options.Level is { } asked && asked >= levels.Levels.Count)
        {
            int count = levels.Levels.Count - 1;
            Console.Error.WriteLine($"shardfall: --level {asked} is past the end of the catalogue, which has {count} level{(count == 1 ? "" : "s")} (1 to {count}).");
            return null;
        }

        // One game per save folder, held until the runtime shuts down (or the process ends, however it ends).
        string saveDir = Path.GetFullPath(string.IsNullOrEmpty(options.SaveDir) ? DataDirectory.Default() : options.SaveDir);
        switch (SaveFolderLock.TryAcquire(saveDir, out var folderLock, out string holder))
        {
            case SaveFolderLock.Outcome.HeldByAnother:
                Console.Error.WriteLine($"shardfall: the save folder '{saveDir}' is in use by another game ({holder}); close that game or choose another folder with --save-dir.");
                exitCode = SaveFolderInUseExitCode;
                return null;
            case SaveFolderLock.Outcome.Acquired:
                break;
            default:
                // A folder that cannot even hold the lock cannot hold a save: the store says so on screen and in the log.
                runtime.Logger.Warning($"Could not lock the save folder '{saveDir}' ({holder}).");
                break;
        }

        // An unusable save folder keeps progress in memory (logged, and shown on screen); the game still starts.
        var store = PreferenceStore.Open(runtime, saveDir);
        if (options.Level is { } level)
        {
            store.SetInt(SimpleSaveSystem.s_LevelIndex_Key, level);
        }
        AnalyticsService.Open(runtime, store);
        // Released after the store's and the analytics' last writes at shutdown (handlers run in the order added).
        if (folderLock != null) runtime.ShuttingDown += folderLock.Dispose;
        // The player is told on screen, not only in the log, while progress cannot be written.
        SaveNotice.Attach(runtime);

        // The course's templates are built with the game scene, behind the boot's loading screen, not before its first frame.
        GameScenes.Register(runtime, () => CourseAssembler.Assemble(levels), options.Scene == GameScenes.Toon ? GameScenes.Toon : GameScenes.Game, data);
        runtime.Scenes.LoadScene(options.Scene == DemoScene.Name ? DemoScene.Name : GameScenes.Boot);
        return new GameSession(runtime);
    }

    /// <summary>Flushes what must survive the run.</summary>
    public void Finish() => _runtime.Shutdown();

    /// <summary>
    /// Finishes and takes every object of the game down, so its components let go of the class-wide events:
    /// for tools that play many games in one process (the level probe), where the next game must start clean.
    /// </summary>
    public void Close()
    {
        Finish();
        var scenes = _runtime.Scenes;
        foreach (var scene in scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray()) Engine.Scenes.GameObject.DestroyImmediate(root);
        foreach (var root in scenes.Persistent.RootObjects.ToArray()) Engine.Scenes.GameObject.DestroyImmediate(root);
    }

    public IReadOnlyList<KeyValuePair<string, object>> SummaryKeys()
    {
        var keys = new List<KeyValuePair<string, object>>
        {
            new("liveObjects", _runtime.LiveObjectCount()),
            new("stateHash", _runtime.Physics.StateHash().ToString("x16")),
        };
        var loop = Engine.Scenes.GameObject.FindFirstObjectByType<LevelManager>();
        if (loop != null)
        {
            var save = SimpleSaveSystem.Instance;
            keys.Add(new("levelsPlayed", loop.AttemptsPlayed));
            keys.Add(new("levelsWon", loop.AttemptsWon));
            keys.Add(new("levelsFailed", loop.AttemptsFailed));
            keys.Add(new("coinsBanked", save.Get_Currency()));
            keys.Add(new("levelIndex", save.Get_LevelIndex()));
            keys.Add(new("globalLevelNumber", save.Get_GlobalLevelNumber()));
            keys.Add(new("coinsThisAttempt", CurrencyManager.Instance.CurrentCurrencyCollected));
            if (loop.Player_ref is { } player)
            {
                var at = player.Transform.Position;
                keys.Add(new("playerState", $"{player.GameplayState}/{player.State}"));
                keys.Add(new("playerAt", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{at.X:0.0} {at.Y:0.0} {at.Z:0.0}")));
            }
        }
        return keys;
    }
}
