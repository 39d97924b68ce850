using System.Globalization;
using System.Text;

namespace Shardfall.App;

/// <summary>
/// The figures of a <c>--bench</c> run as a table a person reads: each figure, what was measured, its budget, and
/// "met" or by how much it was missed. Written to standard error; the JSON line on standard output carries the
/// same numbers for scripts.
/// </summary>
public sealed class BenchTable
{
    private readonly List<(string Figure, string Value, string Budget, string Verdict)> _rows = new();

    /// <summary>Rows so far.</summary>
    public int Count => _rows.Count;

    /// <summary>
    /// A figure with a budget: <paramref name="atLeast"/> true when the figure must reach the budget (a multiple of
    /// real time), false when it must stay within it (milliseconds, bytes, a ratio). A negative or missing value
    /// (the run could not measure it) reads "not measured".
    /// </summary>
    public void Add(string figure, double? value, string unit, double budget, bool atLeast, string format = "0.0")
    {
        string budgetText = (atLeast ? ">= " : "<= ") + Number(budget, format) + unit;
        if (value is not { } v || double.IsNaN(v) || v < 0)
        {
            _rows.Add((figure, "not measured", budgetText, "-"));
            return;
        }
        bool met = atLeast ? v >= budget : v <= budget;
        string verdict = met ? "met" : "missed by " + Number(Math.Abs(v - budget), format) + unit;
        _rows.Add((figure, Number(v, format) + unit, budgetText, verdict));
    }

    /// <summary>A figure shown for its context, with no budget of its own.</summary>
    public void Note(string figure, string value) => _rows.Add((figure, value, "", ""));

    /// <summary>The table as fixed-width text, one figure a line, headed by <paramref name="title"/>.</summary>
    public string Render(string title)
    {
        int f = Math.Max(6, _rows.Count == 0 ? 0 : _rows.Max(r => r.Figure.Length));
        int v = Math.Max(8, _rows.Count == 0 ? 0 : _rows.Max(r => r.Value.Length));
        int b = Math.Max(6, _rows.Count == 0 ? 0 : _rows.Max(r => r.Budget.Length));
        var text = new StringBuilder();
        text.AppendLine(title);
        text.AppendLine($"  {"figure".PadRight(f)}  {"measured".PadRight(v)}  {"budget".PadRight(b)}  verdict");
        foreach (var r in _rows)
            text.AppendLine($"  {r.Figure.PadRight(f)}  {r.Value.PadRight(v)}  {r.Budget.PadRight(b)}  {r.Verdict}".TrimEnd());
        return text.ToString();
    }

    private static string Number(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
