using Shardfall.App;

namespace Shardfall.App.Tests.App;

/// <summary>The bench's table says of each figure whether its budget is met, or by how much it is missed.</summary>
public class BenchTableTests
{
    public static TheoryData<double?, double, bool, string, string> Verdicts => new()
    {
        // A multiple of real time must reach its budget.
        { 320.0, 300, true, "320.0x", "met" },
        { 300.0, 300, true, "300.0x", "met" },
        { 155.0, 300, true, "155.0x", "missed by 145.0x" },
        // Milliseconds, bytes and ratios must stay within theirs.
        { 16.7, 16.7, false, "16.7x", "met" },
        { 20.5, 16.7, false, "20.5x", "missed by 3.8x" },
        { 0.0, 0, false, "0.0x", "met" },
        // A figure the run could not take is said so, never "met".
        { null, 300, true, "not measured", "-" },
        { -1.0, 0, false, "not measured", "-" },
        { double.NaN, 1.2, false, "not measured", "-" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void EachFigureReadsMetOrTheGapToItsBudget(double? value, double budget, bool atLeast, string measured, string verdict)
    {
        var table = new BenchTable();
        table.Add("figure", value, "x", budget, atLeast);
        string row = table.Render("title").Split('\n', StringSplitOptions.RemoveEmptyEntries)[2];
        var cells = row.Split("  ", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["figure", measured, (atLeast ? ">= " : "<= ") + budget.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "x", verdict], cells);
    }
}
