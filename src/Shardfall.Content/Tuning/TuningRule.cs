using Shardfall.Content.Loading;

namespace Shardfall.Content.Tuning;

/// <summary>
/// What a tuning number may be, with the reason its error gives: any number the game can count, a positive
/// amount, 0 or more, or a range of its own ("degrees from 0 to 90").
/// </summary>
internal sealed class TuningRule
{
    private readonly Action<ContentChecker, float?, string, bool> _check;

    private TuningRule(Action<ContentChecker, float?, string, bool> check) => _check = check;

    /// <summary>A finite number within <see cref="ContentChecker.MaxNumber"/> either side of 0.</summary>
    public static readonly TuningRule Number = new((check, value, path, required) => check.Number(value, path, required));

    /// <summary>A positive amount up to <see cref="ContentChecker.MaxExtent"/> (a speed, a height, a time).</summary>
    public static readonly TuningRule Positive = new((check, value, path, required) => check.Positive(value, path, required));

    /// <summary>A number of 0 or more (a time, a distance, a multiplier).</summary>
    public static readonly TuningRule NotNegative = new((check, value, path, required) => check.NotNegative(value, path, required));

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>; <paramref name="what"/> names it ("degrees").</summary>
    public static TuningRule Range(float min, float max, string what = "a number") =>
        new((check, value, path, required) => check.Range(value, path, min, max, required, what));

    /// <summary>A number of 0 or more whose error says what it is: <paramref name="expected"/> ("the course half-width (0 or more)").</summary>
    public static TuningRule NotBelowZero(string expected) => new((check, value, path, required) =>
    {
        if (check.Number(value, path, required) && value is < 0f) check.Error(path, $"expected {expected}, got {value}");
    });

    /// <summary>
    /// This rule, and besides whatever it reports, <paramref name="expected"/> for a value <paramref name="wrong"/>
    /// refuses ("0 or more (thousandths of the drive per step)").
    /// </summary>
    public TuningRule Also(Func<float, bool> wrong, string expected) => new((check, value, path, required) =>
    {
        _check(check, value, path, required);
        if (value is { } v && wrong(v)) check.Error(path, $"expected {expected}, got {v}");
    });

    /// <summary>Reports what is wrong with <paramref name="value"/> (null: left out) at <paramref name="path"/>.</summary>
    public void Check(ContentChecker check, float? value, string path, bool required) => _check(check, value, path, required);
}
