using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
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

    /// <summary>Registers every scene on the runtime. <paramref name="bootTarget"/> is "Game" or "Toon".</summary>
    public static void Register(Runtime runtime, CourseTemplates course, string bootTarget)
    {
        var scenes = runtime.Scenes;
        scenes.Register(Boot, _ => BuildBoot(bootTarget));
        scenes.Register(Game, _ => BuildGame(course, toon: false));
        scenes.Register(Toon, _ => BuildGame(course, toon: true));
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
    public static void BuildGame(CourseTemplates course, bool toon)
    {
        var settings = RenderSettings.Current;
        if (toon)
        {
            settings.SkyTop = new Vector4(0.98f, 0.62f, 0.45f, 1f);
            settings.SkyBottom = new Vector4(1f, 0.9f, 0.7f, 1f);
            settings.FogColor = new Vector4(1f, 0.86f, 0.72f, 1f);
        }
        ScreenSetup.BuildScreens();
        new GameObject(nameof(UnlockablePoper)).AddComponent<UnlockablePoper>();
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
