using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Game.Rewards;

/// <summary>
/// Builds a complete pouring stage, and equips the player to play one. The stage, in its own frame with the
/// course running along +z: the volume across the track at z 0 that the player rolls into (tagged
/// "PouringStage"), the start point a little further on, and the row of glasses on the centre line, each with
/// its tinted liquid, its capacity written on it and a volume tagged "PourableContainer" for the pouring probe.
/// </summary>
public static class PouringStageSetup
{
    public const float DefaultWidth = 6f;
    public const float DefaultSpacing = 1.2f;
    public const float DefaultCapacity = 100f;
    /// <summary>From the entry volume to the start point.</summary>
    public const float StartOffset = 1.5f;
    /// <summary>From the start point to the first glass.</summary>
    public const float FirstContainerOffset = 1.5f;
    /// <summary>The entry volume's depth along the course: thin, so it never covers the row the probe looks at.</summary>
    public const float EntryDepth = 0.5f;
    public const float EntryHeight = 3f;
    public const float GlassRadius = 0.28f;
    public const float GlassHeight = 0.7f;

    private static readonly Vector4 GlassColor = new(0.85f, 0.95f, 1f, 0.3f);
    private static readonly Vector4 EmptyLiquidColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>A stage of <paramref name="containerCount"/> equal glasses under <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public static PouringStage Build(Transform parent, Vector3 localPosition, int containerCount,
        float spacing = DefaultSpacing, float capacity = DefaultCapacity, float width = DefaultWidth)
    {
        var capacities = new float[Math.Max(containerCount, 0)];
        Array.Fill(capacities, capacity);
        return Build(parent, localPosition, capacities, spacing, width);
    }

    /// <summary>A stage with one glass per entry of <paramref name="capacities"/>, in the order the player passes them.</summary>
    public static PouringStage Build(Transform parent, Vector3 localPosition, IReadOnlyList<float> capacities,
        float spacing = DefaultSpacing, float width = DefaultWidth)
    {
        var root = Child(parent, "Pouring Stage");
        root.Tag = TagsAndLayers.s_PouringStage_Tag;
        root.Transform.LocalPosition = localPosition;
        var entry = root.AddComponent<BoxCollider>();
        entry.IsTrigger = true;
        entry.Size = new Vector3(width, EntryHeight, EntryDepth);
        entry.Center = new Vector3(0f, EntryHeight * 0.5f, EntryDepth * 0.5f);
        var stage = root.AddComponent<PouringStage>();

        var start = Child(root.Transform, "Start Point");
        start.Transform.LocalPosition = new Vector3(0f, 0f, StartOffset);
        stage.StartPoint = start.Transform;

        float firstZ = StartOffset + FirstContainerOffset;
        for (int i = 0; i < capacities.Count; i++)
            stage.PourableContainers.Add(BuildContainer(root.Transform, new Vector3(0f, 0f, firstZ + i * spacing), capacities[i]));

        var end = Child(root.Transform, "End Point");
        end.Transform.LocalPosition = new Vector3(0f, 0f, firstZ + capacities.Count * spacing);
        stage.EndPoint = end.Transform;
        return stage;
    }

    /// <summary>One empty glass standing on the floor at <paramref name="localPosition"/>.</summary>
    public static PourableContainer BuildContainer(Transform parent, Vector3 localPosition, float capacity)
    {
        var go = Child(parent, "Glass");
        go.Tag = TagsAndLayers.s_PourableContainer_Tag;
        go.Transform.LocalPosition = localPosition;
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(GlassRadius * 2f, GlassHeight, GlassRadius * 2f);
        volume.Center = new Vector3(0f, GlassHeight * 0.5f, 0f);

        var glass = Child(go.Transform, "Body").AddComponent<Renderer>();
        glass.Mesh = MeshFactory.Lathe([new(0f, 0f), new(GlassRadius * 0.85f, 0f), new(GlassRadius, GlassHeight)], 28);
        glass.SharedMaterial = new Material(ShaderKind.Glass, "Pouring Glass") { Color = GlassColor };

        // The liquid rises from the floor of the glass: a pivot there is scaled by the fill.
        var level = Child(go.Transform, "Liquid Level");
        level.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        float liquidHeight = GlassHeight * 0.9f;
        var liquidGo = Child(level.Transform, "Liquid");
        liquidGo.Transform.LocalPosition = new Vector3(0f, liquidHeight * 0.5f, 0f);
        var liquid = liquidGo.AddComponent<Renderer>();
        liquid.Mesh = MeshFactory.Cylinder(GlassRadius * 0.85f, liquidHeight, 20);
        // Its own material: every glass takes the colour of the item that poured into it.
        liquid.SharedMaterial = new Material(ShaderKind.Glass, "Poured Liquid") { Color = EmptyLiquidColor };

        var label = Child(go.Transform, "Capacity").AddComponent<WorldTextLabel>();
        label.Transform.LocalPosition = new Vector3(0f, GlassHeight + 0.35f, 0f);
        label.Height = 0.25f;
        label.Text = capacity.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

        var container = go.AddComponent<PourableContainer>();
        container.Max_LiquidContained = capacity;
        container.max_LiquidShaderFill = liquidHeight;
        container.liquid_MR = liquid;
        container.liquid_Mat = liquid.SharedMaterial;
        container.liquidLevel = level.Transform;
        return container;
    }

    /// <summary>Sort order of the stage's own canvas: over the course, under the screens between attempts.</summary>
    public const int LabelsCanvasOrder = 5;

    /// <summary>
    /// Gives the player its <see cref="PlayerPouringMechanic"/> (added when missing): the tipped part is the
    /// movement's steering pivot, or else the carried items' root; the probe and the gauge anchor sit ahead of
    /// and above the item; the feedbacks carry the container sound; the count and verdict labels go on
    /// <paramref name="canvas"/>, or on a canvas of their own that shows only while a stage plays.
    /// </summary>
    public static PlayerPouringMechanic EquipPlayer(GameObject player, Canvas? canvas = null)
    {
        if (canvas == null)
        {
            canvas = UiFactory.Canvas("Pouring Labels", LabelsCanvasOrder);
            canvas.GameObject.SetActive(false);
        }
        var mechanic = player.GetComponent<PlayerPouringMechanic>() ?? player.AddComponent<PlayerPouringMechanic>();
        var tipped = player.GetComponent<PlayerMovementController7>()?.steeringControl
            ?? FindChild(player.Transform, FragileSetup.ItemsRootName);
        mechanic.steeringControl ??= tipped;

        var rig = Child(player.Transform, "Pouring Rig");
        var probe = Child(rig.Transform, "Pouring Probe");
        probe.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.6f);
        mechanic.pouringRaycastPoint ??= probe.Transform;
        var anchor = Child(rig.Transform, "Gauge Anchor");
        anchor.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        mechanic.threeDPlaceHolder ??= anchor.Transform;

        mechanic.liquidInsideGlass_FB ??= FeedbackCues.Get("liquidInsideGlass").AddTo(Sequence(rig, "Liquid Inside Glass"));
        mechanic.filledContainersCount_FB ??= FeedbackCues.Get("filledContainersCount").AddTo(Sequence(rig, "Filled Containers"));
        mechanic.pouringStageResultFeedback_FB ??= FeedbackCues.Get("pouringStageResult").AddTo(Sequence(rig, "Pouring Result"));

        mechanic.filledContainersCount_text ??= Label(canvas.Transform, "Filled Containers Count", new Vector2(0.5f, 0.7f), 56f);
        // The count reads "×4" like a gate's sum; its text keeps the letter for whoever reads it.
        mechanic.filledContainersCount_text.DrawSigns = true;
        mechanic.pouringStageResultFeedback_text ??= Label(canvas.Transform, "Pouring Result", new Vector2(0.5f, 0.62f), 64f);
        if (!canvas.GameObject.ActiveSelf) mechanic.labels_Gobj ??= canvas.GameObject;
        EquipStream(player, mechanic);
        return mechanic;
    }

    /// <summary>
    /// The stream of liquid the pour shows: a unit column (switched off) that <see cref="PourStream"/> stretches
    /// from the item's spout down to the container under it, tinted with the item's pouring colour.
    /// </summary>
    public static PourStream EquipStream(GameObject player, PlayerPouringMechanic mechanic)
    {
        var stream = player.GetComponent<PourStream>() ?? player.AddComponent<PourStream>();
        stream.mechanic = mechanic;
        if (stream.stream_MR == null)
        {
            // Not under the player: the column hangs straight down in the world whatever the item's tilt.
            var column = new GameObject("Pour Stream");
            var look = column.AddComponent<Renderer>();
            look.Mesh = MeshFactory.Cylinder(0.5f, 1f, 12);
            look.SharedMaterial = new Material(ShaderKind.Toon, "Pour Stream") { Color = new Vector4(1f, 0.5f, 0.15f, 1f) };
            column.SetActive(false);
            stream.stream_MR = look;
        }
        return stream;
    }

    private static TextLabel Label(Transform parent, string name, Vector2 anchor, float size)
    {
        var label = UiFactory.Add<TextLabel>(parent, name, anchor, Vector2.Zero, new Vector2(480f, 90f));
        label.FontSize = size;
        label.OutlineWidth = 3f;
        return label;
    }

    private static FeedbackSequence Sequence(GameObject parent, string name, params FeedbackStep[] steps)
    {
        var seq = Child(parent.Transform, name).AddComponent<FeedbackSequence>();
        foreach (var step in steps) seq.Add(step);
        return seq;
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return parent.GetChild(i);
        return null;
    }

    /// <summary>A child in the parent's world: a template under a template, a live object otherwise.</summary>
    private static GameObject Child(Transform parent, string name)
    {
        var go = parent.GameObject.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
