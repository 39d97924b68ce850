/*
 * Turns the trigger volumes the player enters into game effects, choosing the rule by the volume's
 * tag. OnTriggerEnter handles the finish, the boost tile and the void itself, OnMultiplierGate
 * applies a gate's sum, and the remaining tags go to partial methods. Both gate kinds are refused
 * while canInteractWithGate is false; OnFrame sets it again once more than gateInteractionInterval
 * seconds have added up.
 */
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;

namespace Shardfall.Game.Fragile;

// Trigger volumes: gates, the finish, the boost tile and the void, each looked at in turn.
public sealed partial class PlayerImpact
{
    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.GameObject;
        var player = Player;
        if (player == null) return;

        if (volume.CompareTag(TagsAndLayers.s_MultiplierGate_Tag) && canInteractWithGate) OnMultiplierGate(volume);
        if (volume.CompareTag(TagsAndLayers.s_DecisionGate_Tag) && canInteractWithGate) OnDecisionGateRule(volume);
        if (volume.CompareTag(TagsAndLayers.s_Collectable_Tag)) OnCollectableRule(volume);
        if (volume.CompareTag(TagsAndLayers.s_Finish_Tag))
        {
            // A regular level goes on into LevelEnd, where stairs run at TimeScaleLevelEndStairs,
            // while a bonus level completes at once. Other level types pass the finish unchanged.
            if (player.Current_LevelType == LevelType.Regular) player.ChangeGameplayState(PlayerGameplayState.LevelEnd);
            else if (player.Current_LevelType == LevelType.Bonus) player.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
        }
        if (volume.CompareTag(TagsAndLayers.s_BoostTile_Tag)) player.ChangeStateMovement(PlayerMovementState.Boost);
        if (volume.CompareTag(TagsAndLayers.s_PouringStage_Tag)) OnPouringStageRule(volume);
        if (volume.CompareTag(TagsAndLayers.s_MoneySafe_Tag)) OnMoneySafeRule(volume);
        if (volume.CompareTag(TagsAndLayers.s_FallDeathCollider_Tag))
        {
            // The cameras stop following at once, so the item is seen dropping out of the picture.
            var cameras = FindCameraSwitcher();
            cameras?.SetTarget_Movement(null);
            cameras?.SetTarget_StairsLevelEnd(null);
            // The body is made kinematic and the level failed only after a one-second wait, so the
            // item keeps falling meanwhile.
            StartRoutine(OnFallDeath());
        }
        if (volume.CompareTag(TagsAndLayers.s_ObstacleTrigger_Tag)) OnObstacleTriggerRule(volume);
    }

    partial void OnDecisionGateRule(GameObject volume);
    partial void OnCollectableRule(GameObject volume);
    partial void OnPouringStageRule(GameObject volume);
    partial void OnMoneySafeRule(GameObject volume);
    partial void OnObstacleTriggerRule(GameObject volume);

    private void OnMultiplierGate(GameObject volume)
    {
        var gate = volume.GetComponent<MultiplierGate>();
        // Leaving here, before the flag is cleared, means a tagged volume without the component
        // costs no cool-down.
        if (gate == null) return;
        // One gate per cool-down: a second gate entered too soon is passed through and stays open.
        canInteractWithGate = false;
        gate.DisabelCollider();
        gate.CloseGate();
        gate.PlayPassed();
        var calculation = gate.Calculation;
        switch (gate.Type)
        {
            case MultiplierGateType.Health:
                Player?.PlayerHealth_ref?.Health_OnGate(gate.GateValue, calculation);
                // The operation alone picks the effect, not the gate's value or the resulting
                // health.
                Play(healthGain_positive_FB, healthGain_negative_FB, calculation);
                break;
            case MultiplierGateType.ImpactResistance:
                // Resistance divides later impact damage: mass 1 at approach 5 deals 5 at
                // resistance 1, but ceiling(2.5) = 3 at resistance 2.
                ImpactResistance_OnGate(gate.GateValue, calculation);
                Play(impactResistance_positive_FB, impactResistance_negative_FB, calculation);
                break;
            case MultiplierGateType.ParachuteTime:
                Player?.PlayerGlide_ref?.GlidingTime_OnGate(gate.GateValue, calculation);
                Play(glideTimeGain_positive_FB, glideTimeGain_negative_FB, calculation);
                break;
            case MultiplierGateType.Evolution:
                // The ladder counts in whole numbers, so 2.5 becomes 2 and 3.5 becomes 4.
                FragileEvolution?.EvolveAndDevolve_OnGate(EvolutionGateValue(gate.GateValue), calculation);
                break;
        }
    }
}
