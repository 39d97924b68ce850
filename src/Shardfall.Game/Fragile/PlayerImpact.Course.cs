using System.Numerics;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;

namespace Shardfall.Game.Fragile;

// The course's obstacles, pillows, trampolines and decision gates.
public sealed partial class PlayerImpact
{
    /// <summary>Recoil off a pole or a wall, as an impulse back up the course.</summary>
    public const float ObstacleRecoil = 10f;
    /// <summary>A landing on a pillow counts from this close to its middle.</summary>
    public const float PillowCentreDistance = 2.5f;
    /// <summary>A contact is from above when its normal is at least this close to straight up.</summary>
    public const float FromAbove = 0.7f;
    /// <summary>The throw of a trampoline: up and on down the course.</summary>
    public static readonly Vector3 TrampolineImpulse = new(0f, 75f, 75f);

    partial void OnObstacleContactRule(Collision collision, GameObject touched)
    {
        var obstacle = touched.GetComponentInParent<Obstacle>();
        if (obstacle == null) return;
        switch (obstacle.Type)
        {
            case ObstacleType.ParkingPoles:
            case ObstacleType.BrickWall:
                // A pole or a wall only hurts when run into; brushing its side or being caught from behind does not.
                if (!IsHeadOn(collision)) return;
                ApplyImpactDamage(collision);
                StartRoutine(OnObstacleImpacted());
                Player?.Rb?.AddForce(new Vector3(0f, 0f, -ObstacleRecoil), ForceMode.Impulse);
                break;
            case ObstacleType.FlowerPot:
            {
                var pot = touched.GetComponent<PotFracture>();
                if (pot == null || !IsHeadOn(collision)) return;
                // The bolt shatters a pot without a scratch on the item; the pot goes either way.
                if (!IsBoltActive)
                {
                    ApplyImpactDamage(collision);
                    StartRoutine(OnObstacleImpacted_Pot());
                }
                pot.SpawnFracture(touched.Transform.Position, touched.Transform.Rotation);
                obstacle.DisableCollider();
                obstacle.GameObject.SetActive(false);
                break;
            }
            case ObstacleType.Hammer:
                // A swinging hammer hurts from any side, bolt or not, and only once.
                ApplyImpactDamage(collision);
                StartRoutine(OnObstacleImpacted_Hammer());
                obstacle.DisableCollider();
                break;
        }
    }

    partial void OnPillowContactRule(Collision collision, GameObject touched)
    {
        var pillow = touched.GetComponent<Pillow>();
        if (pillow == null || pillow.IsUsed || collision.ContactCount == 0) return;
        if (Vector3.Dot(collision.GetContact(0).Normal, MathEx.Up) <= FromAbove) return;
        float distance = Vector3.Distance(Transform.Position, collision.Collider.Bounds.Center);
        Log.Info($"pillow landing {distance:0.00} m from its middle");
        if (distance >= PillowCentreDistance) return;
        var landing = _nextPillowLanding ?? OnPillowImpacted();
        _nextPillowLanding = null;
        StartRoutine(landing);
        SetVelocityZero();
        pillow.CompressPillow();
    }

    partial void OnTrampolineContactRule(GameObject touched)
    {
        var trampoline = touched.GetComponent<Trampoline>();
        var player = Player;
        if (trampoline == null || player == null || trampoline.IsTriggered || player.GroundType != PlayerGroundType.Trampoline) return;
        player.ChangeState(PlayerState.Jumping);
        SetVelocityZero();
        player.Rb?.AddForce(TrampolineImpulse, ForceMode.Impulse);
        trampoline.SetTriggered();
    }

    partial void OnDecisionGateRule(GameObject volume)
    {
        var gate = volume.GetComponent<DecisionGate>();
        if (gate == null) return;
        canInteractWithGate = false;
        // With no item carried (a bonus level's piggy bank) there is nothing to refill or heal, but the player
        // is halted and let go all the same, so it is never left standing frozen at the gate.
        var item = FragileEvolution?.Current_FragileItem;
        switch (gate.Type)
        {
            case DecisionGateType.Refill:
                refill_FB?.Play();
                gate.DisabelCollider();
                SetKinematic(true);
                item?.Refill();
                StartRoutine(DelayEnableIsKinamatic());
                break;
            case DecisionGateType.Heal:
                heal_FB?.Play();
                gate.DisabelCollider();
                SetKinematic(true);
                item?.Heal();
                StartRoutine(DelayEnableIsKinamatic());
                break;
        }
    }

    partial void OnObstacleTriggerRule(GameObject volume) => volume.GetComponent<ObstacleTrigger>()?.Trigger();
}
