using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Fragile;

/// <summary>
/// A player with the fragile components and the items of a ladder, started into an attempt. The four gate
/// feedbacks are replaced by long-running marks so a test can tell which one played.
/// </summary>
internal sealed class FragileFixture
{
    public static readonly Vector2[] Cup = [new(0, 0), new(0.3f, 0), new(0.3f, 0), new(0.35f, 0.8f), new(0.35f, 0.8f), new(0.31f, 0.8f)];

    /// <summary>Tiers [0–4], [5–9], [10–14], each a cup of the given health.</summary>
    public static Ladder ThreeTiers(float health = 30f) => new([
        new LadderTier(0, 4, Item("Low", health)),
        new LadderTier(5, 9, Item("Mid", health)),
        new LadderTier(10, 14, Item("High", health)),
    ], Item("Piggy", 100f));

    public static LadderItem Item(string name, float health) => new()
    {
        Name = name, Profile = Cup, Health = health, StartLiquid = 300f, CapsuleRadius = 0.35f, CapsuleHeight = 0.9f, Sectors = 4, Bands = 2,
    };

    public GameObject Go { get; }
    public Player Player { get; }
    public FragileEvolution Evolution { get; }
    public PlayerHealth Health { get; }
    public Rigidbody Body { get; }

    public FragileFixture(Ladder ladder, float startEvolution = 0f, int cap = 14, float upgradedHealth = 30f,
        LevelType level = LevelType.Regular, float startHealth = 30f, float maxHealth = 50f)
    {
        SimpleSaveSystem.Instance.Save_MaxEvolution_Value(cap);
        var stats = PlayerStatsController.Instance;
        stats.SetNewUpgraded_StartEvolution(startEvolution);
        stats.SetNewUpgraded_Health(upgradedHealth);

        Go = new GameObject("Player");
        Go.SetActive(false);
        Body = Go.AddComponent<Rigidbody>();
        Go.AddComponent<SphereCollider>().Radius = 0.4f;
        Evolution = Go.AddComponent<FragileEvolution>();
        Health = Go.AddComponent<PlayerHealth>();
        Health.StartHealth = startHealth;
        Health.MaxHealth = maxHealth;
        Player = Go.AddComponent<Player>();
        FragileSetup.BuildPlayerItems(Go, ladder);
        Evolution.blueGate_FB = Mark("blue");
        Evolution.redGate = Mark("red");
        Evolution.evolved_Fb = Mark("evolved");
        Evolution.devolved_FB = Mark("devolved");
        Go.SetActive(true);
        Player.SetLevelType(level);
        Player.initilized();
        Player.ChangeGameplayState(PlayerGameplayState.Gameplay);
    }

    private FeedbackSequence Mark(string label)
    {
        var seq = new GameObject(label).AddComponent<FeedbackSequence>();
        seq.Add(new SoundStep { Label = label, Clip = "none", Duration = 100f });
        return seq;
    }

    /// <summary>The gate feedbacks now playing, by name ("" when none), and stops them for the next check.</summary>
    public string TakeFeedback()
    {
        var names = new List<string>();
        foreach (var seq in new[] { Evolution.blueGate_FB, Evolution.redGate, Evolution.evolved_Fb, Evolution.devolved_FB })
            if (seq!.IsPlaying) { names.Add(seq.Name); seq.Stop(); }
        return string.Join("+", names);
    }

    public int Tier => Evolution.currentSlotIndex;
    public FragileItem ItemOf(int tier) => Evolution.slots[tier].FragileItem!;

    /// <summary>Indices of the tier items now shown.</summary>
    public string ActiveTiers()
    {
        var active = new List<int>();
        for (int i = 0; i < Evolution.slots.Count; i++)
            if (Evolution.slots[i].FragileItem!.GameObject.ActiveSelf) active.Add(i);
        return string.Join(",", active);
    }

    /// <summary>Shards released into the world (copies under a pieces parent), counted across the scene.</summary>
    public static int ReleasedPieces()
    {
        int n = 0;
        var all = new List<FracturePiecesFade>();
        Engine.Hosting.Runtime.Current.FindAll(all);
        foreach (var fade in all) n += fade.Transform.ChildCount;
        return n;
    }
}
