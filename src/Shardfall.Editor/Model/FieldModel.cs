/*
 * Works out how the property panel should edit each field of a piece. The public Describe finds
 * the record type for the piece's kind and passes each of its fields to the private Describe,
 * which picks an editor from the field's type, name and record. Whole and fractional numbers get
 * their limits from WholeRange and NumberRange, where null means no known range and leads to a
 * JSON text box. The tables are fixed, but the JSON piece is handed all the way down because one
 * range depends on another field's value.
 */
using System.Text.Json.Nodes;
using Shardfall.Content.Records;
using Shardfall.Game.Core;

namespace Shardfall.Editor.Model;

/// <summary>
/// What each field of each piece kind is (a number and its range, a choice and its values, a vector, a colour,
/// a list), worked out from the content records and the bounds their check applies, so the property panel
/// offers exactly what the check accepts.
/// </summary>
public static class FieldModel
{
    // The content check's own bounds on a coordinate, a piece's extent and any number (its tests hold them to it).
    private const double MaxCoordinate = 1000, MaxExtent = 1000, MaxNumber = 100_000;
    /// <summary>
    /// Shared by single coordinates and by the entries of position-like vectors, so a change here
    /// moves both.
    /// </summary>
    private static readonly FieldRange Coordinate = new(-MaxCoordinate, MaxCoordinate);
    /// <summary>
    /// The lower end is open: an extent of 0 is out of range, while 1000 is allowed.
    /// </summary>
    private static readonly FieldRange Extent = new(0, MaxExtent, MinOpen: true);

    /// <summary>
    /// The untagged value is put first, ahead of the game's own tags, so it can be chosen too.
    /// </summary>
    private static readonly IReadOnlyList<string> s_tags = [Shardfall.Engine.Scenes.GameObject.UntaggedTag, .. TagsAndLayers.AllTags];
    /// <summary>
    /// The names come as one text, and the separator must match it exactly, comma and space, for
    /// each choice to be a bare name.
    /// </summary>
    private static readonly IReadOnlyList<string> s_stepColours = StairsLimits.ColorNames.Split(", ");

    /// <summary>
    /// Matched by field name alone, whatever the kind, once the rules for particular records in
    /// NumberRange have had their turn.
    /// </summary>
    private static readonly HashSet<string> s_coordinates = ["x", "z", "startHeight", "endHeight", "edgeHeight", "triggerOffset"];
    /// <summary>
    /// Not all of these are lengths: movementSpeed and capacity are here because they share the
    /// range above 0 and up to 1000.
    /// </summary>
    private static readonly HashSet<string> s_extents =
        ["width", "height", "length", "thickness", "radius", "spacing", "swingPeriod", "movementSpeed", "triggerHeight", "triggerDepth", "capacity"];

    /// <summary>The fields of <paramref name="piece"/> (its kind's, in the panel's order), "kind" left out.</summary>
    public static IReadOnlyList<FieldDescription> Describe(JsonObject piece)
    {
        // A missing kind is looked up as an empty name; a kind that PieceKinds does not find ends
        // in an EditorException listing the names.
        var kind = piece["kind"]?.GetValue<string>() ?? "";
        var record = PieceKinds.Find(kind) ?? throw new EditorException($"unknown kind '{kind}' (expected one of: {PieceKinds.Names})");
        var fields = new List<FieldDescription>();
        foreach (var field in PieceJson.Fields(record))
            if (field.Name != "kind") fields.Add(Describe(record, field.Name, field.PropertyType, piece));
        return fields;
    }

    /// <summary>
    /// The first matching rule wins, so the special cases must stay above the final text box, which
    /// catches whatever is left.
    /// </summary>
    private static FieldDescription Describe(Type record, string name, Type type, JsonObject piece)
    {
        // Optional fields are declared nullable; unwrapping lets float? match the same tests as
        // float.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool)) return new(name, FieldEditor.Toggle);
        if (type == typeof(float[]))
            return name is "size" or "stopperSize" ? new(name, FieldEditor.Vector, Extent) : new(name, FieldEditor.Vector, Coordinate);
        // "type" is offered different choices depending on the record, so the name alone cannot
        // decide it.
        if (type == typeof(string))
            return name switch
            {
                "color" => new(name, FieldEditor.Colour),
                "tag" => new(name, FieldEditor.Choice, Choices: s_tags),
                "type" when record == typeof(ObstaclePieceRecord) => new(name, FieldEditor.Choice, Choices: ObstaclePieceRecord.TypeChoices),
                "type" when record == typeof(DecisionGatePieceRecord) => new(name, FieldEditor.Choice, Choices: DecisionGatePieceRecord.TypeChoices),
                "startFrom" => new(name, FieldEditor.Choice, Choices: ShuttlingPropPieceRecord.SideChoices),
                _ => new(name, FieldEditor.Text),
            };
        // The item has an empty name because a list entry is known by its place, not by a name.
        if (type == typeof(string[]) && name == "colors")
            return new(name, FieldEditor.List, Item: new("", FieldEditor.Choice, Choices: s_stepColours));
        if (type == typeof(int[]) && name == "values")
            return new(name, FieldEditor.List, Item: new("", FieldEditor.Whole, new FieldRange(0, RewardsLimits.MaxAmount)));
        // The members are spelt out here and not read from a record, so a new gate member must be
        // added by hand to appear in the panel.
        if (name == "gates" && record == typeof(GatesPieceRecord))
            return new(name, FieldEditor.Records, Members:
            [
                new("x", FieldEditor.Number, Coordinate),
                new("type", FieldEditor.Choice, Choices: GatesPieceRecord.TypeChoices),
                new("calculation", FieldEditor.Choice, Choices: GatesPieceRecord.CalculationChoices),
                new("value", FieldEditor.Number, new FieldRange(0, MaxNumber)),
            ]);
        // An int without a range skips this line and the float one below, and ends as text.
        if (type == typeof(int) && WholeRange(record, name) is { } whole) return new(name, FieldEditor.Whole, whole);
        if (type == typeof(float) && NumberRange(record, name, piece) is { } number) return new(name, FieldEditor.Number, number);
        return new(name, FieldEditor.Text);
    }

    /// <summary>
    /// "value" has a range only on a money safe; on another record it yields null.
    /// </summary>
    private static FieldRange? WholeRange(Type record, string name) => name switch
    {
        "poles" or "rows" => new(1, 12),
        "columns" => new(1, 20),
        "showAtLevel" => new(1, int.MaxValue),
        "amount" => new(1, RewardsLimits.MaxAmount),
        "value" when record == typeof(MoneySafePieceRecord) => new(0, RewardsLimits.MaxAmount),
        "count" or "containers" => new(1, RewardsLimits.MaxRow),
        "steps" => new(1, StairsLimits.MaxSteps),
        _ => null,
    };

    private static FieldRange? NumberRange(Type record, string name, JsonObject piece)
    {
        // Tested before the shared names, so a finish's width stops at its own MaxWidth and not at
        // the general 1000. Names without a case here fall through to the rules below.
        if (record == typeof(FinishPieceRecord))
            switch (name)
            {
                case "width": return new(0, FinishPieceRecord.MaxWidth, MinOpen: true);
                case "height": return new(0, FinishPieceRecord.MaxHeight, MinOpen: true);
                case "depth": return new(FinishPieceRecord.MinDepth, FinishPieceRecord.MaxDepth);
            }
        // IsAssignableFrom also takes in records derived from FlightPieceRecord, unlike the exact
        // type tests around it.
        if (typeof(FlightPieceRecord).IsAssignableFrom(record))
            switch (name)
            {
                case "rise": return new(0.01, StairsLimits.MaxRise);
                case "run": return new(0.1, StairsLimits.MaxRun);
                case "damage": return new(0, StairsLimits.MaxDamage);
            }
        if (record == typeof(PouringStagePieceRecord) && name == "length")
        {
            // Each container needs its room along the stage, and the pour its run-up.
            int containers = piece["containers"] is JsonValue c && c.TryGetValue(out int n) ? n : RewardsLimits.DefaultContainers;
            // The minimum grows with the containers: for 3 it is 3 times MinContainerRoom plus
            // StartRun. A missing or non-integer count uses the default. Since this reads the
            // current piece, the fields must be described again after the count changes.
            return new(containers * (double)RewardsLimits.MinContainerRoom + RewardsLimits.StartRun, MaxExtent);
        }
        return name switch
        {
            "swingAngle" => new(0, 90, MinOpen: true),
            "speed" => new(0, 200),
            "bounciness" => new(0, 1),
            "rotationSpeed" => new(-45, 45),
            "clampPos" or "clampNeg" => new(0, 100),
            _ when s_coordinates.Contains(name) => Coordinate,
            _ when s_extents.Contains(name) => Extent,
            _ => null,
        };
    }
}
