using Shardfall.Engine.Analytics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Flow;

/// <summary>
/// The boot loader: sets the analytics up when it is created and, three seconds after it first runs, loads
/// "Game" behind the loading screen, which stays up until half a second after the load completed.
/// </summary>
public sealed class SceneLoadSystem : GenericSingleton<SceneLoadSystem>
{
    public const string GameSceneName = "Game";
    public const float StartLoadDelay = 3f;

    public List<SceneOperation> Load_AO = new(4);
    public List<LevelScene> levelScenes = new();
    public string tempActiveSceneName = "";

    /// <summary>Which scene the start-up load brings in (designer data; "Game" by default).</summary>
    public string StartSceneName = GameSceneName;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsAlive || GameObject.IsDestroyRequested) return;
        AnalyticsService.Current.Setup();
    }

    protected override void OnFirstFrame() => StartRoutine(StartUp());

    private IEnumerator<Wait> StartUp()
    {
        yield return Wait.Seconds(StartLoadDelay);
        LoadSceneAsync(StartSceneName);
    }

    public void LoadSceneAsync(string name)
    {
        var op = Runtime.Scenes.LoadSceneAsync(name, LoadSceneMode.Single);
        tempActiveSceneName = name;
        if (!Load_AO.Contains(op)) Load_AO.Add(op);
        UIManager.Instance.ShowDisplayUIScreen(UIScreenType.LoadingScreen, 0, true);
        StartRoutine(CheckLoadingDone());
    }

    public void UnLoadSceneAsync(string name)
    {
        var scene = Runtime.Scenes.GetSceneByName(name);
        if (scene == null) return;
        var op = Runtime.Scenes.UnloadSceneAsync(scene);
        if (!Load_AO.Contains(op)) Load_AO.Add(op);
        StartRoutine(CheckLoadingDone());
    }

    public void UnLoadLevelsSceneAsync(int previousIndex)
    {
        if ((uint)previousIndex >= (uint)levelScenes.Count) return;
        var scene = Runtime.Scenes.GetSceneByName(levelScenes[previousIndex].SceneName);
        if (scene != null) Runtime.Scenes.UnloadSceneAsync(scene);
    }

    // Made with the loader: the start-up load is asked for in the middle of the boot's frames of play.
    [NonCloned] private readonly KeptRoutine _checkLoading;
    [NonCloned] private readonly Action<SceneOperation> _onLoadCompleted;

    public SceneLoadSystem()
    {
        _checkLoading = new KeptRoutine(CheckLoadingStep);
        _onLoadCompleted = OnSceneLoadCompleted;
    }

    private IEnumerator<Wait> CheckLoadingDone() => _checkLoading.Start();

    private Wait? CheckLoadingStep(int step)
    {
        if (step == 0) return Wait.NextFrame;
        while (Load_AO.Count > 0)
        {
            var op = Load_AO[0];
            Load_AO.RemoveAt(0);
            op.Completed += _onLoadCompleted;
        }
        return null;
    }

    private void OnSceneLoadCompleted(SceneOperation operation)
    {
        if (Load_AO.Count != 0) return;
        var scene = Runtime.Scenes.GetSceneByName(tempActiveSceneName);
        if (scene != null) Runtime.Scenes.SetActiveScene(scene);
        UIManager.Instance.ShowDisplayUIScreen(UIScreenType.LoadingScreen, 0.5f, false);
    }
}
