using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Stats;
using Shardfall.Content.Unlockables;
using Shardfall.Content.Ladder;
using Shardfall.Content.Look;
using Shardfall.Content.Tuning;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Fragile;
using Shardfall.Game.Ghosts;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Rewards;
using Shardfall.Game.Ui;

namespace Shardfall.Content.Scenes;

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
    /// The designer tables besides the course: the stat table of the upgrade panel, the unlock windows of the
    /// pop-ups after a win, the tier ladder of the fragile items, the tuning of the player's components and the
    /// look (environments, feedback cues and their sounds).
    /// </summary>
    public sealed record GameData(List<PlayerStatsData> Stats, List<UnlockableEntry> Unlockables, Shardfall.Game.Fragile.Ladder Ladder, GameTuning Tuning, GameLook Look)
    {
        /// <summary>Reads and checks every table of a content folder.</summary>
        /// <exception cref="ContentException">naming every problem, when a table cannot be used.</exception>
        public static GameData Load(string contentDirectory)
        {
            var errors = new List<string>();
            List<PlayerStatsData>? stats = null;
            List<UnlockableEntry>? unlockables = null;
            Shardfall.Game.Fragile.Ladder? ladder = null;
            GameTuning? tuning = null;
            GameLook? look = null;
            Try(() => stats = StatsLoader.Load(contentDirectory));
            Try(() => unlockables = UnlockableLoader.Load(contentDirectory));
            Try(() => ladder = LadderLoader.Load(contentDirectory));
            Try(() => tuning = TuningLoader.Load(contentDirectory));
            Try(() => look = LookLoader.Load(contentDirectory));
            if (errors.Count > 0) throw new ContentException(errors);
            return new GameData(stats!, unlockables!, ladder!, tuning!, look!);

            void Try(Action load)
            {
                try { load(); }
                catch (ContentException e) { errors.AddRange(e.Errors); }
            }
        }
    }

    /// <summary>
    /// Registers every scene on the runtime. <paramref name="bootTarget"/> is "Game" or "Toon";
    /// <paramref name="data"/> defaults to the tables of the content folder found from the program's folder.
    /// </summary>
    public static void Register(Runtime runtime, CourseTemplates course, string bootTarget, GameData? data = null) =>
        Register(runtime, () => course, bootTarget, data);

    /// <summary>
    /// As <see cref="Register(Runtime, CourseTemplates, string, GameData?)"/>, with the course made by
    /// <paramref name="course"/> when the game scene is first built (once), not before the boot's first frame.
    /// </summary>
    public static void Register(Runtime runtime, Func<CourseTemplates> course, string bootTarget, GameData? data = null)
    {
        var scenes = runtime.Scenes;
        var tables = data ?? GameData.Load(ContentPaths.Find());
        tables.Look.UseOn(runtime);
        var templates = new Lazy<CourseTemplates>(course, LazyThreadSafetyMode.None);
        scenes.Register(Boot, _ => BuildBoot(bootTarget));
        scenes.Register(Game, _ => BuildGame(templates.Value, toon: false, tables));
        scenes.Register(Toon, _ => BuildGame(templates.Value, toon: true, tables));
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
    public static void BuildGame(CourseTemplates course, bool toon, GameData data)
    {
        data.Look.Environment(toon ? GameLook.ToonEnvironment : GameLook.DayEnvironment).ApplyTo(RenderSettings.Current);
        ScreenSetup.BuildScreens();
        // The upgrade panel shows with the start screen and the narrative bar above it; they belong to this game
        // scene, and a new game scene builds them afresh.
        var stats = PlayerStatsController.Instance;
        if (stats.Stats.Count == 0) stats.SetStatTable(data.Stats);
        var between = new GameObject("BetweenAttemptsScreens");
        UpgradePanelSetup.Build(between.Transform, stats);
        UnlockableSetup.BuildNarrativeProgressBar(between.Transform);
        // The pop-ups after a win belong to this game scene: the level sequencer finds them here.
        UnlockableSetup.Build(null, data.Unlockables);
        _ = CurrencyManager.Instance;
        PauseMenuSetup.Build();
        PlayHudSetup.Build();

        var player = BuildPlayer(data);
        CameraRigSetup.Build(player.Transform, data.Tuning.Camera?.ToSettings());

        var manager = new GameObject(nameof(LevelManager)).AddComponent<LevelManager>();
        manager.levels = new List<Level>(course.Levels);
        manager.LevelEnd_ref = course.LevelEnd;
        manager.Bonus_LevelEnd_ref = course.BonusLevelEnd;
        manager.CourseDresser = new Content.Worlds.WorldDresser(data.Look, toon ? GameLook.ToonEnvironment : null);
    }

    /// <summary>
    /// The player's object: its body, input, movement, glide and powerup with their tuning, the hub, and the
    /// fragile items of every tier (each brings its own capsule and model).
    /// </summary>
    /// <summary>Where the evolution counter hangs, above the player's centre (the tallest item is about a metre).</summary>
    public static readonly System.Numerics.Vector3 EvolutionCounterHeight = new(0f, 1.4f, 0f);

    private static GameObject BuildPlayer(GameData data)
    {
        var go = new GameObject("Player");
        go.Transform.Position = Player.StartPosition;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.IsKinematic = true;
        var input = go.AddComponent<PlayerInput>();
        var movement = go.AddComponent<PlayerMovementController7>();
        go.AddComponent<PlayerImpact>();
        go.AddComponent<FragileEvolution>();
        go.AddComponent<PlayerHealth>();
        var impact = go.GetComponent<PlayerImpact>()!;
        var glide = go.AddComponent<PlayerGlide>();
        var bolt = go.AddComponent<PlayerBoltPowerup>();
        go.AddComponent<Player>();

        data.Tuning.Input?.ApplyTo(input);
        data.Tuning.Movement?.ApplyTo(movement);
        data.Tuning.Glide?.ApplyTo(glide);
        data.Tuning.Bolt?.ApplyTo(bolt);
        PlayerGearSetup.Equip(glide, bolt);
        BoltMeterSetup.Build(bolt);
        var evolution = FragileSetup.BuildPlayerItems(go, data.Ladder);
        // The item's value rides above the item, not in a fixed place over the course.
        var counterAnchor = new GameObject("Evolution Counter Anchor");
        counterAnchor.Transform.SetParent(go.Transform, worldPositionStays: false);
        counterAnchor.Transform.LocalPosition = EvolutionCounterHeight;
        movement.threeDPlaceHolder ??= counterAnchor.Transform;
        PiggyBankSetup.Attach(evolution);
        GhostSetup.Build(go, evolution);
        PouringStageSetup.EquipPlayer(go);
        EquipContactFeedback(impact, glide);
        var squash = go.AddComponent<LandingSquash>();
        var landed = FeedbackCues.Get("landed");
        squash.squash = landed.Punch;
        squash.seconds = landed.PunchSeconds;
        return go;
    }

    /// <summary>The contact code's landing marker and the sounds and shakes of what the item meets.</summary>
    private static void EquipContactFeedback(PlayerImpact impact, PlayerGlide glide)
    {
        impact.minimumFallHeight = glide.minimumFallHeight;

        var marker = new GameObject("Landing Marker");
        var ring = marker.AddComponent<WorldSprite>();
        ring.Shape = SpriteShape.Ring;
        ring.Size = new Vector2(1.4f, 1.4f);
        ring.Color = new Vector4(1f, 1f, 1f, 0.85f);
        marker.SetActive(false);
        impact.landingAim_SR = ring;

        // The sequences live on an object of their own that stays active: a sequence on a switched-off
        // object would not play.
        var holder = new GameObject("Contact Feedback");
        FeedbackSequence Cue(string name, string cue)
        {
            var fb = new GameObject(name).AddComponent<FeedbackSequence>();
            fb.Transform.SetParent(holder.Transform, worldPositionStays: false);
            return FeedbackCues.Get(cue).AddTo(fb);
        }
        impact.glassCling_FB = Cue("Glass Cling", "glassCling");
        impact.healthGain_positive_FB = Cue("Health Up", "healthGain_positive");
        impact.healthGain_negative_FB = Cue("Health Down", "healthGain_negative");
        impact.impactResistance_positive_FB = Cue("Resistance Up", "impactResistance_positive");
        impact.impactResistance_negative_FB = Cue("Resistance Down", "impactResistance_negative");
        impact.glideTimeGain_positive_FB = Cue("Glide Up", "glideTimeGain_positive");
        impact.glideTimeGain_negative_FB = Cue("Glide Down", "glideTimeGain_negative");
        impact.refill_FB = Cue("Refill", "refill");
        impact.heal_FB = Cue("Heal", "heal");
        impact.impactOnBoltPowerUp_FB = Cue("Bolt Smash", "impactOnBoltPowerUp");
        impact.redDamage_FB = Cue("Red Step", "redDamage");
    }
}
