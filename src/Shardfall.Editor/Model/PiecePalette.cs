using System.Numerics;
using System.Text.Json.Nodes;
using Shardfall.Content.Records;

namespace Shardfall.Editor.Model;

/// <summary>
/// A new piece of each kind the content layer knows, laid out around the point it is placed on (the floor's
/// surface at y = 0): the values a designer starts from, each one passing the content check.
/// </summary>
public static class PiecePalette
{
    private static readonly Dictionary<string, string> s_templates = new(StringComparer.Ordinal)
    {
        ["floor"] = """{"kind": "floor", "position": [0, -0.5, 0], "size": [10, 1, 4]}""",
        ["slope"] = """{"kind": "slope", "x": 0, "z": 0, "startHeight": 0, "endHeight": -2, "length": 6, "width": 10}""",
        ["wall"] = """{"kind": "wall", "position": [0, 0.5, 0], "size": [0.5, 1, 10]}""",
        ["block"] = """{"kind": "block", "position": [0, -1, 0], "size": [2, 2, 2]}""",
        ["finish"] = """{"kind": "finish", "position": [0, 0, 0], "width": 10}""",
        ["fallDeath"] = """{"kind": "fallDeath", "position": [0, -20, 0], "size": [80, 2, 60]}""",
        ["glideRamp"] = """{"kind": "glideRamp", "x": 0, "z": 0, "startHeight": 0, "edgeHeight": 1, "length": 4, "width": 10}""",
        ["gates"] = """{"kind": "gates", "position": [0, 0, 0], "gates": [{"x": -2.4, "type": "Evolution", "calculation": "Addition", "value": 10}, {"x": 2.4, "type": "Evolution", "calculation": "Multiplication", "value": 2}]}""",
        ["stairs"] = """{"kind": "stairs", "position": [0, 0, 0], "steps": 6, "rise": 0.35, "run": 1.5, "width": 10, "damage": 10}""",
        ["rewardSteps"] = """{"kind": "rewardSteps", "position": [0, 0, 0], "values": [1, 2, 3, 4, 5], "rise": 1.3, "run": 2.5, "width": 10}""",
        ["obstacle"] = """{"kind": "obstacle", "type": "ParkingPoles", "position": [0, 0, 0], "width": 6, "poles": 4}""",
        ["bowlingBall"] = """{"kind": "bowlingBall", "position": [0, 0.8, 0], "radius": 0.8, "speed": 40, "stopperPosition": [0, 1.5, -12]}""",
        ["pillow"] = """{"kind": "pillow", "position": [0, 0, 0], "size": [4, 1, 4]}""",
        ["decisionGate"] = """{"kind": "decisionGate", "type": "Refill", "position": [0, 0, 0], "width": 4, "height": 3}""",
        ["trampoline"] = """{"kind": "trampoline", "position": [0, 0.05, 0], "size": [4, 0.4, 4], "bounciness": 0.8}""",
        ["rotatingProp"] = """{"kind": "rotatingProp", "position": [0, 1, 0], "size": [8, 0.5, 0.5], "rotationSpeed": 2}""",
        ["shuttlingProp"] = """{"kind": "shuttlingProp", "position": [0, 0.5, 0], "size": [2, 1, 1], "clampPos": 3, "clampNeg": 3, "movementSpeed": 1}""",
        ["tutorialArrow"] = """{"kind": "tutorialArrow", "position": [0, 0, 0], "showAtLevel": 1}""",
        ["coin"] = """{"kind": "coin", "position": [0, 0.7, 0], "count": 3, "spacing": 2}""",
        ["bonusCoin"] = """{"kind": "bonusCoin", "position": [0, 0.7, 0], "count": 3, "spacing": 2}""",
        ["bolt"] = """{"kind": "bolt", "position": [0, 0.8, 0], "count": 1, "amount": 25}""",
        ["moneySafe"] = """{"kind": "moneySafe", "position": [0, 0, 0], "width": 4}""",
        ["boostTile"] = """{"kind": "boostTile", "position": [0, 0, 0], "width": 3, "length": 3}""",
        ["pouringStage"] = """{"kind": "pouringStage", "position": [0, 0, 0], "length": 12, "width": 6, "containers": 5}""",
    };

    /// <summary>Every kind, in the content layer's order.</summary>
    public static IEnumerable<string> Kinds => PieceKinds.All.Select(k => k.Kind);

    /// <summary>The new piece of <paramref name="kind"/> as a tree, placed around the origin.</summary>
    /// <exception cref="EditorException">for a kind the content layer does not know.</exception>
    public static JsonObject Template(string kind)
    {
        if (PieceKinds.Find(kind) == null || !s_templates.TryGetValue(kind, out var json))
            throw new EditorException($"unknown kind '{kind}' (expected one of: {PieceKinds.Names})");
        return (JsonObject)JsonNode.Parse(json)!;
    }

    /// <summary>A new piece of <paramref name="kind"/> placed on <paramref name="at"/>.</summary>
    public static PieceRecord Create(string kind, Vector3 at)
    {
        var node = Template(kind);
        PieceGeometry.Translate(node, at);
        return PieceJson.FromNode(node);
    }
}
