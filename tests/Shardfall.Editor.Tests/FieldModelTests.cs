/*
 * Checks the field descriptions behind the property panel against the content check. One table
 * fixes which editor each field of each kind gets. The other tests turn the descriptions into
 * paths with Leaves, put values at those paths with ErrorsWith, and see whether the check agrees:
 * offered choices and the ends of a range must pass, and values just outside must fail. ErrorsWith
 * restores the field after each trial, so one placed piece can serve for all the paths of its
 * kind.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Shardfall.Content.Records;
using Shardfall.Editor.Model;

namespace Shardfall.Editor.Tests;

/// <summary>
/// The property panel's description of each field offers what the content check accepts: the right editor
/// for each field of each kind, every offered choice passing, and each range's ends passing while a step past
/// them fails.
/// </summary>
public sealed class FieldModelTests : IDisposable
{
    private readonly ContentFolder _content = new();
    private readonly SegmentEditor _editor;

    /// <summary>
    /// The segment only gives the pieces under test a place to stand; each test adds its own.
    /// </summary>
    public FieldModelTests() => _editor = SegmentEditor.Open(_content.Directory, "flat_run");

    public void Dispose()
    {
        _editor.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Each row lists a kind's fields as name:editor, in the order in which they are described.
    /// Brackets hold the editor of a list's items or the members of a nested record. Summary writes
    /// the same form, so the two can be compared as text.
    /// </summary>
    public static TheoryData<string, string> EditorsOfEveryKind() => new()
    {
        { "floor", "position:Vector size:Vector rotation:Vector tag:Choice color:Colour" },
        { "slope", "x:Number z:Number startHeight:Number endHeight:Number length:Number width:Number thickness:Number tag:Choice color:Colour" },
        { "wall", "position:Vector size:Vector rotation:Vector tag:Choice color:Colour" },
        { "block", "position:Vector size:Vector rotation:Vector tag:Choice color:Colour" },
        { "finish", "position:Vector width:Number height:Number depth:Number color:Colour" },
        { "fallDeath", "position:Vector size:Vector" },
        { "glideRamp", "x:Number z:Number startHeight:Number edgeHeight:Number length:Number width:Number thickness:Number triggerHeight:Number triggerDepth:Number triggerOffset:Number tag:Choice color:Colour" },
        { "gates", "position:Vector width:Number height:Number gates:Records(x:Number type:Choice calculation:Choice value:Number)" },
        { "stairs", "position:Vector steps:Whole colors:List(Choice) rise:Number run:Number width:Number damage:Number thickness:Number" },
        { "rewardSteps", "position:Vector values:List(Whole) coins:Toggle rise:Number run:Number width:Number damage:Number thickness:Number" },
        { "obstacle", "type:Choice position:Vector width:Number height:Number poles:Whole rows:Whole columns:Whole swingAngle:Number swingPeriod:Number withTrigger:Toggle color:Colour" },
        { "bowlingBall", "position:Vector radius:Number speed:Number stopperPosition:Vector stopperSize:Vector color:Colour" },
        { "pillow", "position:Vector size:Vector color:Colour" },
        { "decisionGate", "type:Choice position:Vector width:Number height:Number" },
        { "trampoline", "position:Vector size:Vector bounciness:Number color:Colour" },
        { "rotatingProp", "position:Vector size:Vector rotationSpeed:Number color:Colour" },
        { "shuttlingProp", "position:Vector size:Vector clampPos:Number clampNeg:Number movementSpeed:Number startFrom:Choice color:Colour" },
        { "tutorialArrow", "position:Vector showAtLevel:Whole" },
        { "coin", "position:Vector randomizeAmount:Toggle amount:Whole count:Whole spacing:Number" },
        { "bonusCoin", "position:Vector amount:Whole count:Whole spacing:Number" },
        { "bolt", "position:Vector amount:Whole count:Whole spacing:Number" },
        { "moneySafe", "position:Vector value:Whole width:Number" },
        { "boostTile", "position:Vector width:Number length:Number color:Colour" },
        { "pouringStage", "position:Vector length:Number width:Number containers:Whole capacity:Number" },
    };

    /// <summary>
    /// Calls itself for the members of a nested record, which is how the bracketed part of the
    /// gates row comes about.
    /// </summary>
    private static string Summary(FieldDescription f) => f.Editor switch
    {
        FieldEditor.List => $"{f.Name}:List({f.Item!.Editor})",
        FieldEditor.Records => $"{f.Name}:Records({string.Join(" ", f.Members!.Select(Summary))})",
        _ => $"{f.Name}:{f.Editor}",
    };

    [Theory]
    [MemberData(nameof(EditorsOfEveryKind))]
    public void EachFieldOfEachKindGetsItsEditor(string kind, string expected)
    {
        var fields = FieldModel.Describe(PiecePalette.Template(kind));
        Assert.Equal(expected, string.Join(" ", fields.Select(Summary)));
        // Every field the record has is described, none left to the text box.
        Assert.Equal(PieceJson.Fields(PieceKinds.Find(kind)!).Count - 1, fields.Count);
    }

    [Fact]
    public void TheTableCoversEveryKind() =>
        Assert.Equal(PieceKinds.All.Select(k => k.Kind).Order(), EditorsOfEveryKind().Select(row => (string)row[0]).Order());

    /// <summary>Every path a field's editor writes to, with the field's description: "position[1]", "gates[0].type", "colors[0]".</summary>
    private static IEnumerable<(string Path, FieldDescription Field)> Leaves(IEnumerable<FieldDescription> fields, string prefix = "")
    {
        foreach (var f in fields)
        {
            string path = prefix + f.Name;
            switch (f.Editor)
            {
                case FieldEditor.Vector:
                    // The three numbers of a vector share one description, and so one range.
                    for (int i = 0; i < 3; i++) yield return ($"{path}[{i}]", f);
                    break;
                case FieldEditor.List:
                    // The items of a list share one description too, so the first index stands for
                    // them all.
                    yield return (path + "[0]", f.Item!);
                    break;
                case FieldEditor.Records:
                    // The longer prefix carries the way down: the member "type" of "gates" comes
                    // out as "gates[0].type".
                    foreach (var leaf in Leaves(f.Members!, path + "[0].")) yield return leaf;
                    break;
                default:
                    yield return (path, f);
                    break;
            }
        }
    }

    /// <summary>The check's errors at <paramref name="path"/> once it holds <paramref name="value"/>; the old value is put back after.</summary>
    private List<string> ErrorsWith(int id, string path, FieldDescription field, JsonNode value)
    {
        var node = PieceJson.ToNode(_editor.Current.Find(id)!.Record);
        // Cloned so that it has no parent and can be set back into the piece later.
        var old = FieldPath.Get(node, path)?.DeepClone();
        // A list the piece leaves to its default is given whole.
        int bracket = path.IndexOf('[');
        // True for a path such as "stopperSize[1]" when the piece has no stopperSize: there is no
        // list to put a single item in. A path with a dot goes into a nested record and is set
        // directly.
        bool wholeList = bracket > 0 && path.IndexOf('.') < 0 && node[path[..bracket]] == null;
        // A vector left to its default is given whole, its other numbers ones the check passes.
        if (wholeList && field.Editor == FieldEditor.Vector)
        {
            // The character after the bracket is the index, a single digit from 0 to 2. For index
            // 1 and a value v, the vector becomes [1, v, 1], so any error comes from v.
            var vector = new JsonArray();
            for (int i = 0; i < 3; i++) vector.Add(i == path[bracket + 1] - '0' ? value : JsonValue.Create(1));
            _editor.Set(id, path[..bracket], vector);
        }
        else if (wholeList) _editor.Set(id, path[..bracket], new JsonArray(value));
        else _editor.Set(id, path, value);
        // When the whole list was set, the check may blame the list and not the item, so both
        // paths count. ToList collects the messages now, before the old value goes back and the
        // errors change.
        var errors = _editor.ErrorsOf(id).Where(e => e.Field == path || (wholeList && e.Field == path[..bracket])).Select(e => e.Message).ToList();
        // A list that was absent is cleared again and not left filled, or the next path would
        // start from a different piece.
        if (wholeList) _editor.Set(id, path[..bracket], null);
        else _editor.Set(id, path, old);
        return errors;
    }

    [Theory]
    [MemberData(nameof(FieldModelTests.Kinds))]
    public void EveryOfferedChoicePassesTheCheckAndANearMissDoesNot(string kind)
    {
        int id = _editor.Place(kind, new Vector3(0, 0, 10));
        foreach (var (path, field) in Leaves(FieldModel.Describe(PiecePalette.Template(kind))).Where(l => l.Field.Editor == FieldEditor.Choice))
        {
            Assert.NotEmpty(field.Choices!);
            foreach (var choice in field.Choices!)
                Assert.True(ErrorsWith(id, path, field, JsonValue.Create(choice)).Count == 0, $"{kind}.{path} = '{choice}' was refused");
            // Upper case with an added x matches no offered choice, so a pass would mean that the
            // check accepts words the panel does not offer.
            Assert.NotEmpty(ErrorsWith(id, path, field, JsonValue.Create(field.Choices![0].ToUpperInvariant() + "x")));
        }
    }

    public static TheoryData<string> Kinds() => new(PieceKinds.All.Select(k => k.Kind));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ARangesEndsPassTheCheckAndAStepPastThemFails(string kind)
    {
        int id = _editor.Place(kind, new Vector3(0, 0, 10));
        // Fields without a range are left out, as they have no ends to try.
        var numbers = Leaves(FieldModel.Describe(PiecePalette.Template(kind))).Where(l => l.Field.Range != null).ToList();
        foreach (var (path, field) in numbers)
        {
            var r = field.Range!.Value;
            bool whole = field.Editor == FieldEditor.Whole;
            // For fractions the step grows with the value: 0.001 at 0 or 5, but 0.005 at 50. A
            // fixed small step could vanish when a large number is rounded to a float.
            double Step(double end) => whole ? 1 : Math.Max(1e-3, Math.Abs(end) * 1e-4);
            JsonNode Value(double v) => whole ? JsonValue.Create((long)v) : JsonValue.Create(v);
            string Say(double v) => $"{kind}.{path} = {v.ToString(CultureInfo.InvariantCulture)}";

            // An open minimum is itself forbidden: with 0 the lowest good value is 0.001 and the
            // first bad one 0. With a closed minimum of 0 they are 0 and -0.001.
            double lowestGood = r.MinOpen ? r.Min + Step(r.Min) : r.Min, firstBadBelow = r.MinOpen ? r.Min : r.Min - Step(r.Min);
            Assert.True(ErrorsWith(id, path, field, Value(lowestGood)).Count == 0, Say(lowestGood) + " was refused");
            Assert.True(ErrorsWith(id, path, field, Value(firstBadBelow)).Count > 0, Say(firstBadBelow) + " passed");
            Assert.True(ErrorsWith(id, path, field, Value(r.Max)).Count == 0, Say(r.Max) + " was refused");
            // Above int.MaxValue there is no further int to try, so a whole number with that
            // maximum has no step past its end.
            if (!(whole && r.Max >= int.MaxValue))
                Assert.True(ErrorsWith(id, path, field, Value(r.Max + Step(r.Max))).Count > 0, Say(r.Max + Step(r.Max)) + " passed");
        }
    }

    [Fact]
    public void TheStagesShortestLengthFollowsItsContainers()
    {
        var stage = PiecePalette.Template("pouringStage");
        // The description is made from the values in the template, so the container count must be
        // set before Describe is called.
        stage["containers"] = 8;
        var length = FieldModel.Describe(stage).Single(f => f.Name == "length");
        // For eight containers this is 14, the number on which the two trials below turn.
        Assert.Equal(8 * 1.5 + 2, length.Range!.Value.Min);
        int id = _editor.Place("pouringStage", new Vector3(0, 0, 10));
        // The placed piece needs the same count, because the check works out the limit from the
        // piece and not from the template.
        _editor.Set(id, "containers", JsonValue.Create(8));
        Assert.Empty(ErrorsWith(id, "length", length, JsonValue.Create(14.0)));
        Assert.NotEmpty(ErrorsWith(id, "length", length, JsonValue.Create(13.9)));
    }
}
