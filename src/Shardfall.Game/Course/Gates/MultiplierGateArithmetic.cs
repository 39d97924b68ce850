namespace Shardfall.Game.Course;

/// <summary>
/// The sums a multiplier gate does on the quantity it is taken to. Each owner applies the kind its quantity
/// needs: whole numbers for the evolution value, floating point for health, impact resistance and glide time.
/// </summary>
public static class MultiplierGateArithmetic
{
    /// <summary>Adding and multiplying gates are the favourable ones (green, "NEW").</summary>
    public static bool IsFavourable(MultiplierGateCalculation calculation) =>
        calculation is MultiplierGateCalculation.Addition or MultiplierGateCalculation.Multiplication;

    /// <summary>
    /// The evolution value after a gate, clamped to [0, <paramref name="cap"/>] (0 when the cap itself is
    /// negative). Division truncates towards zero and a division by 0 gives 0. The sum is worked out in 64 bits
    /// so a large addition or product lands on the cap instead of wrapping round to a small or negative value.
    /// </summary>
    public static int Evolution(int current, int value, MultiplierGateCalculation calculation, int cap)
    {
        long result = calculation switch
        {
            MultiplierGateCalculation.Addition => (long)current + value,
            MultiplierGateCalculation.Subtraction => (long)current - value,
            MultiplierGateCalculation.Multiplication => (long)current * value,
            MultiplierGateCalculation.Division => value == 0 ? 0 : (long)current / value,
            _ => current,
        };
        if (result > cap) result = cap;
        if (result < 0) result = 0;
        return (int)result;
    }

    /// <summary>
    /// A floating-point gate on <paramref name="current"/> without any clamp. A result that is not a number
    /// (0 ÷ 0, or a value that was already broken) leaves the value as it was: a screen never shows "NaN" and
    /// an attempt never sits in a state that can neither go on nor end.
    /// </summary>
    public static float Apply(float current, float amount, MultiplierGateCalculation calculation)
    {
        float result = Raw(current, amount, calculation);
        return float.IsNaN(result) ? current : result;
    }

    /// <summary>True when the gate's sum on <paramref name="current"/> gives no number (0 ÷ 0, 0 × ∞).</summary>
    public static bool IsNotANumber(float current, float amount, MultiplierGateCalculation calculation) =>
        float.IsNaN(Raw(current, amount, calculation));

    private static float Raw(float current, float amount, MultiplierGateCalculation calculation) => calculation switch
    {
        MultiplierGateCalculation.Addition => current + amount,
        MultiplierGateCalculation.Subtraction => current - amount,
        MultiplierGateCalculation.Multiplication => current * amount,
        MultiplierGateCalculation.Division => current / amount,
        _ => current,
    };

    /// <summary>
    /// A floating-point gate clamped to [0, <paramref name="max"/>] (impact resistance, glide time): a division
    /// of a positive value by 0 is infinite and lands on the maximum; a negative maximum gives 0.
    /// </summary>
    public static float ApplyClamped(float current, float amount, MultiplierGateCalculation calculation, float max)
    {
        float result = Apply(current, amount, calculation);
        if (result > max) result = max;
        if (result < 0f) result = 0f;
        return result;
    }
}
