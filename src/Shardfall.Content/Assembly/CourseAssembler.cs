using System.Numerics;
using Shardfall.Content.Records;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Flow;

namespace Shardfall.Content.Assembly;

/// <summary>
/// Turns checked content into segment templates. Each segment is a root object with a <see cref="Track"/>,
/// a "SpawnPoint" child where the next segment attaches, and one child per piece. A piece object carries the
/// tag, layer and collider the contact code reads; what it looks like hangs below it on renderer-only
/// children, so plain floors stay mergeable (a merged floor keeps its looks, only the colliders join).
/// </summary>
public sealed partial class CourseAssembler
{
    /// <summary>Name of the child that marks where the next segment goes.</summary>
    public const string SpawnPointName = "SpawnPoint";
    /// <summary>Name of a piece's renderer-only child.</summary>
    public const string VisualName = "Visual";

    private const float DefaultSlopeThickness = 0.5f;
    private const float DefaultFinishWidth = 10f;
    private const float DefaultFinishHeight = 4f;
    private const float DefaultFinishDepth = 1f;
    private const float DefaultGlideTriggerHeight = 3f;
    private const float DefaultGlideTriggerDepth = 1.5f;
    private const float DefaultGlideTriggerOffset = 0.5f;

    /// <summary>Name of a glide ramp's trigger child at the launch edge.</summary>
    public const string GlideEdgeName = "GlideEdge";

    private readonly Dictionary<Vector4, Material> _materials = new();
    private readonly bool _mergeFloors;

    /// <param name="mergeFloors">Join touching plain floor colliders of a segment into few large boxes (cheaper steps).</param>
    public CourseAssembler(bool mergeFloors = true) => _mergeFloors = mergeFloors;

    /// <summary>Templates for every segment and the catalogue of <paramref name="content"/>.</summary>
    public static CourseTemplates Assemble(GameContent content, bool mergeFloors = true) => new CourseAssembler(mergeFloors).AssembleAll(content);

    public CourseTemplates AssembleAll(GameContent content)
    {
        var segments = new Dictionary<string, Track>(StringComparer.Ordinal);
        foreach (var (name, record) in content.Segments) segments[name] = AssembleSegment(record);
        var levels = new List<Level>(content.Levels.Count);
        foreach (var def in content.Levels)
        {
            var tracks = new List<Track>(def.Tracks.Count);
            foreach (var name in def.Tracks) tracks.Add(segments[name]);
            levels.Add(new Level(def.Type, tracks, def.State) { Environment = def.Environment });
        }
        return new CourseTemplates(levels, segments[content.LevelEnd], segments[content.BonusLevelEnd], segments);
    }

    /// <summary>One segment's template; its <see cref="Track"/> is returned, the object is its GameObject.</summary>
    public Track AssembleSegment(SegmentRecord segment)
    {
        var root = GameObject.CreateTemplate(segment.Name ?? "Segment");
        var track = root.AddComponent<Track>();
        track.SegmentName = segment.Name ?? "";
        var spawn = GameObject.CreateTemplate(SpawnPointName);
        spawn.Transform.SetParent(root.Transform, worldPositionStays: false);
        spawn.Transform.LocalPosition = Vec(segment.SpawnPoint);
        track.SpawnPoint = spawn.Transform;

        var pieces = segment.Pieces ?? [];
        for (int i = 0; i < pieces.Count; i++)
        {
            var record = pieces[i];
            if (record == null) continue;
            var piece = GameObject.CreateTemplate($"{record.Kind} {i}");
            piece.Transform.SetParent(root.Transform, worldPositionStays: false);
            Build(record, piece);
        }
        if (_mergeFloors) StaticColliderMerger.Merge(root);
        return track;
    }

    /// <summary>One line per kind: the kind's record goes to its own builder.</summary>
    private void Build(PieceRecord record, GameObject piece)
    {
        switch (record)
        {
            case FloorPieceRecord p: BuildFloor(p, piece); break;
            case SlopePieceRecord p: BuildSlope(p, piece); break;
            case WallPieceRecord p: BuildScenery(p, piece, CoursePalette.Wall); break;
            case BlockPieceRecord p: BuildScenery(p, piece, CoursePalette.Block); break;
            case FinishPieceRecord p: BuildFinish(p, piece); break;
            case FallDeathPieceRecord p: BuildFallDeath(p, piece); break;
            case GlideRampPieceRecord p: BuildGlideRamp(p, piece); break;
            case GatesPieceRecord p: BuildGates(p, piece); break;
            case StairsPieceRecord p: BuildStairs(p, piece); break;
            case RewardStepsPieceRecord p: BuildRewardSteps(p, piece); break;
            case ObstaclePieceRecord p: BuildObstacle(p, piece); break;
            case BowlingBallPieceRecord p: BuildBowlingBall(p, piece); break;
            case PillowPieceRecord p: BuildPillow(p, piece); break;
            case DecisionGatePieceRecord p: BuildDecisionGate(p, piece); break;
            case TrampolinePieceRecord p: BuildTrampoline(p, piece); break;
            case RotatingPropPieceRecord p: BuildRotatingProp(p, piece); break;
            case ShuttlingPropPieceRecord p: BuildShuttlingProp(p, piece); break;
            case TutorialArrowPieceRecord p: BuildTutorialArrow(p, piece); break;
            case CoinPieceRecord p: BuildCoins(p, piece); break;
            case BonusCoinPieceRecord p: BuildBonusCoins(p, piece); break;
            case BoltPieceRecord p: BuildBolts(p, piece); break;
            case MoneySafePieceRecord p: BuildMoneySafe(p, piece); break;
            case BoostTilePieceRecord p: BuildBoostTile(p, piece); break;
            case PouringStagePieceRecord p: BuildPouringStage(p, piece); break;
            default: throw new InvalidOperationException($"no builder for piece kind '{record.Kind}'");
        }
    }

    private void BuildFloor(FloorPieceRecord p, GameObject piece)
    {
        PlaceBox(p, piece, TagsAndLayers.s_Ground_Tag, Layers.Ground);
        Solid(piece, Vec(p.Size));
        Visual(piece, Vec(p.Size), Vector3.Zero, p.Color ?? CoursePalette.Track);
    }

    private void BuildScenery(BoxPieceRecord p, GameObject piece, string defaultColor)
    {
        PlaceBox(p, piece, GameObject.UntaggedTag, Layers.Default);
        Solid(piece, Vec(p.Size));
        Visual(piece, Vec(p.Size), Vector3.Zero, p.Color ?? defaultColor);
    }

    private void BuildSlope(SlopePieceRecord p, GameObject piece)
    {
        float length = p.Length!.Value, start = p.StartHeight!.Value, end = p.EndHeight!.Value;
        float thickness = p.Thickness ?? DefaultSlopeThickness;
        float drop = start - end;
        // Pitched about x: a positive angle tips +Z down, so a falling ramp has a positive angle.
        float angle = MathF.Atan2(drop, length);
        var rotation = Quaternion.CreateFromAxisAngle(MathEx.Right, angle);
        var normal = MathEx.Rotate(rotation, MathEx.Up);
        var topMiddle = new Vector3(p.X ?? 0f, (start + end) * 0.5f, p.Z!.Value + length * 0.5f);
        var size = new Vector3(p.Width!.Value, thickness, MathF.Sqrt(length * length + drop * drop));

        string tag = p.Tag ?? (drop > 0 ? TagsAndLayers.s_Downhill_Tag : drop < 0 ? TagsAndLayers.s_Uphill_Tag : TagsAndLayers.s_Ground_Tag);
        piece.Tag = tag;
        piece.Layer = Layers.Ground;
        // The box hangs below its top surface, so the surface meets flat floors at exactly those heights.
        piece.Transform.SetLocalPositionAndRotation(topMiddle - normal * (thickness * 0.5f), rotation);
        Solid(piece, size);
        Visual(piece, size, Vector3.Zero, p.Color ?? (drop < 0 ? CoursePalette.Uphill : drop > 0 ? CoursePalette.Downhill : CoursePalette.Track));
    }

    private void BuildFinish(FinishPieceRecord p, GameObject piece)
    {
        float width = p.Width ?? DefaultFinishWidth, height = p.Height ?? DefaultFinishHeight, depth = p.Depth ?? DefaultFinishDepth;
        piece.Tag = TagsAndLayers.s_Finish_Tag;
        piece.Transform.LocalPosition = Vec(p.Position);
        var trigger = piece.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, height, depth);
        trigger.Center = new Vector3(0, height * 0.5f, 0);
        trigger.IsTrigger = true;

        // A chequered line painted on the floor, two rows of squares across the track.
        int columns = Math.Max(2, (int)MathF.Round(width / (depth * 0.5f)));
        float cell = width / columns, row = depth * 0.5f;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < columns; c++)
                Visual(piece, new Vector3(cell, 0.02f, row),
                    new Vector3(-width * 0.5f + (c + 0.5f) * cell, 0.011f, (r - 0.5f) * row),
                    (r + c) % 2 == 0 ? CoursePalette.FinishLight : CoursePalette.FinishDark, "Line");

        // An arch over the track so the finish reads from afar; looks only, the ball passes under it.
        string banner = p.Color ?? CoursePalette.Banner;
        const float post = 0.3f;
        Visual(piece, new Vector3(post, height, post), new Vector3(-(width + post) * 0.5f, height * 0.5f, 0), banner, "Post");
        Visual(piece, new Vector3(post, height, post), new Vector3((width + post) * 0.5f, height * 0.5f, 0), banner, "Post");
        Visual(piece, new Vector3(width + 2 * post, 0.6f, post), new Vector3(0, height + 0.3f, 0), banner, "Banner");
    }

    /// <summary>
    /// The ramp up to the launch edge, and a child trigger just past the edge whose <see cref="GlideRampTrigger"/>
    /// opens the parachute once the ball has left the ramp (so the glide's height probe already sees the gap). The trigger is its own object so the ramp stays a plain
    /// floor piece; triggers never merge.
    /// </summary>
    private void BuildGlideRamp(GlideRampPieceRecord p, GameObject piece)
    {
        float length = p.Length!.Value, start = p.StartHeight!.Value, edge = p.EdgeHeight!.Value, width = p.Width!.Value;
        float thickness = p.Thickness ?? DefaultSlopeThickness;
        float drop = start - edge;
        float angle = MathF.Atan2(drop, length);
        var rotation = Quaternion.CreateFromAxisAngle(MathEx.Right, angle);
        var normal = MathEx.Rotate(rotation, MathEx.Up);
        float x = p.X ?? 0f, z = p.Z!.Value;
        var topMiddle = new Vector3(x, (start + edge) * 0.5f, z + length * 0.5f);
        var size = new Vector3(width, thickness, MathF.Sqrt(length * length + drop * drop));
        piece.Tag = p.Tag ?? TagsAndLayers.s_Ground_Tag;
        piece.Layer = Layers.Ground;
        piece.Transform.SetLocalPositionAndRotation(topMiddle - normal * (thickness * 0.5f), rotation);
        Solid(piece, size);
        Visual(piece, size, Vector3.Zero, p.Color ?? CoursePalette.Banner);

        float height = p.TriggerHeight ?? DefaultGlideTriggerHeight, depth = p.TriggerDepth ?? DefaultGlideTriggerDepth;
        float offset = p.TriggerOffset ?? DefaultGlideTriggerOffset;
        var edgeObject = GameObject.CreateTemplate(GlideEdgeName);
        // Parented to the ramp but placed in the segment's frame: level, unpitched, just past the edge.
        edgeObject.Transform.SetParent(piece.Transform, worldPositionStays: false);
        edgeObject.Transform.LocalRotation = Quaternion.Conjugate(rotation);
        edgeObject.Transform.LocalPosition = MathEx.Rotate(Quaternion.Conjugate(rotation),
            new Vector3(x, edge + height * 0.5f, z + length + offset + depth * 0.5f) - piece.Transform.LocalPosition);
        var trigger = edgeObject.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, height, depth);
        trigger.IsTrigger = true;
        edgeObject.AddComponent<GlideRampTrigger>();
    }

    private static void BuildFallDeath(FallDeathPieceRecord p, GameObject piece)
    {
        piece.Tag = TagsAndLayers.s_FallDeathCollider_Tag;
        piece.Transform.LocalPosition = Vec(p.Position);
        var trigger = piece.AddComponent<BoxCollider>();
        trigger.Size = Vec(p.Size);
        trigger.IsTrigger = true;
    }

    private static void PlaceBox(BoxPieceRecord p, GameObject piece, string defaultTag, int layer)
    {
        piece.Tag = p.Tag ?? defaultTag;
        piece.Layer = layer;
        piece.Transform.SetLocalPositionAndRotation(Vec(p.Position), p.Rotation == null ? Quaternion.Identity : MathEx.FromEuler(Vec(p.Rotation)));
    }

    private static void Solid(GameObject piece, Vector3 size) => piece.AddComponent<BoxCollider>().Size = size;

    private void Visual(GameObject piece, Vector3 size, Vector3 offset, string color, string name = VisualName)
    {
        var visual = GameObject.CreateTemplate(name);
        visual.Transform.SetParent(piece.Transform, worldPositionStays: false);
        visual.Transform.LocalPosition = offset;
        var renderer = visual.AddComponent<Renderer>();
        renderer.Mesh = MeshFactory.Box(size);
        renderer.SharedMaterial = MaterialFor(color);
    }

    /// <summary>One shared toon material per colour, so equal pieces draw together.</summary>
    private Material MaterialFor(string color)
    {
        if (!CoursePalette.TryParse(color, out var rgba)) rgba = CoursePalette.Colors[CoursePalette.Track];
        if (_materials.TryGetValue(rgba, out var material)) return material;
        material = new Material(ShaderKind.Toon, "Course " + color);
        material.SetColor("_Color", rgba);
        _materials[rgba] = material;
        return material;
    }

    private static Vector3 Vec(float[]? v) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}
