namespace Shardfall.Editor.Model;

/// <summary>
/// The numbers the content check lets a field take: from <see cref="Min"/> to <see cref="Max"/>, the low end
/// itself refused when <see cref="MinOpen"/> ("a positive number").
/// </summary>
public readonly record struct FieldRange(double Min, double Max, bool MinOpen = false)
{
    public bool Contains(double value) => (MinOpen ? value > Min : value >= Min) && value <= Max;
}
