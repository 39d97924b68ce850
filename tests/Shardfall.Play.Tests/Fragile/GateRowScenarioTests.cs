using Shardfall.Content;
using Shardfall.Content.Ladder;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Tests.Support;
using Calc = Shardfall.Game.Course.MultiplierGateCalculation;
using T = Shardfall.Game.Course.MultiplierGateType;

namespace Shardfall.Game.Tests.Fragile;

/// <summary>
/// A row of gates and hits taken with the shipped ladder, through the calls the contact code makes; after each
/// one the evolution value, the player's health and the tier carried must match the table.
/// </summary>
public sealed class GateRowScenarioTests : GameTest
{
    /// <summary>Kind (a gate type, or none for a hit of that much damage), operation, value, then evolution, health, tier.</summary>
    private static readonly (T Type, Calc Calc, float Value, int Evolution, float Health, int Tier)[] Row =
    [
        (T.Evolution, Calc.Addition, 8f, 8, 30f, 0),
        (T.Evolution, Calc.Multiplication, 4f, 32, 30f, 2),      // past the tumbler straight to the pot
        (T.Health, Calc.Addition, 15f, 32, 45f, 2),
        (T.Evolution, Calc.Subtraction, 5f, 27, 45f, 1),
        (T.Health, Calc.Multiplication, 3f, 27, 60f, 1),          // the maximum
        (T.Evolution, Calc.Division, 2f, 13, 60f, 1),
        (T.none, Calc.none, 30f, 0, 60f, 0),                     // the tumbler breaks: down to the shot glass
        (T.Health, Calc.Division, 4f, 0, 15f, 0),
        (T.Evolution, Calc.Multiplication, 7f, 0, 15f, 0),
        (T.Evolution, Calc.Addition, 2.5f, 2, 15f, 0),            // halves go to the even neighbour
        (T.Health, Calc.Subtraction, 5f, 2, 10f, 0),
        (T.Evolution, Calc.Addition, 600f, 499, 10f, 5),          // the saved cap
        (T.Evolution, Calc.Division, 0f, 0, 10f, 0),
        (T.Health, Calc.Division, 0f, 0, 60f, 0),
        (T.none, Calc.none, 5f, 0, 60f, 0),
    ];

    [Fact]
    public void ARowOfGatesAndHitsMovesEvolutionHealthAndTierAsTheTableSays()
    {
        var ladder = LadderLoader.Load(ContentPaths.Find());
        var f = new FragileFixture(ladder, cap: 499, upgradedHealth: 30f, startHealth: 30f, maxHealth: 60f);
        for (int i = 0; i < Row.Length; i++)
        {
            var (type, calc, value, evolution, health, tier) = Row[i];
            switch (type)
            {
                case T.Evolution: f.Evolution.EvolveAndDevolve_OnGate((int)MathF.Round(value, MidpointRounding.ToEven), calc); break;
                case T.Health: f.Health.Health_OnGate(value, calc); break;
                default: f.Evolution.OnTakingDamage(value); break;
            }
            Host.Run(20);
            Assert.True(evolution == f.Evolution.Current_EvolutionVaule, $"step {i}: evolution {f.Evolution.Current_EvolutionVaule}, expected {evolution}");
            Assert.True(health == f.Health.CurrentHealth, $"step {i}: health {f.Health.CurrentHealth}, expected {health}");
            Assert.True(tier == f.Tier, $"step {i}: tier {f.Tier}, expected {tier}");
            Assert.Equal(tier.ToString(), f.ActiveTiers());
        }
        Assert.Equal(PlayerGameplayState.Gameplay, f.Player.GameplayState);

        // The last hits break the shot glass: the lowest tier, so the attempt is over.
        f.Evolution.OnTakingDamage(25f);
        Assert.Equal(PlayerState.BrokenCompletely, f.Player.State);
        Assert.Equal(PlayerGameplayState.LevelFailed, f.Player.GameplayState);
        Assert.Equal("", f.ActiveTiers());
    }
}
