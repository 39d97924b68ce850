using System.Numerics;
using Shardfall.Content.Records;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Fragile;
using Shardfall.Game.Rewards;

namespace Shardfall.Content.Assembly;

// The reward pieces: coins, bonus coins and bolts in rows, the money safe, the boost tile and the pouring stage.
public sealed partial class CourseAssembler
{
    // Colours of the reward pieces, in the palette's toon style: coins gold, bonus coins pink, bolts electric.
    private const string CoinGold = "#ffc933";
    private const string CoinRim = "#d98a14";
    private const string BonusPink = "#ff6fb5";
    private const string BonusRim = "#c23d86";
    private const string BoltYellow = "#ffe84a";
    private const string BoltBack = "#2f47b8";
    private const string SafeBody = "#4f5d6b";
    private const string SafeDoor = "#6e7f90";
    private const string SafeDial = "#ffc933";
    private const string BoostPad = "#2fd1ff";
    private const string BoostArrow = "#e9fbff";
    private const string StageMat = "#8a5cf0";
    private const string ContainerGlass = "#dff4ff";

    private const int DefaultCoinAmount = 1;
    private const int DefaultBonusCoinAmount = 1;
    private const int DefaultBoltAmount = 20;
    private const float DefaultPickupSpacing = 2f;
    private const float PickupRadius = 0.6f;
    private const float DefaultSafeWidth = 4f;
    private const float DefaultBoostSize = 3f;
    private const float DefaultStageWidth = 6f;
    private const float DefaultContainerCapacity = 100f;

    /// <summary>Name of a pickup's drawn part, which collecting hides.</summary>
    public const string PickupModelName = "Model";
    /// <summary>Name of the safe's door pivot, which the "Open" animation swings.</summary>
    public const string SafeDoorName = "Door";
    /// <summary>Names of a pouring stage's start and end points.</summary>
    public const string StageStartName = "StartPoint", StageEndName = "EndPoint";

    private void BuildCoins(CoinPieceRecord p, GameObject piece) =>
        BuildPickups(p, piece, CollectableType.Coin, p.Amount ?? DefaultCoinAmount, p.RandomizeAmount == true, CoinGold, CoinRim, 0.42f);

    private void BuildBonusCoins(BonusCoinPieceRecord p, GameObject piece) =>
        BuildPickups(p, piece, CollectableType.BonusLevelCoin, p.Amount ?? DefaultBonusCoinAmount, false, BonusPink, BonusRim, 0.5f);

    private void BuildBolts(BoltPieceRecord p, GameObject piece) =>
        BuildPickups(p, piece, CollectableType.Bolt, p.Amount ?? DefaultBoltAmount, false, BoltYellow, BoltBack, 0.45f);

    /// <summary>
    /// The row holder sits at the first pickup; each pickup is a child trigger tagged "Collectable" with its
    /// <see cref="Collectable"/>, and a spinning model the pickup hides when collected.
    /// </summary>
    private void BuildPickups(PickupRowPieceRecord p, GameObject piece, CollectableType type, int amount, bool randomize, string face, string rim, float radius)
    {
        piece.Transform.LocalPosition = Vec(p.Position);
        int count = p.Count ?? 1;
        float spacing = p.Spacing ?? DefaultPickupSpacing;
        for (int i = 0; i < count; i++)
        {
            var pickup = GameObject.CreateTemplate(type + " " + i);
            pickup.Transform.SetParent(piece.Transform, worldPositionStays: false);
            pickup.Transform.LocalPosition = new Vector3(0f, 0f, i * spacing);
            pickup.Tag = TagsAndLayers.s_Collectable_Tag;
            var trigger = pickup.AddComponent<SphereCollider>();
            trigger.Radius = PickupRadius;
            trigger.IsTrigger = true;

            var model = GameObject.CreateTemplate(PickupModelName);
            model.Transform.SetParent(pickup.Transform, worldPositionStays: false);
            if (type == CollectableType.Bolt) BoltLooks(model, radius, face, rim);
            else CoinLooks(model, radius, face, rim);
            Spin(model, seconds: type == CollectableType.Bolt ? 1.6f : 1.2f, phase: i * 0.15f);

            var collectable = pickup.AddComponent<Collectable>();
            collectable.Type = type;
            collectable.amount = amount;
            collectable.randomizeAmount = randomize;
            collectable.collider = trigger;
            collectable.model_Gobj.Add(model);
            var collected = FeedbackCues.Get(type == CollectableType.Bolt ? "boltCollect" : "coinsCollect").AddTo(pickup.AddComponent<FeedbackSequence>());
            if (type == CollectableType.Bolt) collectable.boltCollect_FB = collected;
            else if (type == CollectableType.Coin) collectable.coinsCollect_FB = collected;
        }
    }

    // A coin stands upright facing the player: a rim disc with a face and a stamp on both sides.
    private void CoinLooks(GameObject model, float radius, string face, string rim)
    {
        var upright = Quaternion.CreateFromAxisAngle(MathEx.Right, MathF.PI * 0.5f);
        Drawn(model, MeshFactory.Cylinder(radius, 0.1f, 28), Vector3.Zero, upright, rim, "Rim");
        Drawn(model, MeshFactory.Cylinder(radius * 0.8f, 0.14f, 28), Vector3.Zero, upright, face, "Face");
        Drawn(model, MeshFactory.Box(radius * 0.5f, radius * 0.5f, 0.16f), Vector3.Zero, Quaternion.CreateFromAxisAngle(MathEx.Forward, MathF.PI * 0.25f), rim, "Stamp");
    }

    // A bolt is a zigzag of three bars on a round badge.
    private void BoltLooks(GameObject model, float radius, string face, string back)
    {
        var upright = Quaternion.CreateFromAxisAngle(MathEx.Right, MathF.PI * 0.5f);
        Drawn(model, MeshFactory.Cylinder(radius, 0.08f, 24), Vector3.Zero, upright, back, "Badge");
        float bar = radius * 0.9f;
        var tilt = Quaternion.CreateFromAxisAngle(MathEx.Forward, -0.45f);
        var flat = Quaternion.CreateFromAxisAngle(MathEx.Forward, 0.9f);
        Drawn(model, MeshFactory.Box(0.14f, bar, 0.16f), new Vector3(0.07f, radius * 0.42f, 0f), tilt, face, "Upper");
        Drawn(model, MeshFactory.Box(0.12f, bar * 0.6f, 0.16f), Vector3.Zero, flat, face, "Middle");
        Drawn(model, MeshFactory.Box(0.14f, bar, 0.16f), new Vector3(-0.07f, -radius * 0.42f, 0f), tilt, face, "Lower");
    }

    // Pickups turn slowly about the vertical so they catch the eye.
    private static void Spin(GameObject model, float seconds, float phase)
    {
        var animator = model.AddComponent<Animator>();
        animator.OnlyForTheEye = true;
        var track = new AnimTrack { Path = "", Property = AnimProperty.Rotation };
        for (int k = 0; k <= 4; k++) track.Keys.Add(new AnimKey(seconds * k / 4f, new Vector3(0f, 90f * k, 0f)));
        var clip = new AnimClip { Name = "Spin", Length = seconds, Loop = true, Tracks = { track } };
        animator.States.Add(new AnimState { Name = "Spin", Clip = clip, Speed = 1f + phase });
    }

    /// <summary>
    /// The safe stands on the floor behind a trigger tagged "MoneySafe" across the track; its door swings open
    /// on the "Open" trigger, and the clip's event tells the safe when the money comes out.
    /// </summary>
    private void BuildMoneySafe(MoneySafePieceRecord p, GameObject piece)
    {
        float width = p.Width ?? DefaultSafeWidth;
        piece.Tag = TagsAndLayers.s_MoneySafe_Tag;
        piece.Transform.LocalPosition = Vec(p.Position);
        var trigger = piece.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, 3f, 1f);
        trigger.Center = new Vector3(0f, 1.5f, -1.2f);
        trigger.IsTrigger = true;

        const float size = 1.6f;
        Visual(piece, new Vector3(size, size, size), new Vector3(0f, size * 0.5f, 0f), SafeBody, "Body");
        Visual(piece, new Vector3(size * 1.08f, 0.12f, size * 1.08f), new Vector3(0f, size + 0.06f, 0f), SafeDoor, "Lid");
        // The door hangs from its hinge on the left front edge, so a turn about the hinge swings it open.
        var door = GameObject.CreateTemplate(SafeDoorName);
        door.Transform.SetParent(piece.Transform, worldPositionStays: false);
        door.Transform.LocalPosition = new Vector3(-size * 0.5f, size * 0.5f, -size * 0.5f - 0.05f);
        Visual(door, new Vector3(size * 0.9f, size * 0.9f, 0.1f), new Vector3(size * 0.5f, 0f, 0f), SafeDoor, "Panel");
        Drawn(door, MeshFactory.Cylinder(0.22f, 0.08f, 20), new Vector3(size * 0.5f, 0f, -0.08f),
            Quaternion.CreateFromAxisAngle(MathEx.Right, MathF.PI * 0.5f), SafeDial, "Dial");

        var animator = piece.AddComponent<Animator>();
        var swing = new AnimTrack { Path = SafeDoorName, Property = AnimProperty.Rotation };
        swing.Keys.Add(new AnimKey(0f, Vector3.Zero, KeyEase.EaseInOut));
        swing.Keys.Add(new AnimKey(0.8f, new Vector3(0f, 110f, 0f)));
        var open = new AnimClip
        {
            Name = MoneySafe.OpenTrigger, Length = 0.8f, Tracks = { swing },
            Events = { new AnimEvent { Time = 0.5f, Method = nameof(MoneySafe.OnOpenAnim_event) } },
        };
        animator.States.Add(new AnimState { Name = "Closed" });
        animator.States.Add(new AnimState { Name = MoneySafe.OpenTrigger, Clip = open });
        animator.DefaultState = "Closed";
        animator.Transitions.Add(new AnimTransition { From = "Closed", To = MoneySafe.OpenTrigger, Trigger = MoneySafe.OpenTrigger });

        var safe = piece.AddComponent<MoneySafe>();
        safe.CurrenncyValue = p.Value ?? 0;
        safe.openAnimation = animator;
        safe.collider = trigger;
    }

    /// <summary>A pad on the floor with arrows pointing down the track; a thin trigger tagged "BoostTile" above it.</summary>
    private void BuildBoostTile(BoostTilePieceRecord p, GameObject piece)
    {
        float width = p.Width ?? DefaultBoostSize, length = p.Length ?? DefaultBoostSize;
        piece.Tag = TagsAndLayers.s_BoostTile_Tag;
        piece.Transform.LocalPosition = Vec(p.Position);
        var trigger = piece.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, 1f, length);
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.IsTrigger = true;

        Visual(piece, new Vector3(width, 0.04f, length), new Vector3(0f, 0.02f, 0f), p.Color ?? BoostPad, "Pad");
        float arm = Math.Min(width, length) * 0.32f;
        for (int i = 0; i < 2; i++)
        {
            float z = (i - 0.5f) * length * 0.4f;
            for (int side = -1; side <= 1; side += 2)
            {
                var turn = Quaternion.CreateFromAxisAngle(MathEx.Up, -side * 0.75f);
                Drawn(piece, MeshFactory.Box(0.16f, 0.02f, arm), new Vector3(side * arm * 0.34f, 0.05f, z), turn, BoostArrow, "Arrow");
            }
        }
    }

    /// <summary>
    /// A pouring stage: its trigger tagged "PouringStage" across the start, with the <see cref="PouringStage"/>,
    /// its start and end points, and a row of glass containers tagged "PourableContainer" on the centre line.
    /// The containers are solid so the pour's downward probe finds them.
    /// </summary>
    private void BuildPouringStage(PouringStagePieceRecord p, GameObject piece)
    {
        float length = p.Length!.Value, width = p.Width ?? DefaultStageWidth;
        int count = p.Containers ?? RewardsLimits.DefaultContainers;
        piece.Tag = TagsAndLayers.s_PouringStage_Tag;
        piece.Transform.LocalPosition = Vec(p.Position);
        var trigger = piece.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, 3f, 0.5f);
        trigger.Center = new Vector3(0f, 1.5f, 0.25f);
        trigger.IsTrigger = true;
        Visual(piece, new Vector3(width, 0.03f, length), new Vector3(0f, 0.015f, length * 0.5f), StageMat, "Mat");

        var stage = piece.AddComponent<PouringStage>();
        stage.StartPoint = Point(piece, StageStartName, new Vector3(0f, 0f, RewardsLimits.StartRun));
        stage.EndPoint = Point(piece, StageEndName, new Vector3(0f, 0f, length));

        float room = (length - RewardsLimits.StartRun) / count;
        for (int i = 0; i < count; i++)
        {
            var z = RewardsLimits.StartRun + room * (i + 0.5f);
            stage.PourableContainers.Add(BuildContainer(piece, i, new Vector3(0f, 0f, z), p.Capacity ?? DefaultContainerCapacity));
        }
    }

    private PourableContainer BuildContainer(GameObject stage, int index, Vector3 at, float capacity)
    {
        const float radius = 0.38f, height = 0.7f, wall = 0.04f;
        var go = GameObject.CreateTemplate("Container " + index);
        go.Transform.SetParent(stage.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        go.Tag = TagsAndLayers.s_PourableContainer_Tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(radius * 2f, height, radius * 2f);
        box.Center = new Vector3(0f, height * 0.5f, 0f);
        // Only the pouring probe looks for it: a glass left unfilled when the item ran dry must not stop the
        // item rolling on along the row.
        box.IsTrigger = true;

        var glass = GameObject.CreateTemplate("Glass");
        glass.Transform.SetParent(go.Transform, worldPositionStays: false);
        glass.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        var body = glass.AddComponent<Renderer>();
        body.Mesh = MeshFactory.Cylinder(radius, height, 24);
        body.SharedMaterial = new Material(ShaderKind.Glass, "Container Glass") { Color = Colour(ContainerGlass, 0.35f) };

        // The liquid's surface sits at its object when full and a whole liquid height lower when empty.
        float liquidHeight = height - wall;
        var liquidGo = GameObject.CreateTemplate("Liquid");
        liquidGo.Transform.SetParent(go.Transform, worldPositionStays: false);
        liquidGo.Transform.LocalPosition = new Vector3(0f, wall + liquidHeight * 0.5f, 0f);
        var liquid = liquidGo.AddComponent<Renderer>();
        liquid.Mesh = MeshFactory.Cylinder(radius - wall, liquidHeight, 24);
        liquid.SharedMaterial = new Material(ShaderKind.Liquid, "Container Liquid");
        liquid.Visible = false;
        var slosh = liquidGo.AddComponent<BottleLiquidControl>();
        slosh.fillAmount = liquidHeight;

        var container = go.AddComponent<PourableContainer>();
        container.Max_LiquidContained = capacity;
        container.max_LiquidShaderFill = liquidHeight;
        container.liquid_MR = liquid;
        // The engine's liquid takes its colour as "_Color".
        container.liquidColor_Property = "_Color";
        container.bottleLiquidControl_ref = slosh;
        return container;
    }

    private static Transform Point(GameObject parent, string name, Vector3 at)
    {
        var point = GameObject.CreateTemplate(name);
        point.Transform.SetParent(parent.Transform, worldPositionStays: false);
        point.Transform.LocalPosition = at;
        return point.Transform;
    }

    private void Drawn(GameObject parent, Mesh mesh, Vector3 offset, Quaternion rotation, string color, string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.SetLocalPositionAndRotation(offset, rotation);
        var renderer = go.AddComponent<Renderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = MaterialFor(color);
    }

    private static Vector4 Colour(string hex, float alpha)
    {
        CoursePalette.TryParse(hex, out var c);
        return new Vector4(c.X, c.Y, c.Z, alpha);
    }
}
