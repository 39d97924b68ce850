/*
 * Turns ladder.json into the game's Ladder in two steps: the JSON is read into records with
 * nullable fields, then Check walks the tiers and the optional piggy bank and builds items from
 * them. The steps share one error list and mostly carry on after a problem, so a single run can
 * report many. Load throws when that list is not empty, while Validate runs the same path and
 * returns the list instead. CheckItem judges an item by whether the list grew, so a helper that
 * refuses a value must also report it there.
 */
using System.Globalization;
using System.Numerics;
using Shardfall.Content.Loading;
using Shardfall.Content.Records;
using Shardfall.Game.Fragile;

namespace Shardfall.Content.Ladder;

/// <summary>
/// Reads and checks content/ladder.json. Every problem is collected, each naming the file, the JSON path and
/// what was expected, before the ladder is refused.
/// </summary>
public static class LadderLoader
{
    public const string LadderFile = "ladder.json";
    private const int MaxSectors = 24;
    private const int MaxBands = 6;

    /// <summary>Loads the ladder of <paramref name="contentDirectory"/> (the folder holding levels.json).</summary>
    /// <exception cref="ContentException">with every problem found.</exception>
    public static Game.Fragile.Ladder Load(string contentDirectory)
    {
        var file = ContentFile.In(contentDirectory, LadderFile);
        var errors = new List<string>();
        var record = file.ReadJson(ContentJsonContext.Default.LadderRecord, errors);
        // ReadJson has already added the reason to the list when it returns null.
        if (record == null) throw new ContentException(errors);
        var ladder = Check(record, file.Checker(errors), errors);
        // Check returns a ladder even after errors, with refused tiers left out, so this test must
        // come before the result is handed on.
        if (errors.Count > 0) throw new ContentException(errors);
        return ladder;
    }

    /// <summary>Every problem of the ladder of <paramref name="contentDirectory"/>, or none.</summary>
    public static IReadOnlyList<string> Validate(string contentDirectory) => ContentFile.ErrorsOf(() => Load(contentDirectory));

    /// <summary>
    /// Requires the inclusive tier ranges, in file order, to start at 0 and join without gap or
    /// overlap.
    /// </summary>
    private static Game.Fragile.Ladder Check(LadderRecord r, ContentChecker check, List<string> errors)
    {
        var tiers = new List<LadderTier>();
        if (r.Tiers == null) check.Missing("$.tiers");
        else if (r.Tiers.Count == 0) check.Error("$.tiers", "expected at least one tier");
        else
        {
            int? previousMax = null;
            for (int i = 0; i < r.Tiers.Count; i++)
            {
                string path = $"$.tiers[{i}]";
                var t = r.Tiers[i];
                if (t == null) { check.Error(path, "expected a tier object"); continue; }
                if (t.MinEvolution == null) check.Missing(path + ".minEvolution");
                if (t.MaxEvolution == null) check.Missing(path + ".maxEvolution");
                // The 0 for a missing bound only lets the checks go on; the comparisons below test
                // the nullable fields, so an absent bound causes no second error.
                int min = t.MinEvolution ?? 0, max = t.MaxEvolution ?? 0;
                if (t.MinEvolution != null && t.MaxEvolution != null && max < min)
                    check.Error(path + ".maxEvolution", $"expected at least minEvolution ({min}), got {max}");
                // A value in no tier's range would leave the player carrying nothing.
                if (i == 0 && t.MinEvolution is { } first && first != 0)
                    check.Error(path + ".minEvolution", $"the lowest tier must start at 0, got {first}");
                // After a tier ending at 99, a start of 100 passes, 99 or less overlaps and 101
                // leaves a gap.
                if (previousMax is { } pm && t.MinEvolution is { } m && m != pm + 1)
                    check.Error(path + ".minEvolution", m <= pm
                        ? $"overlaps the tier below, which ends at {pm}"
                        : $"leaves a gap: the tier below ends at {pm}, so this one must start at {pm + 1}");
                // A tier without an upper bound keeps the last known end for the next comparison.
                previousMax = t.MaxEvolution ?? previousMax;
                var item = CheckItem(t.Item, path + ".item", check, errors);
                if (item != null) tiers.Add(new LadderTier(min, max, item));
            }
        }
        // An absent piggy bank is allowed and stays null; a refused one is also null, but its
        // errors make Load throw.
        var piggy = r.PiggyBank == null ? null : CheckItem(r.PiggyBank, "$.piggyBank", check, errors);
        return new Game.Fragile.Ladder(tiers, piggy);
    }

    /// <summary>
    /// Builds an item only if none of its own checks failed, otherwise returns null.
    /// </summary>
    private static LadderItem? CheckItem(LadderItemRecord? r, string path, ContentChecker check, List<string> errors)
    {
        if (r == null) { check.Missing(path); return null; }
        // Earlier tiers may have left errors in the shared list, so this item's are counted from
        // here.
        int before = errors.Count;
        if (string.IsNullOrWhiteSpace(r.Name)) check.Missing(path + ".name");
        var surface = LadderSurface.Glass;
        // An omitted surface means glass; the match is case-sensitive, so "Glass" is refused.
        if (r.Surface is { } s)
        {
            if (s == "glass") surface = LadderSurface.Glass;
            else if (s == "ceramic") surface = LadderSurface.Ceramic;
            else check.Error(path + ".surface", $"unknown value '{s}' (expected one of: glass, ceramic)");
        }
        var profile = CheckProfile(r.Profile, path + ".profile", check);
        check.Positive(r.WallThickness, path + ".wallThickness", required: false);
        check.Positive(r.Health, path + ".health", required: true);
        check.Positive(r.StartLiquid, path + ".startLiquid", required: true);
        if (r.Capsule == null) check.Missing(path + ".capsule");
        else
        {
            check.Positive(r.Capsule.Radius, path + ".capsule.radius", required: true);
            check.Positive(r.Capsule.Height, path + ".capsule.height", required: true);
        }
        CheckCount(r.Sectors, 3, MaxSectors, path + ".sectors", check);
        CheckCount(r.Bands, 1, MaxBands, path + ".bands", check);
        var body = CheckColour(r.BodyColor, path + ".bodyColor", check);
        var liquid = CheckColour(r.LiquidColor, path + ".liquidColor", check);
        var pouring = CheckColour(r.PouringColor, path + ".pouringColor", check);
        var cap = CheckColour(r.CapColor, path + ".capColor", check);
        // Past this point the required fields are known to be present, which the null-forgiving
        // operators below rely on.
        if (errors.Count != before) return null;

        var item = new LadderItem { Name = r.Name!, Profile = profile, Surface = surface, CapColor = cap };
        // Optional values are copied only when given, so LadderItem's own defaults survive an
        // omitted field.
        if (r.WallThickness is { } w) item = item with { WallThickness = w };
        if (body is { } b) item = item with { BodyColor = b };
        // A liquid colour also serves for pouring unless a pouring colour is given; a pouring
        // colour alone leaves the liquid at its default.
        if (liquid is { } l) item = item with { LiquidColor = l, PouringColor = pouring ?? l };
        else if (pouring is { } p) item = item with { PouringColor = p };
        return item with
        {
            Health = r.Health!.Value,
            StartLiquid = r.StartLiquid!.Value,
            CapsuleRadius = r.Capsule!.Radius!.Value,
            CapsuleHeight = r.Capsule.Height!.Value,
            Sectors = r.Sectors ?? item.Sectors,
            Bands = r.Bands ?? item.Bands,
        };
    }

    /// <summary>
    /// A refused point leaves a zero entry in the array, which goes no further because CheckItem
    /// drops the item on any error.
    /// </summary>
    private static Vector2[] CheckProfile(List<float[]?>? points, string path, ContentChecker check)
    {
        if (points == null) { check.Missing(path); return []; }
        if (points.Count < 3) { check.Error(path, $"expected at least 3 [radius, height] points, got {points.Count}"); return []; }
        var result = new Vector2[points.Count];
        // Lets the first point have any finite height.
        float lastY = float.NegativeInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            string at = $"{path}[{i}]";
            if (p == null || p.Length != 2) { check.Error(at, "expected [radius, height]"); continue; }
            if (!float.IsFinite(p[0]) || !float.IsFinite(p[1])) { check.Error(at, "expected finite numbers"); continue; }
            if (p[0] < 0f) check.Error(at + "[0]", $"expected a radius of 0 or more, got {p[0]}");
            if (p[1] < lastY) check.Error(at + "[1]", $"the profile runs from the bottom up: height {p[1]} is below the point before ({lastY})");
            // Moves on even after a drop, so heights 0, 5, 3, 4 report only the 3. Equal heights
            // pass, which allows flat steps.
            lastY = p[1];
            result[i] = new Vector2(p[0], p[1]);
        }
        // Both maxima start at 0, so at least one point must lie above height 0 and at least one
        // must have a positive radius.
        float top = 0f, widest = 0f;
        foreach (var v in result) { top = Math.Max(top, v.Y); widest = Math.Max(widest, v.X); }
        if (top <= 0f || widest <= 0f) check.Error(path, "expected a shape with some height and some width");
        return result;
    }

    /// <summary>
    /// Both limits are inclusive, and null passes because the item then keeps its default.
    /// </summary>
    private static void CheckCount(int? value, int min, int max, string path, ContentChecker check)
    {
        if (value is { } v && (v < min || v > max)) check.Error(path, $"expected a whole number from {min} to {max}, got {v}");
    }

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    private static Vector4? CheckColour(string? text, string path, ContentChecker check)
    {
        if (text == null) return null;
        if (TryParseColour(text, out var colour)) return colour;
        check.Error(path, $"expected a colour as #rrggbb or #rrggbbaa, got '{text}'");
        return null;
    }

    /// <summary>
    /// Returns channels from 0 to 1 in red, green, blue, alpha order; on failure the colour is all
    /// zeros.
    /// </summary>
    public static bool TryParseColour(string text, out Vector4 colour)
    {
        colour = default;
        // The length is tested first, so an empty text never reaches the index.
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain a full alpha byte, putting both forms in one layout: "#336699" becomes
        // 0x336699FF and gives (0.2, 0.4, 0.6, 1).
        if (text.Length == 7) v = (v << 8) | 0xff;
        colour = new Vector4((v >> 24) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }
}
