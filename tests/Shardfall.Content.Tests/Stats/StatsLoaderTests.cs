/*
 * Covers the loading of stats.json, a table with one row per stat level. One test reads the
 * shipped table and checks that prices and values rise; the others use text generated by
 * TableText, which joins rows made by Row and can spoil a single one of them. StatsFolder writes
 * that text to a temporary folder for StatsLoader to read. Load throws a ContentException carrying
 * the errors, while Validate returns them as a list.
 */
using System.Text;
using Shardfall.Content;
using Shardfall.Content.Stats;

namespace Shardfall.Game.Tests.Stats;

public sealed class StatsLoaderTests
{
    /// <summary>
    /// The loop starts at 2, so the first pair compared is rows 1 and 2 and the last is 24 and 25;
    /// row 0 is left out. Rises must be strict, so two equal neighbours fail.
    /// </summary>
    [Fact]
    public void TheShippedTableHasARowPerLevelWithRisingPricesAndValues()
    {
        var table = StatsLoader.Load(ContentPaths.Find());
        Assert.Equal(26, table.Count);
        for (int n = 2; n < table.Count; n++)
        {
            var (a, b) = (table[n - 1], table[n]);
            Assert.True(b.CurrencyRequired_StartEvolution > a.CurrencyRequired_StartEvolution && b.StartEvolution > a.StartEvolution, $"row {n}");
            Assert.True(b.CurrencyRequired_Health > a.CurrencyRequired_Health && b.Health > a.Health, $"row {n}");
            Assert.True(b.CurrencyRequired_ImpactResistance > a.CurrencyRequired_ImpactResistance && b.ImpactResistance > a.ImpactResistance, $"row {n}");
            Assert.True(b.CurrencyRequired_Damage > a.CurrencyRequired_Damage && b.Damage > a.Damage, $"row {n}");
        }
        // Row 1 has a health price above zero, and the loop has shown that later prices are
        // higher, so no health upgrade from row 1 on is free.
        Assert.True(table[1].CurrencyRequired_Health > 0);
    }

    /// <summary>
    /// Builds a valid row from its index: prices are 10 * n, health is 30 + n and the other values
    /// are n. Row 3 thus has prices of 30 and a health of 33. Text to be replaced must match these
    /// computed numbers exactly, otherwise the row stays valid. The opening quote and the letter
    /// case keep "damage" from matching inside "currencyRequired_Damage".
    /// </summary>
    private static string Row(int n, string? replace = null, string? with = null)
    {
        var row = $$"""{ "currencyRequired_StartEvolution": {{10 * n}}, "startEvolution": {{n}}, "currencyRequired_Health": {{10 * n}}, "health": {{30 + n}}, "currencyRequired_ImpactResistance": {{10 * n}}, "impactResistance": {{n}}, "currencyRequired_Damage": {{10 * n}}, "damage": {{n}} }""";
        return replace == null ? row : row.Replace(replace, with);
    }

    private static string TableText(int rows, int brokenRow = -1, string? replace = null, string? with = null)
    {
        var sb = new StringBuilder("{ \"levels\": [\n");
        // The last row gets no comma, which keeps the JSON well formed for whatever number of rows
        // is asked for.
        for (int n = 0; n < rows; n++) sb.Append(n == brokenRow ? Row(n, replace, with) : Row(n)).Append(n < rows - 1 ? ",\n" : "\n");
        return sb.Append("] }").ToString();
    }

    /// <summary>(file text, an error that must be among those reported).</summary>
    public static TheoryData<string, string> BrokenTables => new()
    {
        { TableText(25), "content/stats.json: $.levels: expected 26 rows (stat levels 0 to 25), got 25" },
        { TableText(27), "content/stats.json: $.levels: expected 26 rows (stat levels 0 to 25), got 27" },
        { TableText(26, 3, "\"health\": 33", "\"health\": -5"), "content/stats.json: $.levels[3].health: expected a number not below 0, got -5" },
        { TableText(26, 4, "\"damage\": 4", "\"damage\": 1e300"), "content/stats.json: $.levels[4].damage: expected a finite number, got 1E+300" },
        { TableText(26, 7, "\"currencyRequired_Damage\": 70", "\"currencyRequired_Damage\": -1"),
            "content/stats.json: $.levels[7].currencyRequired_Damage: expected a price not below 0, got -1" },
        { TableText(26, 8, "\"currencyRequired_Health\": 80", "\"currencyRequired_Health\": 80.5"),
            "content/stats.json: $.levels[8].currencyRequired_Health: expected a whole number of coins, got 80.5" },
        { TableText(26, 9, "\"impactResistance\": 9, ", ""), "content/stats.json: $.levels[9].impactResistance: missing required field 'impactResistance'" },
        { TableText(26, 2, "\"damage\": 2", "\"damage\": \"two\""), "content/stats.json: line 4, position " },
        { TableText(26, 5, "\"damage\": 5", "\"damage\": 5, \"speed\": 1"), "content/stats.json: line 7, position " },
        { "{ \"rows\": [] }", "content/stats.json: " },
        { "{ }", "content/stats.json: $.levels: missing required field 'levels'" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableIsRefusedWithTheFileAndThePath(string text, string expected)
    {
        using var temp = new StatsFolder(text);
        var e = Assert.Throws<ContentException>(() => StatsLoader.Load(temp.Directory));
        // Compares only the beginning, because some expected texts stop before the column number
        // or right after the file name. Other errors may be reported alongside.
        Assert.Contains(e.Errors, m => m.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Complements the theory above, which checks how these messages begin: here the same two
    /// broken tables must give a single error, and its ending must name the field and the problem.
    /// </summary>
    [Fact]
    public void AWrongFieldNamesItsPathAndTheProblem()
    {
        using var temp = new StatsFolder(TableText(26, 2, "\"damage\": 2", "\"damage\": \"two\""));
        var e = Assert.Throws<ContentException>(() => StatsLoader.Load(temp.Directory));
        Assert.EndsWith("$.levels[2].damage: expected a number", Assert.Single(e.Errors));

        using var unknown = new StatsFolder(TableText(26, 5, "\"damage\": 5", "\"damage\": 5, \"speed\": 1"));
        e = Assert.Throws<ContentException>(() => StatsLoader.Load(unknown.Directory));
        Assert.EndsWith("unknown field 'speed'", Assert.Single(e.Errors));
    }

    [Fact]
    public void RowZeroMayLeaveOutItsPricesAndAMissingFileIsNamed()
    {
        // The search text includes the comma and space after the price, so the row remains valid
        // JSON. Row 0 then loads with its health of 30 + 0 = 30.
        using var temp = new StatsFolder(TableText(26, 0, "\"currencyRequired_Health\": 0, ", ""));
        Assert.Equal(30f, StatsLoader.Load(temp.Directory)[0].Health);

        // Only the file goes; the folder stays, and Dispose still removes it at the end of the
        // test.
        temp.Delete();
        Assert.Equal(["content/stats.json: file not found"], StatsLoader.Validate(temp.Directory));
    }

    /// <summary>
    /// Owns one temporary folder with a stats file in it. The Guid keeps parallel or repeated runs
    /// apart, and the field initializer sets _root before the constructor body builds Directory
    /// from it.
    /// </summary>
    private sealed class StatsFolder : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "shardfall-stats-" + Guid.NewGuid().ToString("N"));

        public StatsFolder(string text)
        {
            Directory = Path.Combine(_root, "content");
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllText(Path.Combine(Directory, StatsLoader.StatsFile), text);
        }

        public string Directory { get; }

        public void Delete() => File.Delete(Path.Combine(Directory, StatsLoader.StatsFile));

        public void Dispose()
        {
            // Failure to delete the folder with an IOException is ignored, so cleaning up does not
            // decide the outcome of a test.
            try { System.IO.Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
        }
    }
}
