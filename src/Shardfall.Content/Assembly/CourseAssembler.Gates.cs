using System.Numerics;
using Shardfall.Content.Records;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;

namespace Shardfall.Content.Assembly;

public sealed partial class CourseAssembler
{
    private const string GatePanelColor = "#ffffff";
    private const string GateMarkColor = "#1f2a5c";

    /// <summary>
    /// Each gate: a trigger panel tagged "MultiplierGate" in a frame, its sum on the panel flanked by arrows (up on a
    /// good gate, down on a bad one, so the two differ without their colours) and "NEW"/"OLD" above.
    /// </summary>
    private void BuildGates(GatesPieceRecord p, GameObject piece)
    {
        float width = p.Width ?? 3.6f, height = p.Height ?? 3f;
        piece.Transform.LocalPosition = Vec(p.Position);
        for (int i = 0; i < p.Gates!.Count; i++)
        {
            var g = p.Gates[i];
            var go = Child(piece, $"Gate {i}", new Vector3(g.X!.Value, 0, 0));
            go.Tag = TagsAndLayers.s_MultiplierGate_Tag;

            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(width, height, 0.4f);
            box.Center = new Vector3(0, height * 0.5f, 0);
            box.IsTrigger = true;

            const float post = 0.18f;
            ShapeVisual(go, MeshFactory.GateFrame(width, height, post, post), Vector3.Zero, GateFrameColor, "Frame");
            var panel = Child(go, "Panel", new Vector3(0, height * 0.5f, 0)).AddComponent<Renderer>();
            panel.Mesh = MeshFactory.Box(width - post * 2, height - post * 2, 0.05f);
            panel.SharedMaterial = MaterialFor(GatePanelColor);

            var valueText = Child(go, "Value", new Vector3(0, height * 0.5f, -0.1f)).AddComponent<WorldTextLabel>();
            valueText.Height = 0.9f;
            valueText.Billboard = false;
            valueText.DrawSigns = true;

            float markX = (width - post * 2) * 0.5f - 0.32f;
            var better = Child(go, "Better", Vector3.Zero);
            var worse = Child(go, "Worse", Vector3.Zero);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = new Vector3(side * markX, height * 0.5f, -0.08f);
                ShapeVisual(better, MeshFactory.Arrow(0.5f, 0.85f, 0.06f), at, GateMarkColor, "Arrow");
                ShapeVisual(worse, MeshFactory.Arrow(0.5f, 0.85f, 0.06f), at, GateMarkColor, "Arrow", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
            }

            var captionText = Child(go, "Caption", new Vector3(0, height + 0.45f, 0)).AddComponent<WorldTextLabel>();
            captionText.Height = 0.5f;

            var gate = go.AddComponent<MultiplierGate>();
            gate.gateType = Enum.Parse<MultiplierGateType>(g.Type!);
            gate.calculation = Enum.Parse<MultiplierGateCalculation>(g.Calculation!);
            gate.gateValue = g.Value!.Value;
            gate.collider = box;
            gate.meshRenderer = panel;
            gate.favourableMark = better;
            gate.unfavourableMark = worse;
            gate.GateValue_Text = valueText;
            gate.GateType_Text = gate.gateType == MultiplierGateType.Evolution ? captionText : null;
            if (gate.gateType != MultiplierGateType.Evolution) captionText.Text = CaptionOf(gate.gateType);
        }
    }

    private static string CaptionOf(MultiplierGateType type) => type switch
    {
        MultiplierGateType.Health => "HP",
        MultiplierGateType.ImpactResistance => "ARMOR",
        MultiplierGateType.ParachuteTime => "GLIDE",
        _ => "",
    };
}
