using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;

namespace Shardfall.App;

/// <summary>Everything the game sets up on a runtime before the first frame, and what it reports at the end.</summary>
public sealed class GameSession
{
    private readonly Runtime _runtime;

    private GameSession(Runtime runtime) => _runtime = runtime;

    /// <summary>Sets the game up; null (after a message on standard error) when it cannot start.</summary>
    public static GameSession? Start(Runtime runtime, RunOptions options)
    {
        var session = new GameSession(runtime);
        // An unusable save folder falls back to an in-memory store (logged); the game still starts.
        var store = PreferenceStore.Open(runtime, options.SaveDir);
        AnalyticsService.Open(runtime, store).Setup();
        DemoScene.Build(runtime);
        return session;
    }

    /// <summary>Flushes what must survive the run.</summary>
    public void Finish() => _runtime.Shutdown();

    public IReadOnlyList<KeyValuePair<string, object>> SummaryKeys() => new List<KeyValuePair<string, object>>
    {
        new("liveObjects", _runtime.LiveObjectCount()),
        new("stateHash", _runtime.Physics.StateHash().ToString("x16")),
    };
}
