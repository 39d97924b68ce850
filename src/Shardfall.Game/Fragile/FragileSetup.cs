using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Game.Fragile;

/// <summary>
/// Builds the carried items of the ladder under the player: for every tier an item lying on its side, with a
/// glass (or glazed) body, the liquid inside, the fractured model cut into shards, the crack lines, drips and a
/// splash, and the sounds and shakes of cracking and breaking; then the evolution counter on screen.
/// </summary>
public static class FragileSetup
{
    public const string FractureLayerName = "Fracture";
    public const string ItemsRootName = "Fragile Items";

    /// <summary>Liquid lying this far above the middle of the item when it is full (a quarter of the height is air).</summary>
    private const float FullLevelShift = 0.5f;
    /// <summary>Effects of a break that can play at once: the drips of two cracked tiers, a pour, two splashes.</summary>
    private const int SpareEffectBuffers = 12;

    /// <summary>
    /// Fills the player's <see cref="FragileEvolution"/> (added when missing) with one item per tier of
    /// <paramref name="ladder"/>, and the piggy bank when the ladder has one. Items start hidden; the start of
    /// an attempt shows the right one.
    /// </summary>
    public static FragileEvolution BuildPlayerItems(GameObject player, Ladder ladder)
    {
        var evolution = player.GetComponent<FragileEvolution>() ?? player.AddComponent<FragileEvolution>();
        int fractureLayer = EnsureFractureLayer(player.Runtime ?? Runtime.Current);

        var root = new GameObject(ItemsRootName);
        root.Transform.SetParent(player.Transform, worldPositionStays: false);
        var feedback = new GameObject("Item Feedback");
        feedback.Transform.SetParent(player.Transform, worldPositionStays: false);
        var sounds = new ItemSounds(feedback, root.Transform);

        evolution.slots.Clear();
        for (int i = 0; i < ladder.Tiers.Count; i++)
        {
            var tier = ladder.Tiers[i];
            var item = BuildItem(root.Transform, tier.Item, fractureLayer, sounds, seed: 17 + i * 31);
            evolution.slots.Add(new FragielItemSlot
            {
                MinEvolutionRequired = tier.MinEvolutionRequired,
                MaxEvolutionRequired = tier.MaxEvolutionRequired,
                FragileItem = item,
            });
        }
        if (ladder.PiggyBank != null)
            evolution.piggyBank_FragileItem = BuildItem(root.Transform, ladder.PiggyBank, fractureLayer, sounds, seed: 5);
        // The drips and splashes of a break take particle buffers built now, not in the middle of play.
        if (evolution.slots.Count > 0 && evolution.slots[0].FragileItem?.LiquidDripping_fx is { } drip)
            ParticleEffect.ReserveBuffers(player.Runtime ?? Runtime.Current, drip.MaxParticles, SpareEffectBuffers);

        evolution.blueGate_FB = sounds.Sequence("Blue Gate", "blueGate");
        evolution.redGate = sounds.Sequence("Red Gate", "redGate");
        evolution.evolved_Fb = sounds.Sequence("Evolved", "evolved");
        evolution.devolved_FB = sounds.Sequence("Devolved", "devolved");
        BuildCounter(player, evolution);
        return evolution;
    }

    /// <summary>The layer that released shards live on: they meet the ground and each other, never the player.</summary>
    public static int EnsureFractureLayer(Runtime runtime)
    {
        var layers = runtime.Layers;
        int layer = layers.NameToLayer(FractureLayerName);
        if (layer >= 0) return layer;
        for (int i = 31; i >= 8; i--)
        {
            if (layers.LayerToName(i).Length != 0) continue;
            layers.SetName(i, FractureLayerName);
            layers.SetCollides(i, Layers.Default, false);
            return i;
        }
        return Layers.Default;
    }

    /// <summary>One item, hidden, under <paramref name="parent"/>.</summary>
    public static FragileItem BuildItem(Transform parent, LadderItem look, int fractureLayer, ItemSounds sounds, int seed)
    {
        var profile = look.Profile;
        float height = FractureMeshes.Height(profile);
        float maxRadius = 0f;
        foreach (var p in profile) maxRadius = Math.Max(maxRadius, p.X);

        var go = new GameObject(look.Name);
        go.SetActive(false);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.X;
        capsule.Radius = look.CapsuleRadius;
        capsule.Height = Math.Max(look.CapsuleHeight, 2f * look.CapsuleRadius);

        // Model spins as the player rolls; under it the item lies on its side along x, centred on the capsule.
        var model = Child(go.Transform, "Model");
        model.AddComponent<FragileItemModelRotation>();
        var lying = Child(model.Transform, "Lying");
        lying.Transform.LocalRotation = MathEx.FromEuler(0f, 0f, 90f);
        lying.Transform.LocalPosition = new Vector3(height * 0.5f, 0f, 0f);

        var body = BodyMaterial(look);
        var normal = Child(lying.Transform, "Intact");
        normal.AddComponent<FragileModelNormal>();
        var intact = normal.AddComponent<Renderer>();
        intact.Mesh = MeshFactory.Lathe(profile.ToArray(), 36);
        intact.SharedMaterial = body;
        intact.CastShadow = true;

        var liquidGo = Child(lying.Transform, "Liquid");
        var liquid = liquidGo.AddComponent<Renderer>();
        liquid.Mesh = FractureMeshes.Liquid(profile, look.WallThickness);
        liquid.SharedMaterial = new Material(ShaderKind.Liquid, look.Name + " Liquid") { Color = look.LiquidColor };
        var slosh = liquidGo.AddComponent<BottleLiquidControl>();
        slosh.fillAmount = 0f;
        slosh.MaxWobble = 0.006f;
        slosh.Recovery = 2.5f;
        slosh.WobbleSpeedMove = 1.1f;
        slosh.CompensateShapeAmount = FullLevelShift;

        var item = go.AddComponent<FragileItem>();
        item.fracture_Layer = 1 << fractureLayer;
        item.Health = look.Health;
        item.Start_LiquidContained = look.StartLiquid;
        item.Pouring_Color = look.PouringColor;
        item.normalModel = normal.GetComponent<FragileModelNormal>();
        item.liquid_MR = liquid;
        // Lying down the liquid stands as tall as the item is wide; empty means the surface has gone right down.
        float liquidRadius = Math.Max(maxRadius - look.WallThickness, 0.02f);
        item.max_LiquidShaderFill = liquidRadius * (1f + FullLevelShift);

        item.fracturedModel = BuildFractured(lying.Transform, look, body, fractureLayer, seed, item);
        item.LiquidDripping_fx = DripTemplate(look.LiquidColor);
        item.LiquidPoolSplash_fx = SplashTemplate(look.LiquidColor);
        item.glassBrokenPieces_FB = sounds.Sequence(look.Name + " Pieces", "glassBrokenPieces");
        item.itemBroken_FB = sounds.Sequence(look.Name + " Broken", "itemBroken");

        var spout = Child(lying.Transform, "Pouring Point");
        spout.Transform.LocalPosition = new Vector3(0f, height, 0f);
        item.pouringFxSpawnPoint = spout.Transform;

        if (look.CapColor is { } capColor)
        {
            var cap = Child(lying.Transform, "Cap");
            float neck = FractureMeshes.RadiusAt(FractureMeshes.Wall(profile), height);
            var capRenderer = cap.AddComponent<Renderer>();
            capRenderer.Mesh = MeshFactory.Cylinder(neck + 0.025f, 0.12f, 20);
            capRenderer.SharedMaterial = new Material(ShaderKind.Toon, look.Name + " Cap") { Color = capColor };
            cap.Transform.LocalPosition = new Vector3(0f, height + 0.04f, 0f);
            item.capModels.Add(cap);
        }
        // The shards that fly off are built now, with the level, not in the middle of a break.
        item.BuildReleasedPieces();
        item.BuildPouringFxAhead();
        item.BuildPoppedCapsAhead();
        // The item is switched on only when the player reaches its tier: its capsule's shape is made now.
        capsule.PrepareShape();
        return item;
    }

    private static FragileModelFractured BuildFractured(Transform lying, LadderItem look, Material body, int fractureLayer, int seed, FragileItem item)
    {
        var go = Child(lying, "Fractured");
        var fractured = go.AddComponent<FragileModelFractured>();
        var crackSet = new FractureSet { Name = "Crack", SpawnLiquidfx = true, SpawnfxCount = 3, LeakGoal = 0.5f };
        var breakSet = new FractureSet { Name = "Break" };
        var shards = FractureMeshes.Shards(look.Profile, look.WallThickness, Math.Max(3, look.Sectors), Math.Max(1, look.Bands), seed);
        int topBand = Math.Max(1, look.Bands) - 1;
        // The crack knocks out the shards of one spot near the rim: the side facing up and forward as it lies.
        int crackSector = Math.Max(3, look.Sectors) / 4;
        // The pieces go without the glass's outline: drawn round each piece it would web the cracked item with
        // lines, and a break's shards would cost two more draws each.
        var pieceLook = body;
        if (body.GetFloat(ShaderProperty.OutlineWidth) > 0f)
        {
            pieceLook = new Material(body) { Name = body.Name + " Pieces" };
            pieceLook.SetFloat(ShaderProperty.OutlineWidth, 0f);
        }
        foreach (var shard in shards)
        {
            var piece = Child(go.Transform, "Shard");
            piece.Layer = fractureLayer;
            piece.Transform.LocalPosition = shard.Centre;
            var look3 = Child(piece.Transform, "Look");
            var r = look3.AddComponent<Renderer>();
            r.Mesh = shard.Mesh;
            r.SharedMaterial = pieceLook;
            bool crack = shard.Band == topBand && (shard.Sector == crackSector || shard.Sector == crackSector + 1);
            (crack ? crackSet : breakSet).Pieces.Add(piece);
            if (crack && crackSet.SpawnfxPositions.Count < 2)
            {
                var drip = Child(go.Transform, "Drip");
                drip.Transform.LocalPosition = shard.Centre;
                crackSet.SpawnfxPositions.Add(drip.Transform);
            }
        }
        fractured.Sets.Add(crackSet);
        fractured.Sets.Add(breakSet);

        var cracks = Child(go.Transform, "Cracks");
        var lines = cracks.AddComponent<Renderer>();
        // Thin slate lines: white ones vanish into pale glass on a pale track, dark ones read on every tier.
        lines.Mesh = FractureMeshes.Cracks(look.Profile, seed, width: 0.03f);
        lines.SharedMaterial = new Material(ShaderKind.Unlit, "Cracks") { Color = new Vector4(0.18f, 0.24f, 0.38f, 1f) };
        item.crackOverlay_Gobj = cracks;
        return fractured;
    }

    /// <summary>How far the dark line round a glass item stands out, in metres: it reads on every track colour.</summary>
    private const float GlassOutlineWidth = 0.028f;

    private static Material BodyMaterial(LadderItem look)
    {
        if (look.Surface != LadderSurface.Glass) return new Material(ShaderKind.Toon, look.Name) { Color = look.BodyColor };
        var glass = new Material(ShaderKind.Glass, look.Name) { Color = look.BodyColor };
        glass.SetFloat(ShaderProperty.OutlineWidth, GlassOutlineWidth);
        return glass;
    }

    private static ParticleEffect DripTemplate(Vector4 colour)
    {
        var fx = GameObject.CreateTemplate("Drip").AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.Duration = 1f;
        fx.RateOverTime = 14f;
        fx.StartLifetime = new Vector2(0.5f, 0.8f);
        fx.StartSpeed = new Vector2(0.3f, 0.8f);
        fx.StartSize = new Vector2(0.06f, 0.1f);
        fx.StartColorA = colour;
        fx.StartColorB = Vector4.Lerp(colour, Vector4.One, 0.3f);
        fx.GravityModifier = 1f;
        fx.ConeAngle = 20f;
        fx.EndSizeFactor = 0.6f;
        fx.EndAlphaFactor = 0.4f;
        return fx;
    }

    private static ParticleEffect SplashTemplate(Vector4 colour)
    {
        var fx = GameObject.CreateTemplate("Splash").AddComponent<ParticleEffect>();
        fx.Duration = 0.8f;
        fx.Bursts.Add(new ParticleBurst(0f, 40));
        fx.StartLifetime = new Vector2(0.5f, 0.9f);
        fx.StartSpeed = new Vector2(2f, 4.5f);
        fx.StartSize = new Vector2(0.08f, 0.18f);
        fx.StartColorA = colour;
        fx.StartColorB = Vector4.Lerp(colour, Vector4.One, 0.4f);
        fx.GravityModifier = 1.2f;
        fx.ConeAngle = 70f;
        fx.EndSizeFactor = 0.5f;
        fx.EndAlphaFactor = 0.2f;
        return fx;
    }

    private static void BuildCounter(GameObject player, FragileEvolution evolution)
    {
        var canvas = UiFactory.Canvas("Evolution Counter", sortOrder: 1);
        var panel = UiFactory.Add<Image>(canvas.Transform, "Badge", new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(96f, 52f));
        panel.Color = new Vector4(0.1f, 0.12f, 0.22f, 0.75f);
        panel.CornerRadius = 26f;
        var text = UiFactory.Add<TextLabel>(panel.Transform, "Value");
        text.FontSize = 36f;
        text.OutlineWidth = 2f;
        text.Color = new Vector4(1f, 0.92f, 0.35f, 1f);
        evolution.evolution_Text = text;
        evolution.evolution_UI_Gobj = panel.GameObject;
        panel.GameObject.SetActive(false);
        var movement = player.GetComponent<PlayerMovementController7>();
        if (movement != null && movement.evolutionUI_rect == null)
        {
            movement.evolutionUI_rect = panel.GetComponent<RectTransform>();
            movement.evolutionUI_fade = panel.GameObject.AddComponent<CanvasGroup>();
        }
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Where the items' sound-and-shake sequences live: on an object beside the items that never turns off.</summary>
    public sealed class ItemSounds(GameObject holder, Transform punchTarget)
    {
        /// <summary>A sequence playing the feedback cue <paramref name="cue"/>, its sound labelled <paramref name="label"/>.</summary>
        public FeedbackSequence Sequence(string label, string cue) =>
            FeedbackCues.Get(cue).AddTo(holder.AddComponent<FeedbackSequence>(), punchTarget, label: label);
    }
}
