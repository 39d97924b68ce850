using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Tuning;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Game.Tests.Movement;

/// <summary>
/// The player's object as the game scene builds it (a round body, its input, the rolling movement and the hub),
/// tuned from the shipped content, plus a probe that reads the body after the controller in every physics step.
/// </summary>
internal sealed class MovementRig
{
    public const float Radius = 0.45f;

    private static readonly Lazy<GameTuning> s_tuning = new(() => TuningLoader.Load(ContentPaths.Find()));

    public MovementRig(Vector3 position)
    {
        Object = new GameObject("Player");
        Object.Transform.Position = position;
        Object.AddComponent<SphereCollider>().Radius = Radius;
        Body = Object.AddComponent<Rigidbody>();
        Body.Mass = 1f;
        Body.IsKinematic = true;
        Input = Object.AddComponent<PlayerInput>();
        Controller = Object.AddComponent<PlayerMovementController7>();
        s_tuning.Value.Movement!.ApplyTo(Controller);
        Probe = Object.AddComponent<StepProbe>();
        Hub = Object.AddComponent<Player>();
    }

    public static GameTuning Tuning => s_tuning.Value;

    public GameObject Object { get; }
    public Rigidbody Body { get; }
    public PlayerInput Input { get; }
    public PlayerMovementController7 Controller { get; }
    public StepProbe Probe { get; }
    public Player Hub { get; }

    /// <summary>Rolling in play: the body is dynamic and the hub in <see cref="PlayerState.Movement"/>.</summary>
    public void StartRolling()
    {
        Hub.ChangeState(PlayerState.Movement);
        Hub.ChangeGameplayState(PlayerGameplayState.Gameplay);
    }

    /// <summary>A flat ground box on the ground layer with its top at y = 0.</summary>
    public static GameObject Floor(string tag = TagsAndLayers.s_Ground_Tag)
    {
        var floor = new GameObject("Floor") { Tag = tag, Layer = Layers.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 400f);
        return floor;
    }
}

/// <summary>Runs after the movement controller in each physics step and keeps what the body looked like then.</summary>
internal sealed class StepProbe : Component
{
    public Vector3 Velocity;
    public int Steps;

    protected override void OnFixedStep()
    {
        Velocity = GetComponent<Rigidbody>()!.Velocity;
        Steps++;
    }
}
