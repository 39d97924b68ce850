using Shardfall.Content.Loading;
using Shardfall.Content.Records;
using Shardfall.Game.Ui;

namespace Shardfall.Content.Stats;

/// <summary>
/// Reads and checks content/stats.json, the stat table of the upgrade panel: exactly one row per stat level
/// from 0 to <see cref="PlayerStatsController.c_MaxUpgrade"/>, every value a finite number not below 0, every
/// price a whole number of coins not below 0, prices and values never falling from one level to the next. Every problem is collected before giving up, each naming the
/// file and the JSON path ("content/stats.json: $.levels[3].health: expected a number not below 0, got -5").
/// </summary>
public static class StatsLoader
{
    public const string StatsFile = "stats.json";

    /// <summary>The number of rows the table holds: levels 0 to 25.</summary>
    public const int RowCount = PlayerStatsController.c_MaxUpgrade + 1;

    /// <summary>The stat table of <paramref name="contentDirectory"/>, row n being stat level n.</summary>
    /// <exception cref="ContentException">with every problem found, when the table cannot be used.</exception>
    public static List<PlayerStatsData> Load(string contentDirectory)
    {
        var file = ContentFile.In(contentDirectory, StatsFile);
        var errors = new List<string>();
        var table = file.ReadJson(ContentJsonContext.Default.StatsTableRecord, errors);
        var rows = new List<PlayerStatsData>(RowCount);
        if (table != null) Check(table, file.Checker(errors), rows);
        if (errors.Count > 0) throw new ContentException(errors);
        return rows;
    }

    /// <summary>Every problem of the stat table, or none (for a content check without starting).</summary>
    public static IReadOnlyList<string> Validate(string contentDirectory) => ContentFile.ErrorsOf(() => Load(contentDirectory));

    private static void Check(StatsTableRecord table, ContentChecker check, List<PlayerStatsData> rows)
    {
        if (table.Levels == null) { check.Missing("$.levels"); return; }
        if (table.Levels.Count != RowCount)
            check.Error("$.levels", $"expected {RowCount} rows (stat levels 0 to {PlayerStatsController.c_MaxUpgrade}), got {table.Levels.Count}");
        for (int i = 0; i < table.Levels.Count; i++)
        {
            string path = $"$.levels[{i}]";
            var r = table.Levels[i];
            if (r == null) { check.Error(path, "expected a row object"); continue; }
            // Row 0 holds the base values; nothing buys it, so its prices may be left out.
            bool priced = i > 0;
            rows.Add(new PlayerStatsData
            {
                CurrencyRequired_StartEvolution = Price(r.CurrencyRequired_StartEvolution, path + ".currencyRequired_StartEvolution", priced, check),
                StartEvolution = Value(r.StartEvolution, path + ".startEvolution", check),
                CurrencyRequired_Health = Price(r.CurrencyRequired_Health, path + ".currencyRequired_Health", priced, check),
                Health = Value(r.Health, path + ".health", check),
                CurrencyRequired_ImpactResistance = Price(r.CurrencyRequired_ImpactResistance, path + ".currencyRequired_ImpactResistance", priced, check),
                ImpactResistance = Value(r.ImpactResistance, path + ".impactResistance", check),
                CurrencyRequired_Damage = Price(r.CurrencyRequired_Damage, path + ".currencyRequired_Damage", priced, check),
                Damage = Value(r.Damage, path + ".damage", check),
            });
            if (i > 0 && table.Levels[i - 1] is { } below) Rising(below, r, i, check);
        }
    }

    /// <summary>
    /// Each level up costs at least as much as the one before it and never takes a stat value back: the card
    /// shows the value after the purchase as the better one.
    /// </summary>
    private static void Rising(StatRowRecord below, StatRowRecord row, int i, ContentChecker check)
    {
        string path = $"$.levels[{i}]";
        // Row 0's prices are never read, so prices compare from row 2 on.
        if (i > 1)
        {
            NotBelow(below.CurrencyRequired_StartEvolution, row.CurrencyRequired_StartEvolution, path + ".currencyRequired_StartEvolution", "price", check);
            NotBelow(below.CurrencyRequired_Health, row.CurrencyRequired_Health, path + ".currencyRequired_Health", "price", check);
            NotBelow(below.CurrencyRequired_ImpactResistance, row.CurrencyRequired_ImpactResistance, path + ".currencyRequired_ImpactResistance", "price", check);
            NotBelow(below.CurrencyRequired_Damage, row.CurrencyRequired_Damage, path + ".currencyRequired_Damage", "price", check);
        }
        NotBelow(below.StartEvolution, row.StartEvolution, path + ".startEvolution", "value", check);
        NotBelow(below.Health, row.Health, path + ".health", "value", check);
        NotBelow(below.ImpactResistance, row.ImpactResistance, path + ".impactResistance", "value", check);
        NotBelow(below.Damage, row.Damage, path + ".damage", "value", check);
    }

    private static void NotBelow(double? below, double? value, string path, string what, ContentChecker check)
    {
        // A number already refused on its own (negative, not finite) is not compared again.
        if (below is { } b && value is { } v && double.IsFinite(b) && double.IsFinite(v) && b >= 0 && v >= 0 && v < b)
            check.Error(path, $"expected a {what} of at least the row before's ({b}), got {v}");
    }

    private static float Value(double? value, string path, ContentChecker check)
    {
        if (value is not { } v) { check.Missing(path); return 0f; }
        if (!double.IsFinite(v) || Math.Abs(v) > float.MaxValue) { check.Error(path, $"expected a finite number, got {v}"); return 0f; }
        if (v < 0) { check.Error(path, $"expected a number not below 0, got {v}"); return 0f; }
        return (float)v;
    }

    private static int Price(double? value, string path, bool required, ContentChecker check)
    {
        if (value is not { } v)
        {
            if (required) check.Missing(path);
            return 0;
        }
        if (!double.IsFinite(v) || v != Math.Floor(v) || v > int.MaxValue || v < int.MinValue)
        {
            check.Error(path, $"expected a whole number of coins, got {v}");
            return 0;
        }
        if (v < 0) { check.Error(path, $"expected a price not below 0, got {v}"); return 0; }
        return (int)v;
    }
}
