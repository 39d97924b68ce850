using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Stats;
using Shardfall.Content.Unlockables;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Fragile;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Rewards;
using Shardfall.Game.Ui;

namespace Shardfall.App;

/// <summary>
/// The game's scenes in build order: "Boot" (0) brings up the services and loads the game behind the loading
/// screen; "Game" (1) holds the level loop, the player, the screens and the camera; "Toon" (2) is the same game
/// in the toon environment; "Demo" (3) is the physics demo.
/// </summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Game = "Game";
    public const string Toon = "Toon";

    /// <summary>
    /// The designer tables the screens between attempts read: the stat table of the upgrade panel and the
    /// unlock windows of the pop-ups after a win.
    /// </summary>
    public sealed record ScreenContent(List<PlayerStatsData> Stats, List<UnlockableEntry> Unlockables)
    {
        /// <summary>Reads and checks both tables of a content folder.</summary>
        /// <exception cref="ContentException">naming every problem, when a table cannot be used.</exception>
        public static ScreenContent Load(string contentDirectory) =>
            new(StatsLoader.Load(contentDirectory), UnlockableLoader.Load(contentDirectory));
    }

    /// <summary>
    /// Registers every scene on the runtime. <paramref name="bootTarget"/> is "Game" or "Toon";
    /// <paramref name="screens"/> defaults to the tables of the content folder found from the program's folder.
    /// </summary>
    public static void Register(Runtime runtime, CourseTemplates course, string bootTarget, ScreenContent? screens = null)
    {
        var scenes = runtime.Scenes;
        var tables = screens ?? ScreenContent.Load(ContentPaths.Find());
        scenes.Register(Boot, _ => BuildBoot(bootTarget));
        scenes.Register(Game, _ => BuildGame(course, toon: false, tables));
        scenes.Register(Toon, _ => BuildGame(course, toon: true, tables));
        scenes.Register(DemoScene.Name, DemoScene.Populate);
    }

    private static void BuildBoot(string target)
    {
        // The screens of the game wait hidden until the game scene shows them. The boot covers the screen from
        // its first frame: with the loading screen, or with the fader when the level loader brings the game in.
        var ui = ScreenSetup.BuildScreens();
        ui.QuickAllUIDisable();
        if (target == Toon)
        {
            ScreenFader.Instance.ShowScreenFade();
            new GameObject(nameof(LevelLoadSystem)).AddComponent<LevelLoadSystem>();
        }
        else
        {
            ui.LoadingScreen?.SetActive(true);
            new GameObject(nameof(SceneLoadSystem)).AddComponent<SceneLoadSystem>();
        }
    }

    /// <summary>The game scene: everything an attempt at a level needs.</summary>
    public static void BuildGame(CourseTemplates course, bool toon, ScreenContent screens)
    {
        var settings = RenderSettings.Current;
        if (toon)
        {
            settings.SkyTop = new Vector4(0.98f, 0.62f, 0.45f, 1f);
            settings.SkyBottom = new Vector4(1f, 0.9f, 0.7f, 1f);
            settings.FogColor = new Vector4(1f, 0.86f, 0.72f, 1f);
        }
        ScreenSetup.BuildScreens();
        // The upgrade panel shows with the start screen and the narrative bar above it. They belong to this game
        // scene (an object made while a scene is built and moved under one that outlives it is never switched on,
        // so they stay off the screen manager's object); a new game scene builds them afresh.
        var stats = PlayerStatsController.Instance;
        if (stats.Stats.Count == 0) stats.SetStatTable(screens.Stats);
        var between = new GameObject("BetweenAttemptsScreens");
        UpgradePanelSetup.Build(between.Transform, stats);
        UnlockableSetup.BuildNarrativeProgressBar(between.Transform);
        // The pop-ups after a win belong to this game scene: the level sequencer finds them here.
        UnlockableSetup.Build(null, screens.Unlockables);
        _ = CurrencyManager.Instance;

        var player = BuildPlayer();

        var cameraRig = new GameObject("Main Camera");
        cameraRig.AddComponent<CameraBrain>();
        var follow = new GameObject("Follow View").AddComponent<VirtualCamera>();
        follow.Follow = player.Transform;
        follow.LookAt = player.Transform;
        follow.FollowOffset = new Vector3(0f, 6f, -9f);
        follow.PositionDamping = 0.15f;
        new GameObject(nameof(CameraSwitcher)).AddComponent<CameraSwitcher>();

        var manager = new GameObject(nameof(LevelManager)).AddComponent<LevelManager>();
        manager.levels = new List<Level>(course.Levels);
        manager.LevelEnd_ref = course.LevelEnd;
        manager.Bonus_LevelEnd_ref = course.BonusLevelEnd;
    }

    private static GameObject BuildPlayer()
    {
        var go = new GameObject("Player");
        go.Transform.Position = Player.StartPosition;
        go.AddComponent<SphereCollider>().Radius = 0.45f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.IsKinematic = true;
        var look = go.AddComponent<Renderer>();
        look.Mesh = MeshFactory.Sphere(0.45f);
        look.SharedMaterial = new Material(ShaderKind.Glass, "Player Glass") { Color = new Vector4(0.75f, 0.9f, 1f, 0.45f) };
        go.AddComponent<PlayerInput>();
        go.AddComponent<PlayerMovementController7>();
        go.AddComponent<PlayerImpact>();
        go.AddComponent<FragileEvolution>();
        go.AddComponent<PlayerHealth>();
        go.AddComponent<PlayerGlide>();
        go.AddComponent<PlayerBoltPowerup>();
        go.AddComponent<Player>();
        return go;
    }
}
