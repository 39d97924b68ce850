namespace Shardfall.Game.Course;

/// <summary>
/// The operation of a multiplier gate. <see cref="Addition"/> and <see cref="Multiplication"/> are the
/// favourable ones, <see cref="Subtraction"/> and <see cref="Division"/> the unfavourable ones.
/// </summary>
public enum MultiplierGateCalculation
{
    none = 0,
    Addition = 1,
    Subtraction = 2,
    Multiplication = 3,
    Division = 4,
}
