/*
 * Turns the catalogue records of hazards, pillows, decision gates, trampolines and moving props
 * into object trees. Each builder receives a piece object, replaces null record fields with
 * defaults, adds the colliders, bodies and game components, and hangs the looks below it through
 * ShapeVisual, which creates its objects with Child. BuildObstacle is a dispatcher: its four shape
 * builders return their depth along z, and that number places the optional trigger volume in
 * front. Looks carry no collider of their own here, so a change of mesh and a change of hit volume
 * are separate edits. Animated pieces are tied to their clips by child name, so the name constants
 * serve both the object and the track path.
 */
using System.Numerics;
using Shardfall.Content.Records;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Fragile;

namespace Shardfall.Content.Assembly;

/// <summary>
/// Builders of the obstacle family: obstacles, bowling balls, pillows, decision gates, trampolines and the moving
/// props. Each piece object carries the tag, layer, collider and component the contact code reads; hazards come
/// in loud colours so they stand out against the calm track.
/// </summary>
public sealed partial class CourseAssembler
{
    /// <summary>Name of a hammer's animated guide, a pillow's squash pivot, an obstacle's trigger, a ball's stopper.</summary>
    public const string SwingGuideName = "SwingGuide";
    public const string HammerHeadName = "HammerHead";
    /// <summary>
    /// Both pillow clips find the pivot by this name through their track path, so the child and the
    /// clips have to share the constant.
    /// </summary>
    public const string SquashName = "Squash";
    public const string ObstacleTriggerName = "ObstacleTrigger";
    public const string BowlingBallName = "BowlingBall";
    public const string BowlingBallStopperName = "BowlingBallStopper";
    /// <summary>The hammer's looping swing state.</summary>
    public const string SwingState = "Swing";

    /// <summary>
    /// The band colour is also used for the finger holes of the bowling ball.
    /// </summary>
    private const string PoleColor = "#f2c230", PoleBandColor = "#2b2b33";
    /// <summary>
    /// The gantry colour also paints the hub of the rotating prop.
    /// </summary>
    private const string HammerHeadColor = "#6f7480", HammerHandleColor = "#a86b3c", GantryColor = "#3a3a48";
    private const string BrickColor = "#c45a3c", BrickAltColor = "#b04c32";
    private const string PotColor = "#d9774a", PlantColor = "#5cae5c";
    private const string BowlingBallColor = "#3a3f8f";
    private const string PillowColor = "#dccbff", PillowSeamColor = "#a98be6";
    /// <summary>
    /// The frame colour is shared with the multiplier gates, so a change here recolours both kinds
    /// of gate.
    /// </summary>
    private const string RefillColor = "#4aa8ff", HealColor = "#4fd07a", GateFrameColor = "#f4f4f8";
    private const string HealSignColor = "#ff2338", RefillSignColor = "#ffc400";
    private const string DecisionSignBackingColor = "#161a33", DecisionSignRimColor = "#ffffff";
    private const string TrampolinePadColor = "#ff6fa3", TrampolineFrameColor = "#3a3a48", TrampolineMarkColor = "#ffffff";
    private const string RotatingPropColor = "#ff9f43", ShuttlingPropColor = "#e05a8a", ArrowColor = "#ffd23f";

    /// <summary>
    /// The shape builder runs first because its returned depth decides where the trigger goes; the
    /// trigger is left out unless WithTrigger is true, so null means none.
    /// </summary>
    private void BuildObstacle(ObstaclePieceRecord p, GameObject piece)
    {
        piece.Transform.LocalPosition = Vec(p.Position);
        var obstacle = piece.AddComponent<Obstacle>();
        float width = p.Width ?? 6f;
        float depth = 1f;
        switch (p.Type)
        {
            case "ParkingPoles":
                obstacle.obstacleType = ObstacleType.ParkingPoles;
                depth = BuildPoles(piece, width, p.Height ?? 1.2f, p.Poles ?? 4, p.Color ?? PoleColor);
                break;
            case "Hammer":
                obstacle.obstacleType = ObstacleType.Hammer;
                depth = BuildHammer(piece, obstacle, width, p.Height ?? 4.5f, p.SwingAngle ?? 60f, p.SwingPeriod ?? 2f, p.Color ?? HammerHeadColor);
                break;
            case "BrickWall":
                obstacle.obstacleType = ObstacleType.BrickWall;
                depth = BuildBrickWall(piece, obstacle, width, p.Height ?? 1.6f, p.Rows ?? 4, p.Columns ?? 6, p.Color ?? BrickColor);
                break;
            // Any type not named above, null included, becomes a flower pot. The pot takes its
            // girth from its height, so the record's width reaches only the trigger: with both
            // left out, a pot about 1.1 m wide gets a trigger 6 m wide.
            default:
                obstacle.obstacleType = ObstacleType.FlowerPot;
                depth = BuildFlowerPot(piece, obstacle, p.Height ?? 1.2f, p.Color ?? PotColor);
                break;
        }
        if (p.WithTrigger == true) ObstacleTriggerBefore(piece, obstacle, width, depth);
    }

    /// <summary>Bollards across the track, each its own "Obstacle" collider, so the ball can slip between them.</summary>
    private float BuildPoles(GameObject piece, float width, float height, int count, string color)
    {
        const float radius = 0.2f;
        piece.Tag = TagsAndLayers.s_Obstacle_Tag;
        for (int i = 0; i < count; i++)
        {
            // Poles are spread from edge to edge, with the outer centres exactly on the edges.
            // Four poles over 6 m stand at -3, -1, 1 and 3, which leaves 1.6 m clear between
            // neighbours of 0.4 m. A single pole goes to the middle, as the formula would divide
            // by zero for it.
            float x = count == 1 ? 0f : -width * 0.5f + width * i / (count - 1);
            var pole = Child(piece, "Pole", new Vector3(x, height * 0.5f, 0));
            pole.Tag = TagsAndLayers.s_Obstacle_Tag;
            pole.AddComponent<BoxCollider>().Size = new Vector3(radius * 2, height, radius * 2);
            ShapeVisual(pole, MeshFactory.Cylinder(radius, height), Vector3.Zero, color);
            // The band is 5% wider than the pole so that its surface lies outside the pole's and
            // the two don't flicker through each other.
            ShapeVisual(pole, MeshFactory.Cylinder(radius * 1.05f, height * 0.15f), new Vector3(0, height * 0.2f, 0), PoleBandColor, "Band");
        }
        return radius * 2;
    }

    /// <summary>
    /// A gantry over the track with a hammer hanging from its middle. The animator swings the guide; the head is a
    /// kinematic body that follows it over each step, so a hit carries the swing's speed.
    /// </summary>
    private float BuildHammer(GameObject piece, Obstacle obstacle, float width, float pivotHeight, float angle, float period, string color)
    {
        const float post = 0.3f;
        var headSize = new Vector3(1.2f, 1.2f, 1.6f);
        Visual(piece, new Vector3(post, pivotHeight + post, post), new Vector3(-width * 0.5f, (pivotHeight + post) * 0.5f, 0), GantryColor, "Post");
        Visual(piece, new Vector3(post, pivotHeight + post, post), new Vector3(width * 0.5f, (pivotHeight + post) * 0.5f, 0), GantryColor, "Post");
        Visual(piece, new Vector3(width + post, post, post), new Vector3(0, pivotHeight + post * 0.5f, 0), GantryColor, "Beam");

        // Guide and head are siblings with the same origin at the pivot. The animator writes only
        // to the guide, and ObstacleSwing on the head is given the guide to follow, so the head's
        // body is not moved by the clip itself. Everything on the head hangs at -drop below that
        // origin, which makes a plain rotation swing it in an arc.
        var guide = Child(piece, SwingGuideName, new Vector3(0, pivotHeight, 0));
        var head = Child(piece, HammerHeadName, new Vector3(0, pivotHeight, 0));
        head.Tag = TagsAndLayers.s_Obstacle_Tag;
        // Distance from the pivot to the middle of the head, chosen so that the head clears the
        // ground by 0.15 m at the lowest point. With a pivot at 4.5 m: 4.5 - 0.6 - 0.15 = 3.75, so
        // the underside hangs at 4.5 - 3.75 - 0.6 = 0.15.
        float drop = pivotHeight - headSize.Y * 0.5f - 0.15f;
        var box = head.AddComponent<BoxCollider>();
        box.Size = headSize;
        box.Center = new Vector3(0, -drop, 0);
        var body = head.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 20f;
        head.AddComponent<ObstacleSwing>().guide = guide.Transform;
        ShapeVisual(head, MeshFactory.Box(0.15f, drop, 0.15f), new Vector3(0, -drop * 0.5f, 0), HammerHandleColor, "Handle");
        // The cylinder stands along y by default; the quarter turn about x lays it along the
        // course, where its 1.2 m diameter and 1.6 m length fill the box collider.
        ShapeVisual(head, MeshFactory.Cylinder(headSize.X * 0.5f, headSize.Z), new Vector3(0, -drop, 0), color, "Head",
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f));
        obstacle.collider = box;

        var animator = piece.AddComponent<Animator>();
        var clip = new AnimClip { Name = SwingState, Length = period, Loop = true };
        // One full swing per period: with an angle of 60 and a period of 2 s the guide is at -60
        // at 0 s, at 60 at 1 s and back at -60 at 2 s. The first and last keys must stay equal, or
        // the loop would jump at its seam.
        clip.Tracks.Add(new AnimTrack
        {
            Path = SwingGuideName, Property = AnimProperty.Rotation,
            Keys =
            [
                new AnimKey(0f, new Vector3(0, 0, -angle), KeyEase.EaseInOut),
                new AnimKey(period * 0.5f, new Vector3(0, 0, angle), KeyEase.EaseInOut),
                new AnimKey(period, new Vector3(0, 0, -angle)),
            ],
        });
        animator.States.Add(new AnimState { Name = SwingState, Clip = clip });
        animator.DefaultState = SwingState;
        // The head starts where the swing starts, not hanging straight down for a step.
        var start = MathEx.FromEuler(new Vector3(0, 0, -angle));
        guide.Transform.LocalRotation = start;
        head.Transform.LocalRotation = start;
        return headSize.Z;
    }

    /// <summary>Loose bricks, half a brick offset each row; each its own resting body, all let go by the first hit.</summary>
    private float BuildBrickWall(GameObject piece, Obstacle obstacle, float width, float height, int rows, int columns, string color)
    {
        const float depth = 0.5f, gap = 0.02f;
        piece.Tag = TagsAndLayers.s_Obstacle_Tag;
        float brickW = width / columns, brickH = height / rows;
        // The gap is taken off each brick, not added to the grid, so the wall keeps its size and
        // neighbours don't touch. A 6 by 1.6 m wall of 6 columns and 4 rows has cells of 1 by 0.4
        // m and bricks of 0.98 by 0.38 m.
        var size = new Vector3(brickW - gap, brickH - gap, depth);
        for (int r = 0; r < rows; r++)
        {
            float shift = r % 2 == 0 ? 0f : brickW * 0.25f;
            for (int c = 0; c < columns; c++)
            {
                // The fixed -0.125 brick balances the 0.25 shift of odd rows, so the wall stays
                // centred: with bricks 1 m wide, the first brick of an even row is at -2.625 and
                // that of an odd row at -2.375.
                var brick = Child(piece, "Brick", new Vector3(-width * 0.5f + (c + 0.5f) * brickW + shift - brickW * 0.125f, (r + 0.5f) * brickH, 0));
                brick.Tag = TagsAndLayers.s_Obstacle_Tag;
                brick.AddComponent<BoxCollider>().Size = size;
                var body = brick.AddComponent<Rigidbody>();
                // Kinematic bodies hold the stack still until something releases them; loose ones
                // would start to settle at once.
                body.IsKinematic = true;
                body.Mass = 0.5f;
                // The link goes both ways: a brick knows its wall, and the wall lists every
                // brick's body, so a hit on one brick can reach all of them.
                brick.AddComponent<ObstacleBrick>().wall = obstacle;
                obstacle.bricks.Add(body);
                // The two shades alternate like a chessboard. A colour in the record replaces only
                // the first shade; the second stays as it is.
                ShapeVisual(brick, MeshFactory.Box(size), Vector3.Zero, (r + c) % 2 == 0 ? color : BrickAltColor);
            }
        }
        return depth;
    }

    /// <summary>A terracotta pot with a plant; its <see cref="PotFracture"/> copies a shattered pot in its place.</summary>
    private float BuildFlowerPot(GameObject piece, Obstacle obstacle, float height, string color)
    {
        // The whole pot scales from its height: 1.2 m gives a radius of 0.54 m. The box covers the
        // body up to the rim's height, while the rim, a tenth wider, and the plant stick out of it
        // and are looks only.
        float radius = height * 0.45f;
        piece.Tag = TagsAndLayers.s_Obstacle_Tag;
        var box = piece.AddComponent<BoxCollider>();
        box.Size = new Vector3(radius * 2, height, radius * 2);
        box.Center = new Vector3(0, height * 0.5f, 0);
        obstacle.collider = box;
        // Each point is a radius and a height, from the base up. For a height of 1.2 m the wall
        // widens from 0.378 m at the ground to 0.54 m at 1.02 m, then steps out to a rim of 0.594
        // m from 1.056 m to the top.
        ReadOnlySpan<Vector2> profile = [new(radius * 0.7f, 0f), new(radius, height * 0.85f), new(radius * 1.1f, height * 0.88f), new(radius * 1.1f, height)];
        ShapeVisual(piece, MeshFactory.Lathe(profile), Vector3.Zero, color, "Pot");
        // The sphere reaches half a radius below the rim, so the foliage appears to grow out of
        // the pot.
        ShapeVisual(piece, MeshFactory.Sphere(radius * 0.8f), new Vector3(0, height + radius * 0.3f, 0), PlantColor, "Plant");

        var fracture = piece.AddComponent<PotFracture>();
        // The template is built from this pot's own radius, height and colour, so the shards match
        // the pot they replace.
        fracture.shatteredPot_Template = ShatteredPot(radius, height, color);
        return radius * 2;
    }

    /// <summary>Shards of a pot in a ring, each a small dynamic body, gone five seconds after they appear.</summary>
    private GameObject ShatteredPot(float radius, float height, string color)
    {
        var root = GameObject.CreateTemplate("ShatteredPot");
        root.AddComponent<DestroySelfWhenActive>();
        const int around = 6, layers = 2;
        // Shards are smaller than their share of the wall, so they don't start inside one another
        // and get pushed apart: six flat sides around a radius r would each be about 1.15 r wide,
        // and a shard is 0.9 r.
        var shard = new Vector3(radius * 0.9f, height / layers * 0.9f, 0.08f);
        for (int l = 0; l < layers; l++)
            for (int i = 0; i < around; i++)
            {
                // The second layer is turned by half a step, so its shards stand at 30, 90, 150
                // degrees and so on, over the joints of the first at 0, 60, 120.
                float a = MathF.Tau * (i + 0.5f * l) / around;
                var piece = Child(root, "Shard", new Vector3(MathF.Sin(a) * radius, (l + 0.5f) * height / layers, MathF.Cos(a) * radius));
                // Turning by the same angle points the shard's thin side outwards; position,
                // rotation and velocity all have to use this angle.
                piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
                piece.AddComponent<BoxCollider>().Size = shard;
                var body = piece.AddComponent<Rigidbody>();
                body.Mass = 0.1f;
                body.Velocity = new Vector3(MathF.Sin(a) * 2f, 2f, MathF.Cos(a) * 2f);
                ShapeVisual(piece, MeshFactory.Box(shard), Vector3.Zero, color);
            }
        return root;
    }

    /// <summary>An "ObstacleTrigger" volume just before the obstacle, linked to it.</summary>
    private static void ObstacleTriggerBefore(GameObject piece, Obstacle obstacle, float width, float depth)
    {
        const float length = 1f, height = 2f;
        // The volume ends 0.1 m before the obstacle's front face, on the negative z side from
        // which the item comes. For poles 0.4 m deep the centre is at -(0.2 + 0.5 + 0.1) = -0.8,
        // so it spans -1.3 to -0.3 and the poles begin at -0.2.
        var volume = Child(piece, ObstacleTriggerName, new Vector3(0, height * 0.5f, -(depth * 0.5f + length * 0.5f + 0.1f)));
        volume.Tag = TagsAndLayers.s_ObstacleTrigger_Tag;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, length);
        box.IsTrigger = true;
        volume.AddComponent<ObstacleTrigger>().Obstacle = obstacle;
    }

    /// <summary>
    /// The piece itself is not moved here: ball and stopper are separate children, each placed from
    /// its own record position, so the stopper stays put while the ball rolls.
    /// </summary>
    private void BuildBowlingBall(BowlingBallPieceRecord p, GameObject piece)
    {
        float radius = p.Radius ?? 0.8f;
        var ball = Child(piece, BowlingBallName, Vec(p.Position));
        ball.Tag = TagsAndLayers.s_Obstacle_Tag;
        ball.AddComponent<SphereCollider>().Radius = radius;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 5f;
        ball.AddComponent<Obstacle>().obstacleType = ObstacleType.BowlingBall;
        ball.AddComponent<BowlingBall>().speed = p.Speed ?? 40f;
        ShapeVisual(ball, MeshFactory.Sphere(radius), Vector3.Zero, p.Color ?? BowlingBallColor);
        // Three finger holes, so the roll reads.
        for (int i = 0; i < 3; i++)
            ShapeVisual(ball, MeshFactory.Sphere(radius * 0.12f), new Vector3((i - 1) * radius * 0.3f, radius * 0.55f, radius * 0.8f - MathF.Abs(i - 1) * 0.1f * radius), PoleBandColor, "Hole");

        var stopper = Child(piece, BowlingBallStopperName, Vec(p.StopperPosition));
        stopper.Tag = BowlingBall.s_BowlingBallStopper_Tag;
        var box = stopper.AddComponent<BoxCollider>();
        box.Size = p.StopperSize == null ? new Vector3(10, 3, 1) : Vec(p.StopperSize);
        // The stopper is a trigger, so it reports the ball without blocking it.
        box.IsTrigger = true;
    }

    /// <summary>A soft pad (a rounded cushion with a button on top); its animator squashes the pad about its underside while "Compress" is set.</summary>
    private void BuildPillow(PillowPieceRecord p, GameObject piece)
    {
        var size = p.Size == null ? new Vector3(4, 1, 4) : Vec(p.Size);
        piece.Tag = TagsAndLayers.s_Pillow_Tag;
        piece.Transform.LocalPosition = Vec(p.Position);
        // The record's position is the middle of the underside, hence the box raised by half its
        // height. The box sits on the piece and not on the squash pivot, so the animation leaves
        // the collider at full size.
        var box = piece.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y * 0.5f, 0);
        var squash = Child(piece, SquashName, Vector3.Zero);
        // A stuffed cushion, not a slab: soft corners, its top swelling to the middle, tufted with buttons, and a
        // piping seam of the darker shade around its waist.
        ShapeVisual(squash, MeshFactory.Cushion(size), new Vector3(0, size.Y * 0.5f, 0), p.Color ?? PillowColor, "Pad");
        // The seam is 2% wider than the pad, which makes it show around the waist; its thickness
        // is 0.08 m, or a tenth of the height on pads thinner than 0.8 m.
        ShapeVisual(squash, MeshFactory.Cushion(new Vector3(size.X * 1.02f, Math.Min(0.08f, size.Y * 0.1f), size.Z * 1.02f), roundness: 0.3f),
            new Vector3(0, size.Y * 0.5f, 0), PillowSeamColor, "Seam");
        float button = Math.Min(size.X, size.Z) * 0.07f;
        var tuft = MeshFactory.Cushion(new Vector3(button, button * 0.45f, button), roundness: 1f, segments: 16, rings: 8);
        foreach (var (u, v) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f)])
        {
            // CushionTop is added to half the height because the pad's centre is raised by that
            // much, and u and v run from -1 to 1 across the pad: on a 4 m pad, u = 0.5 is x = 1 m.
            // Each button is sunk by a tenth of its width so that it looks pulled into the cloth.
            float top = size.Y * 0.5f + MeshFactory.CushionTop(size, u, v);
            ShapeVisual(squash, tuft, new Vector3(u * size.X * 0.5f, top - button * 0.1f, v * size.Z * 0.5f), PillowSeamColor, "Button");
        }
        var animator = piece.AddComponent<Animator>();
        // Each clip eases from full scale to its pose in 0.15 s. Idle also writes the scale, from
        // one to one, so the pad has a rest pose to return to. Compressed draws a pad of 4 by 1 m
        // as 4.4 by 0.45 m.
        AnimClip Pose(string name, Vector3 scale) => new()
        {
            Name = name, Length = 0.15f,
            Tracks = [new AnimTrack { Path = SquashName, Property = AnimProperty.Scale, Keys = [new AnimKey(0f, Vector3.One), new AnimKey(0.15f, scale, KeyEase.EaseInOut)] }],
        };
        animator.States.Add(new AnimState { Name = "Idle", Clip = Pose("Idle", Vector3.One) });
        animator.States.Add(new AnimState { Name = "Compressed", Clip = Pose("Compressed", new Vector3(1.1f, 0.45f, 1.1f)) });
        animator.Transitions.Add(new AnimTransition { From = "Idle", To = "Compressed", Bool = Pillow.s_Compress_Param, BoolValue = true });
        animator.Transitions.Add(new AnimTransition { From = "Compressed", To = "Idle", Bool = Pillow.s_Compress_Param, BoolValue = false });
        animator.DefaultState = "Idle";
        var pillow = piece.AddComponent<Pillow>();
        pillow.animator = animator;
        pillow.pillowImpact_FB = FeedbackCues.Get("pillowImpact").AddTo(piece.AddComponent<FeedbackSequence>());
    }

    /// <summary>A framed panel: blue with a drop for a refill, green with a cross for a heal.</summary>
    private void BuildDecisionGate(DecisionGatePieceRecord p, GameObject piece)
    {
        float width = p.Width ?? 4f, height = p.Height ?? 3f;
        // Only the exact text "Heal" makes a healing gate; any other type, null included, makes a
        // refill. Type, panel colour and sign all follow from this one flag.
        bool heal = p.Type == "Heal";
        piece.Tag = TagsAndLayers.s_DecisionGate_Tag;
        piece.Transform.LocalPosition = Vec(p.Position);
        var box = piece.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, 0.5f);
        box.Center = new Vector3(0, height * 0.5f, 0);
        box.IsTrigger = true;
        var gate = piece.AddComponent<DecisionGate>();
        gate.gateType = heal ? DecisionGateType.Heal : DecisionGateType.Refill;
        gate.collider = box;

        const float post = 0.2f;
        string color = heal ? HealColor : RefillColor;
        ShapeVisual(piece, MeshFactory.GateFrame(width, height, post, post), Vector3.Zero, GateFrameColor, "Frame");
        ShapeVisual(piece, MeshFactory.Box(width - post * 2, height - post * 2, 0.05f), new Vector3(0, height * 0.5f, 0), color, "Panel");
        // The icon in full colour on a dark disc in a white rim: the disc carries it against a light sky or track,
        // the rim against a dark one, so it reads the same in every world.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        // The layers are stacked towards negative z, the side the item comes from, each starting
        // where the last one ends: rim from -0.035 to -0.065, backing to -0.095, sign to -0.145.
        // Moving one into another would hide it or make them flicker. The backing is 0.1 m smaller
        // in radius, which leaves the rim visible as a ring.
        ShapeVisual(piece, MeshFactory.Cylinder(0.78f, 0.03f), new Vector3(0, height * 0.5f, -0.05f), DecisionSignRimColor, "SignRim", facing);
        ShapeVisual(piece, MeshFactory.Cylinder(0.68f, 0.03f), new Vector3(0, height * 0.5f, -0.08f), DecisionSignBackingColor, "SignBacking", facing);
        var sign = new Vector3(0, height * 0.5f, -0.12f);
        if (heal)
        {
            ShapeVisual(piece, MeshFactory.Box(0.9f, 0.3f, 0.05f), sign, HealSignColor, "Sign");
            ShapeVisual(piece, MeshFactory.Box(0.3f, 0.9f, 0.05f), sign, HealSignColor, "Sign");
        }
        else ShapeVisual(piece, MeshFactory.Sphere(0.4f), sign, RefillSignColor, "Sign");
    }

    /// <summary>A bouncy pad on the ground layer, its top on the given position, in a dark frame.</summary>
    private void BuildTrampoline(TrampolinePieceRecord p, GameObject piece)
    {
        var size = p.Size == null ? new Vector3(4, 0.4f, 4) : Vec(p.Size);
        piece.Tag = TagsAndLayers.s_Trampoline_Tag;
        piece.Layer = Layers.Ground;
        // The record gives the top face, unlike a pillow's underside, so the centre is lowered by
        // half the thickness: a pad 0.4 m thick at y = 0 is centred at -0.2.
        piece.Transform.LocalPosition = Vec(p.Position) - new Vector3(0, size.Y * 0.5f, 0);
        var box = piece.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = new PhysicMaterial { Bounciness = p.Bounciness ?? 0.8f, Friction = 0.4f };
        piece.AddComponent<Trampoline>().trampolineTriggered_FB = FeedbackCues.Get("trampolineTriggered").AddTo(piece.AddComponent<FeedbackSequence>());
        ShapeVisual(piece, MeshFactory.Box(size), Vector3.Zero, TrampolineFrameColor, "Frame");
        // The coloured pad and the chevrons rise up to 0.05 m above the collider's top face and
        // are looks only; the chevrons begin at 0.03 m, just where the pad ends, so they are not
        // buried in it.
        ShapeVisual(piece, MeshFactory.Box(size.X * 0.8f, 0.04f, size.Z * 0.8f), new Vector3(0, size.Y * 0.5f + 0.01f, 0), p.Color ?? TrampolinePadColor, "Pad");
        // Two white chevrons pointing down the course: the pad throws the item up and on, and reads so from afar.
        float arm = MathF.Min(size.X, size.Z) * 0.3f, bar = arm * 0.22f;
        for (int i = 0; i < 2; i++)
        {
            // The two chevrons are set 0.3 of the length apart, 1.2 m on a 4 m pad. In each, the
            // bars turn by opposite 45 degrees so that their inner ends meet at the positive z
            // tip; swapping the sign would point them back up the course.
            float z = (i - 0.5f) * size.Z * 0.3f;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                ShapeVisual(piece, MeshFactory.Box(arm, 0.02f, bar),
                    new Vector3(side * arm * 0.33f, size.Y * 0.5f + 0.04f, z - arm * 0.24f), TrampolineMarkColor, "Chevron",
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI * 0.25f));
        }
    }

    /// <summary>A bar turning about z on a kinematic body, with a hub at its middle.</summary>
    private void BuildRotatingProp(RotatingPropPieceRecord p, GameObject piece)
    {
        var size = p.Size == null ? new Vector3(8, 0.5f, 0.5f) : Vec(p.Size);
        piece.Transform.LocalPosition = Vec(p.Position);
        piece.AddComponent<BoxCollider>().Size = size;
        var body = piece.AddComponent<Rigidbody>();
        // A kinematic body is moved by its component alone: contacts push the item but don't slow
        // or shift the bar.
        body.IsKinematic = true;
        body.UseGravity = false;
        var rotator = piece.AddComponent<Rotator>();
        rotator.rotate = true;
        rotator.rotationSpeed = p.RotationSpeed ?? 2f;
        ShapeVisual(piece, MeshFactory.Box(size), Vector3.Zero, p.Color ?? RotatingPropColor);
        // The hub is twice as thick as the bar and 1.6 times as deep, so it stands out on every
        // side of it; the collider covers the bar alone.
        ShapeVisual(piece, MeshFactory.Cylinder(size.Y, size.Z * 1.6f), Vector3.Zero, GantryColor, "Hub",
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f));
    }

    /// <summary>A block shuttling across the track on a kinematic body.</summary>
    private void BuildShuttlingProp(ShuttlingPropPieceRecord p, GameObject piece)
    {
        var size = p.Size == null ? new Vector3(2, 1, 1) : Vec(p.Size);
        piece.Transform.LocalPosition = Vec(p.Position);
        piece.AddComponent<BoxCollider>().Size = size;
        var body = piece.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var loop = piece.AddComponent<PositionLoop>();
        loop.xClampPos = p.ClampPos ?? 0f;
        loop.xClampNeg = p.ClampNeg ?? 0f;
        loop.movementSpeed = p.MovementSpeed ?? 1f;
        // Exactly one of the two start flags is set: "left" starts on the left, and anything else,
        // null included, on the right.
        loop.startFromLeft = p.StartFrom == "left";
        loop.startFromRight = !loop.startFromLeft;
        ShapeVisual(piece, MeshFactory.Box(size), Vector3.Zero, p.Color ?? ShuttlingPropColor);
    }

    /// <summary>A flat double-headed arrow on the floor: steer either way. Looks only.</summary>
    private void BuildTutorialArrow(TutorialArrowPieceRecord p, GameObject piece)
    {
        piece.Transform.LocalPosition = Vec(p.Position);
        piece.AddComponent<TutorialDirectionalArrow>().ShowAtLevel = p.ShowAtLevel ?? 1;
        const float y = 0.03f;
        ShapeVisual(piece, MeshFactory.Box(3f, 0.04f, 0.4f), new Vector3(0, y, 0), ArrowColor, "Shaft");
        // The sign of side times wing mirrors the four bars, so each pair meets at the outer end,
        // about 1.8 m from the middle, and both heads point away from it.
        for (int side = -1; side <= 1; side += 2)
            for (int wing = -1; wing <= 1; wing += 2)
                ShapeVisual(piece, MeshFactory.Box(1f, 0.04f, 0.35f), new Vector3(side * 1.45f, y, wing * 0.3f), ArrowColor, "Head",
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * wing * MathF.PI * 0.25f));
    }

    /// <summary>
    /// Places a new object relative to its parent; keeping the world position instead would tie the
    /// result to where the parent happens to be. Tag and layer are not set from the parent here, so
    /// callers tag each child that contacts should recognise.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Puts the mesh on a child of its own, so its offset and rotation never turn the owner's
    /// collider or body. A null rotation leaves the child as it was created.
    /// </summary>
    private void ShapeVisual(GameObject owner, Mesh mesh, Vector3 offset, string color, string name = VisualName, Quaternion? rotation = null)
    {
        var visual = Child(owner, name, offset);
        if (rotation is { } r) visual.Transform.LocalRotation = r;
        var renderer = visual.AddComponent<Renderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = MaterialFor(color);
    }
}
