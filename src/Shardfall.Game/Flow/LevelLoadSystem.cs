/*
 * Loads and unloads scenes by name or build index and reports when loading has settled. Each
 * accepted request puts its operation in one shared pending list, and the operation's completion
 * handler takes it out again. When a finished load empties that list, a short routine raises the
 * completed event, clears the loading flag and lifts the fade. A finished unload just leaves the
 * list.
 */
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Ui;
using Shardfall.Engine.Hosting;

namespace Shardfall.Game.Flow;

/// <summary>
/// The level loader: two seconds after it first runs it loads "Toon" behind the fader, and announces through
/// <see cref="s_LoadLevelCompleted_Event"/> 0.1 s after the last pending load completed.
/// </summary>
public sealed class LevelLoadSystem : GenericSingleton<LevelLoadSystem>
{
    public const float startLoadTime = 2.0f;
    public const string ToonSceneName = "Toon";

    public List<SceneOperation> m_loadOperations = new();
    public bool IsLoading { get; private set; }

    public static event Action? s_LoadLevelCompleted_Event { add => s_LoadLevelCompleted.Add(value); remove => s_LoadLevelCompleted.Remove(value); }
    private static readonly ClassEvent<Action> s_LoadLevelCompleted = new(typeof(LevelLoadSystem), nameof(s_LoadLevelCompleted_Event));

    /// <summary>Which scene the start-up load brings in (designer data; "Toon" by default).</summary>
    public string StartSceneName = ToonSceneName;

    protected override void OnFirstFrame() => StartRoutine(StartUp());

    private IEnumerator<Wait> StartUp()
    {
        m_loadOperations = new List<SceneOperation>();
        yield return Wait.Seconds(startLoadTime);
        // The name is read after the wait, so a scene name set during those two seconds still
        // counts.
        LoadLevel(StartSceneName);
    }

    public void LoadLevel(string sceneName)
    {
        if (Runtime.Scenes.IndexOf(sceneName) < 0) return; // nothing to load: no operation, no event
        var fader = ScreenFader.Instance;
        if (fader.State != ScreenFaderState.Showing) fader.ShowScreenFade();
        var op = Runtime.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        // Listed before the handler is attached, because the handler acts on an operation only if
        // it finds it in the list.
        m_loadOperations.Add(op);
        op.Completed += OnLoadLevelCompleted;
        IsLoading = true;
    }

    public void LoadLevel(int sceneIndex)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)sceneIndex >= (uint)Runtime.Scenes.RegisteredCount) return;
        var op = Runtime.Scenes.LoadSceneAsync(sceneIndex, LoadSceneMode.Single);
        m_loadOperations.Add(op);
        op.Completed += OnLoadLevelCompleted;
    }

    public void UnLoadLevel(string sceneName)
    {
        var scene = Runtime.Scenes.GetSceneByName(sceneName);
        if (scene == null) return;
        var fader = ScreenFader.Instance;
        if (fader.State != ScreenFaderState.Showing) fader.ShowScreenFade();
        var op = Runtime.Scenes.UnloadSceneAsync(scene);
        m_loadOperations.Add(op);
        op.Completed += OnUnLoadLevelCompleted;
    }

    public void UnLoadLevel(int sceneIndex)
    {
        Scene? scene = null;
        // The loop runs on after a match, so if several loaded scenes share the index, the last
        // one is unloaded.
        foreach (var s in Runtime.Scenes.LoadedScenes) if (s.BuildIndex == sceneIndex) scene = s;
        if (scene == null) return;
        var op = Runtime.Scenes.UnloadSceneAsync(scene);
        m_loadOperations.Add(op);
        op.Completed += OnUnLoadLevelCompleted;
        var fader = ScreenFader.Instance;
        if (fader.State == ScreenFaderState.Showing) fader.UnShowScreenFade();
    }

    private void OnLoadLevelCompleted(SceneOperation operation)
    {
        // Removal comes first, so the count covers the operations still pending: with two loads
        // under way, the first to finish leaves 1 and starts nothing, the second leaves 0 and
        // starts the wait.
        if (m_loadOperations.Remove(operation) && m_loadOperations.Count == 0 && IsActiveAndEnabled)
            StartRoutine(DelayLevelLoadCompletedEvent());
    }

    private void OnUnLoadLevelCompleted(SceneOperation operation) => m_loadOperations.Remove(operation);

    private IEnumerator<Wait> DelayLevelLoadCompletedEvent()
    {
        yield return Wait.Seconds(0.1f);
        foreach (var handler in s_LoadLevelCompleted.Handlers) handler();
        // Cleared after the handlers have run, so a handler that reads the flag still sees true.
        IsLoading = false;
        var fader = ScreenFader.Instance;
        if (fader.State == ScreenFaderState.Showing) fader.UnShowScreenFade();
    }
}
