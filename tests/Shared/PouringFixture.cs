using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;
using Shardfall.Game.Rewards;
using Shardfall.Game.Tests.Fragile;

namespace Shardfall.Game.Tests.Pouring;

/// <summary>
/// A player with its items and the pouring mechanic, on a floor, with a pouring stage ahead. The verdict label
/// starts with a mark of its own, so a count that leaves the text alone can be told apart.
/// </summary>
internal sealed class PouringFixture
{
    public const string UntouchedVerdict = "(untouched)";
    public const float StageZ = 5f;

    public FragileFixture Fragile { get; }
    public Player Player => Fragile.Player;
    public PlayerPouringMechanic Mechanic { get; }
    public PouringStage Stage { get; }
    public TextLabel Verdict => Mechanic.pouringStageResultFeedback_text!;
    public TextLabel Count => Mechanic.filledContainersCount_text!;

    public PouringFixture(float[] capacities, float liquid = 300f, LevelType level = LevelType.Regular, float speed = 2f)
    {
        var floor = new GameObject("Floor") { Tag = TagsAndLayers.s_Ground_Tag };
        floor.Transform.Position = new Vector3(0f, -0.5f, 20f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 60f);

        Fragile = new FragileFixture(FragileFixture.ThreeTiers(), level: level);
        Player.Transform.Position = new Vector3(0.8f, 0.4f, 2f);
        var canvas = UiFactory.Canvas();
        Mechanic = PouringStageSetup.EquipPlayer(Fragile.Go, canvas);
        Mechanic.pouringMovementSpeed = speed;
        Verdict.Text = UntouchedVerdict;
        Stage = PouringStageSetup.Build(new GameObject("Course").Transform, new Vector3(0f, 0f, StageZ), capacities);

        var item = Fragile.Evolution.Current_FragileItem;
        if (level == LevelType.Regular && item != null)
            item.Current_LiquidContained = item.poured_LiquidContained = liquid;
    }

    /// <summary>What the dispatcher does when the player rolls into the stage's volume.</summary>
    public void Enter()
    {
        Player.ChangeGameplayState(PlayerGameplayState.PouringStage);
        Mechanic.SetPouringStage(Stage);
    }

    public static float[] Row(int count, float capacity = 100f)
    {
        var row = new float[count];
        Array.Fill(row, capacity);
        return row;
    }
}

/// <summary>
/// Stands in for the player's contact dispatcher on the one rule the stage needs: rolling into a volume
/// tagged "PouringStage" starts the stage and hands it to the mechanic.
/// </summary>
internal sealed class PouringStageEntry : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(TagsAndLayers.s_PouringStage_Tag)) return;
        var stage = other.GetComponent<PouringStage>();
        if (stage == null) return;
        GetComponent<Player>()!.ChangeGameplayState(PlayerGameplayState.PouringStage);
        GetComponent<PlayerPouringMechanic>()!.SetPouringStage(stage);
    }
}
