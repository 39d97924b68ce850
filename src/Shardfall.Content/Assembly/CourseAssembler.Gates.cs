using System.Numerics;
using Shardfall.Content.Records;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;

namespace Shardfall.Content.Assembly;

public sealed partial class CourseAssembler
{
    private const string GatePanelColor = "#ffffff";
    private const string GateMarkColor = "#1f2a5c";
    /// <summary>Particles in the burst of a passed gate, all in one go.</summary>
    private const int GatePassParticles = 48;
    /// <summary>Metres before the gate's plane where its caption starts to fade; gone at half of it.</summary>
    private const float CaptionFadeMetres = 9f;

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
            // Faced by the camera, the caption would fill the screen as the camera passes through the gate.
            captionText.FadeNearPlane = CaptionFadeMetres;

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
            BuildGatePass(gate, panel.Transform, valueText.Transform, height);
        }
    }

    /// <summary>
    /// The pulse and the burst of a gate the player goes through: the panel and its sum swell by the "gatePassed"
    /// cue of content/look.json, and a burst (tinted by the gate when it plays) flies off the panel with the item,
    /// out of the buffer it was given here.
    /// </summary>
    private static void BuildGatePass(MultiplierGate gate, Transform panel, Transform value, float height)
    {
        var cue = FeedbackCues.Get("gatePassed");
        var sequence = gate.GameObject.AddComponent<FeedbackSequence>();
        cue.AddTo(sequence, panel, label: "Gate Passed");
        if (cue.Punch > 0f)
            sequence.Add(new ScalePunchStep { Target = value, Punch = new Vector3(cue.Punch, cue.Punch, cue.Punch), Duration = cue.PunchSeconds });
        gate.gatePassed_FB = sequence;

        var burstObject = Child(gate.GameObject, "Pass Burst", new Vector3(0f, height * 0.5f, 0f));
        // The cone opens forward and up: the sparks fly on with the item through the gate, so they stay in view
        // over it instead of flying back past the camera.
        burstObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 66f * MathF.PI / 180f);
        var burst = burstObject.AddComponent<ParticleEffect>();
        burst.MaxParticles = GatePassParticles;
        burst.Bursts.Add(new ParticleBurst(0f, GatePassParticles));
        burst.Duration = 0.9f;
        burst.ConeAngle = 55f;
        burst.ShapeRadius = 1.1f;
        burst.StartSpeed = new Vector2(6f, 11f);
        burst.StartLifetime = new Vector2(0.5f, 0.85f);
        burst.StartSize = new Vector2(0.22f, 0.4f);
        burst.GravityModifier = 0.9f;
        burst.Damping = 0.5f;
        burst.EndSizeFactor = 0.35f;
        burst.EndAlphaFactor = 0.25f;
        gate.gatePassed_fx = burst;
    }

    private static string CaptionOf(MultiplierGateType type) => type switch
    {
        MultiplierGateType.Health => "HP",
        MultiplierGateType.ImpactResistance => "ARMOR",
        MultiplierGateType.ParachuteTime => "GLIDE",
        _ => "",
    };
}
