using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Rewards;

namespace Shardfall.Game.Fragile;

// The pouring stage: the player hands its item over to the pouring mechanic.
public sealed partial class PlayerImpact
{
    [NonCloned] private PlayerPouringMechanic? playerPouringMechanic_ref;

    /// <summary>The pouring mechanic on this object.</summary>
    public PlayerPouringMechanic? PlayerPouringMechanic => playerPouringMechanic_ref ??= GetComponent<PlayerPouringMechanic>();

    partial void OnCreatePieces() => playerPouringMechanic_ref = GetComponent<PlayerPouringMechanic>();

    partial void OnPouringStageRule(GameObject volume)
    {
        var stage = volume.GetComponent<PouringStage>();
        if (stage == null) return;
        Player?.ChangeGameplayState(PlayerGameplayState.PouringStage);
        PlayerPouringMechanic?.SetPouringStage(stage);
    }
}
