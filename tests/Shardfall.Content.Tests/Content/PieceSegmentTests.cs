/*
 * Clones every segment whose name starts with piece_ from the assembled course, chains the clones
 * end to end and checks each against a table of expected component, tag and layer per piece kind.
 * The content record of a segment says which kinds to look for and how long it is. Find then
 * searches the clone's hierarchy for a matching object, whose z must lie within the segment's
 * span. Mismatches are gathered in a list and asserted once at the end, so a single run reports
 * them together.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Content;

/// <summary>
/// Every content/segments/piece_*.json, laid out one after another the way the level sequencer lays a course
/// (the first at the origin, each next at the previous one's spawn point), shows its piece: the component the
/// contact code looks for, on an object with the tag and layer it recognises.
/// </summary>
public sealed class PieceSegmentTests : GameTest
{
    /// <summary>Piece kind → (component type name or null for a bare volume, tag or null when any, layer).</summary>
    private static readonly Dictionary<string, (string? Component, string? Tag, int Layer)> s_expected = new()
    {
        ["coin"] = ("Collectable", TagsAndLayers.s_Collectable_Tag, Layers.Default),
        ["bonusCoin"] = ("Collectable", TagsAndLayers.s_Collectable_Tag, Layers.Default),
        ["bolt"] = ("Collectable", TagsAndLayers.s_Collectable_Tag, Layers.Default),
        ["moneySafe"] = ("MoneySafe", TagsAndLayers.s_MoneySafe_Tag, Layers.Default),
        ["boostTile"] = (null, TagsAndLayers.s_BoostTile_Tag, Layers.Default),
        ["pouringStage"] = ("PouringStage", TagsAndLayers.s_PouringStage_Tag, Layers.Default),
        ["obstacle"] = ("Obstacle", TagsAndLayers.s_Obstacle_Tag, Layers.Default),
        ["bowlingBall"] = ("BowlingBall", TagsAndLayers.s_Obstacle_Tag, Layers.Default),
        ["pillow"] = ("Pillow", TagsAndLayers.s_Pillow_Tag, Layers.Default),
        ["decisionGate"] = ("DecisionGate", TagsAndLayers.s_DecisionGate_Tag, Layers.Default),
        ["trampoline"] = ("Trampoline", TagsAndLayers.s_Trampoline_Tag, Layers.Ground),
        ["rotatingProp"] = ("Rotator", null, Layers.Default),
        ["shuttlingProp"] = ("PositionLoop", null, Layers.Default),
        ["tutorialArrow"] = ("TutorialDirectionalArrow", null, Layers.Default),
        ["stairs"] = ("Stair", TagsAndLayers.s_Stairs_Tag, Layers.Ground),
        ["rewardSteps"] = ("RewardCollider", TagsAndLayers.s_Stairs_Tag, Layers.Ground),
        ["glideRamp"] = ("GlideRampTrigger", null, Layers.Default),
        ["gates"] = ("MultiplierGate", TagsAndLayers.s_MultiplierGate_Tag, Layers.Default),
    };

    /// <summary>
    /// Kinds that do not count as a segment's own piece. They are dropped before the table lookup,
    /// and a segment holding nothing else is reported as a problem.
    /// </summary>
    private static readonly string[] s_plain = ["floor", "wall", "block", "slope", "fallDeath", "finish"];

    [Fact]
    public void EveryPieceSegmentLaidOutAsACourseShowsItsPieceWhereItWasPlaced()
    {
        var content = ContentLoader.Load(ContentPaths.Find());
        // The ordinal sort fixes the order of the chain whatever order the dictionary yields;
        // names and spawned then share the same index.
        var names = content.Segments.Keys.Where(n => n.StartsWith("piece_", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(names);
        var course = CourseAssembler.Assemble(content);

        // The sequencer's layout: clone every template, then put each at the previous one's spawn point.
        var spawned = names.Select(n => GameObject.Instantiate(course.Segments[n])).ToList();
        // Must run in ascending order, because each clone reads the spawn point of the one before
        // it, which has to be in its final place by then.
        for (int i = 0; i < spawned.Count; i++)
            spawned[i].Transform.Position = i == 0 ? Vector3.Zero : spawned[i - 1].SpawnPoint!.Position;
        Host.Step();

        var problems = new List<string>();
        for (int i = 0; i < names.Count; i++)
        {
            var record = content.Segments[names[i]];
            // Pieces floor, coin, coin leave just coin, so a repeated kind is looked up once.
            var kinds = record.Pieces!.Select(p => p!.Kind!).Where(k => !s_plain.Contains(k)).Distinct().ToList();
            if (kinds.Count == 0) problems.Add($"{names[i]}: no piece beyond floors and walls");
            // A segment of length 20 placed at z 40 spans [40, 60]; the 0.01 margin below absorbs
            // rounding at the two edges.
            float start = spawned[i].Transform.Position.Z, end = start + record.Length!.Value;
            foreach (var kind in kinds)
            {
                // A kind in neither s_expected nor s_plain is a failure, so a new kind used in a
                // piece segment needs an entry in one of them.
                if (!s_expected.TryGetValue(kind, out var want)) { problems.Add($"{names[i]}: kind '{kind}' is missing from this test's table"); continue; }
                var found = Find(spawned[i].GameObject, want.Component, want.Tag, want.Layer);
                if (found == null) problems.Add($"{names[i]}: no {want.Component ?? "volume"} tagged {want.Tag ?? "anything"} on layer {want.Layer}");
                else if (found.Transform.Position.Z < start - 0.01f || found.Transform.Position.Z > end + 0.01f)
                    problems.Add($"{names[i]}: {kind} at z {found.Transform.Position.Z}, outside its segment [{start}, {end}]");
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// Depth-first search, parent before children, returning the first match or null. Tag, layer
    /// and component must sit on the same object: a tagged parent whose child carries the component
    /// does not match.
    /// </summary>
    private static GameObject? Find(GameObject go, string? component, string? tag, int layer)
    {
        bool tagged = tag == null || go.Tag == tag;
        // A bare volume has no component to name, so a trigger collider identifies it. Otherwise
        // the exact type name is compared, so renaming a component class means updating the table,
        // and a derived class does not match its base's name.
        bool has = component == null ? go.GetComponent<Collider>() is { IsTrigger: true } : go.Components.Any(c => c.GetType().Name == component);
        if (tagged && go.Layer == layer && has) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            if (Find(go.Transform.GetChild(i).GameObject, component, tag, layer) is { } found) return found;
        return null;
    }
}
