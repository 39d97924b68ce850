using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Ladder;
using Shardfall.Content.Tuning;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Fragile;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Impact;

/// <summary>
/// The player's object as the game scene builds it (body, input, rolling movement, contact code, the evolution
/// ladder with the shipped items, health, glide, bolt and the hub, tuned from the shipped content), with the
/// contact code's effects replaced by marks a test can read, and small course pieces to roll it into.
/// </summary>
internal sealed class ImpactRig
{
    private static readonly Lazy<Ladder> s_ladder = new(() => LadderLoader.Load(ContentPaths.Find()));
    private static readonly Lazy<GameTuning> s_tuning = new(() => TuningLoader.Load(ContentPaths.Find()));

    public GameObject Object { get; }
    public Rigidbody Body { get; }
    public PlayerImpact Impact { get; }
    public FragileEvolution Evolution { get; }
    public PlayerBoltPowerup Bolt { get; }
    public PlayerMovementController7 Controller { get; }
    public PlayerGlide Glide { get; }
    public Player Hub { get; }
    public WorldSprite LandingAim { get; }

    /// <param name="position">where the item's centre starts</param>
    /// <param name="startEvolution">the upgraded start evolution (10 is the second tier of the shipped ladder)</param>
    /// <param name="itemHealth">the upgraded health every item starts with</param>
    public ImpactRig(Vector3 position, LevelType level = LevelType.Regular, float startEvolution = 0f, float itemHealth = 100f)
    {
        SimpleSaveSystem.Instance.Save_MaxEvolution_Value(499);
        var stats = PlayerStatsController.Instance;
        stats.SetNewUpgraded_StartEvolution(startEvolution);
        stats.SetNewUpgraded_Health(itemHealth);

        Object = new GameObject("Player");
        Object.SetActive(false);
        Object.Transform.Position = position;
        Body = Object.AddComponent<Rigidbody>();
        Body.Mass = 1f;
        Body.IsKinematic = true;
        Object.AddComponent<PlayerInput>();
        var movement = Controller = Object.AddComponent<PlayerMovementController7>();
        Impact = Object.AddComponent<PlayerImpact>();
        Evolution = Object.AddComponent<FragileEvolution>();
        Object.AddComponent<PlayerHealth>();
        Glide = Object.AddComponent<PlayerGlide>();
        Bolt = Object.AddComponent<PlayerBoltPowerup>();
        Hub = Object.AddComponent<Player>();
        s_tuning.Value.Movement?.ApplyTo(movement);
        s_tuning.Value.Glide?.ApplyTo(Glide);
        s_tuning.Value.Bolt?.ApplyTo(Bolt);
        FragileSetup.BuildPlayerItems(Object, s_ladder.Value);

        var aim = new GameObject("Landing Aim");
        aim.SetActive(false);
        LandingAim = aim.AddComponent<WorldSprite>();
        Impact.landingAim_SR = LandingAim;
        foreach (var (name, set) in Marks) set(Impact, Mark(name));

        Object.SetActive(true);
        Hub.SetLevelType(level);
        Hub.initilized();
    }

    /// <summary>
    /// The first steering push of an attempt: rolling in play, the body dynamic; then the finger stays down
    /// without steering, which keeps the forward drive on (and brings it back after a hit or a fall).
    /// </summary>
    public void Start()
    {
        Hub.OnInput();
        Object.AddComponent<HeldFinger>();
    }

    private sealed class HeldFinger : Component
    {
        protected override void OnFrame() => GetComponent<PlayerMovementController7>()!.SetDeltaPosition(0f, 0f);
    }

    public float ItemHealth => Evolution.Current_FragileItem!.Current_Health;

    // Every effect of the contact code, by the name a test asks for.
    private static readonly (string Name, Action<PlayerImpact, FeedbackSequence> Set)[] Marks =
    [
        ("cling", (p, s) => p.glassCling_FB = s),
        ("health+", (p, s) => p.healthGain_positive_FB = s),
        ("health-", (p, s) => p.healthGain_negative_FB = s),
        ("resistance+", (p, s) => p.impactResistance_positive_FB = s),
        ("resistance-", (p, s) => p.impactResistance_negative_FB = s),
        ("glide+", (p, s) => p.glideTimeGain_positive_FB = s),
        ("glide-", (p, s) => p.glideTimeGain_negative_FB = s),
        ("refill", (p, s) => p.refill_FB = s),
        ("heal", (p, s) => p.heal_FB = s),
        ("bolt", (p, s) => p.impactOnBoltPowerUp_FB = s),
        ("red", (p, s) => p.redDamage_FB = s),
    ];

    private readonly List<FeedbackSequence> _marks = new();

    private FeedbackSequence Mark(string label)
    {
        var seq = new GameObject(label).AddComponent<FeedbackSequence>();
        seq.Add(new SoundStep { Label = label, Clip = "none", Duration = 100f });
        _marks.Add(seq);
        return seq;
    }

    /// <summary>The effects now playing, by name in the order above ("" when none), stopped for the next check.</summary>
    public string TakeFeedback()
    {
        var names = new List<string>();
        foreach (var seq in _marks)
            if (seq.IsPlaying) { names.Add(seq.Name); seq.Stop(); }
        return string.Join("+", names);
    }

    // ---- Course pieces ----

    /// <summary>A solid box on the ground layer, its top at <paramref name="top"/>, from z0 to z1, 10 m wide.</summary>
    public static GameObject Floor(float z0, float z1, float top = 0f, string tag = TagsAndLayers.s_Ground_Tag)
    {
        var floor = new GameObject("Floor " + tag) { Tag = tag, Layer = Layers.Ground };
        floor.Transform.Position = new Vector3(0f, top - 0.5f, (z0 + z1) * 0.5f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, z1 - z0);
        return floor;
    }

    /// <summary>A trigger volume across the track at <paramref name="z"/>, 0.5 m deep and 4 m high.</summary>
    public static GameObject Volume(string tag, float z, float depth = 0.5f)
    {
        var volume = new GameObject("Volume " + tag) { Tag = tag };
        volume.Transform.Position = new Vector3(0f, 2f, z);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 4f, depth);
        box.IsTrigger = true;
        return volume;
    }

    /// <summary>A multiplier gate across the track at <paramref name="z"/>.</summary>
    public static MultiplierGate Gate(float z, MultiplierGateType type, MultiplierGateCalculation calculation, float value)
    {
        var volume = Volume(TagsAndLayers.s_MultiplierGate_Tag, z);
        volume.SetActive(false);
        var gate = volume.AddComponent<MultiplierGate>();
        gate.gateType = type;
        gate.calculation = calculation;
        gate.gateValue = value;
        volume.SetActive(true);
        return gate;
    }
}
