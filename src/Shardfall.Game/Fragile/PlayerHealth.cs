using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;

namespace Shardfall.Game.Fragile;

/// <summary>
/// The player's own health, apart from the carried item's: only health gates change it, and a gate that takes
/// it to zero ends the attempt the way the last item breaking does. Set once when the player is made, so it
/// carries over from one attempt to the next.
/// </summary>
public sealed class PlayerHealth : Component
{
    public float MaxHealth = 100f;
    public float StartHealth = 100f;
    public Player? player_ref;

    public float CurrentHealth { get; private set; }

    protected override void OnCreate()
    {
        CurrentHealth = StartHealth;
        player_ref = GetComponent<Player>();
    }

    /// <summary>
    /// A health gate: the sum in floating point, clamped from above only. 0 ÷ 0 is not a number: the gate then
    /// does nothing at all (the health stays, the attempt goes on). A positive health divided by 0 is infinite
    /// and lands on <see cref="MaxHealth"/>.
    /// </summary>
    public void Health_OnGate(float amount, MultiplierGateCalculation calculation)
    {
        if (MultiplierGateArithmetic.IsNotANumber(CurrentHealth, amount, calculation)) return;
        float health = MultiplierGateArithmetic.Apply(CurrentHealth, amount, calculation);
        if (health > MaxHealth) health = MaxHealth;
        CurrentHealth = health;
        if (CurrentHealth > 0f) return;

        CurrentHealth = 0f;
        player_ref ??= GetComponent<Player>();
        if (player_ref == null) return;
        player_ref.ChangeState(PlayerState.BrokenCompletely);
        if (player_ref.GameplayState == PlayerGameplayState.Gameplay) player_ref.ChangeGameplayState(PlayerGameplayState.LevelFailed);
        else if (player_ref.GameplayState == PlayerGameplayState.LevelEnd) player_ref.ChangeGameplayState(PlayerGameplayState.LevelCompleted);
    }
}
