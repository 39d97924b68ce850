/*
 * Starts the game's own scenes on a headless host and steps them to known points, so that flow
 * tests can begin, win or fail attempts in a line each. The constructor registers the scenes and
 * must run before BootToStartScreen; Push then starts play, and Win or Fail ends the attempt and
 * returns once the next start screen is ready. All waiting goes through Wait, which fails the test
 * when its frame limit runs out.
 */
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Flow;

/// <summary>Boots the real game (content, boot scene, game scene) on a headless host and drives it.</summary>
internal sealed class GameBoot
{
    /// <summary>
    /// Assembled by the first instance and shared by later ones, as loading the content for each
    /// test would repeat the same work.
    /// </summary>
    private static CourseTemplates? s_course;

    public GameBoot(HeadlessHost host)
    {
        Host = host;
        s_course ??= CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find()));
        GameScenes.Register(host.Runtime, s_course, GameScenes.Game);
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// The loop and the player are looked up on each access, so no reference outlives the scene it
    /// came from. Both are null until the game scene has loaded.
    /// </summary>
    public LevelManager Loop => GameObject.FindFirstObjectByType<LevelManager>()!;
    public Game.Core.Player Player => GameObject.FindFirstObjectByType<Game.Core.Player>(includeInactive: true)!;
    public UIManager Ui => UIManager.Instance;

    /// <summary>Boot scene, then "Game", until the first attempt waits on its start screen.</summary>
    public void BootToStartScreen()
    {
        Host.Runtime.Scenes.LoadScene(GameScenes.Boot);
        // WaitForStartScreen reads the player at once, so the game scene has to be there first.
        Wait(() => GameObject.FindFirstObjectByType<LevelManager>() != null, 600, "the game scene to load");
        WaitForStartScreen();
    }

    /// <summary>
    /// All of these must hold in the same frame. A missing loading screen counts as hidden, and the
    /// fader must have cleared, not merely begun to.
    /// </summary>
    public void WaitForStartScreen() =>
        Wait(() => Player.GameObject.ActiveSelf && Player.GameplayState == PlayerGameplayState.GameplayStartIdle
                   && Ui.StartScreenUI!.GameObject.ActiveSelf && Loop.Spawned_Tracks.Count > 0
                   && Ui.LoadingScreen?.ActiveSelf != true && ScreenFader.Instance.CoverAlpha <= 0.001f, 1200, "the start screen");

    /// <summary>A finger drag to the right, the way a player starts an attempt.</summary>
    public void Push(ScriptedInput input)
    {
        // The drag is scripted ahead from the next frame: down at x = 270, ten moves of 20 to x =
        // 470, and up two frames after the last move.
        long f = Host.Runtime.Time.FrameCount + 1;
        input.Down(f, 270, 300);
        for (int i = 1; i <= 10; i++) input.Move(f + i, 270 + i * 20, 300);
        input.Up(f + 12, 470, 300);
        Wait(() => Player.GameplayState == PlayerGameplayState.Gameplay, 60, "play to start");
    }

    public void Win()
    {
        // Sets the state directly instead of playing the course to its end.
        Player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        Wait(() => Ui.CelebrationScreen!.State == UIScreenState.Opened, 600, "the celebration screen");
        var next = Ui.CelebrationScreen!.nextLevel_button!;
        // The screen can be open before its button accepts input, so the click waits for both.
        Wait(() => next.Interactable, 900, "the next button");
        Ui.CelebrationScreen.NextButtonClick();
        WaitForStartScreen();
    }

    public void Fail()
    {
        Player.ChangeGameplayState(PlayerGameplayState.LevelFailed);
        Wait(() => Ui.FailScreen!.State == UIScreenState.Opened, 600, "the fail screen");
        Ui.FailScreen!.RestartButtonClick();
        WaitForStartScreen();
    }

    public void Wait(Func<bool> condition, int maxFrames, string what) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"waited {maxFrames} frames for {what}");
}
