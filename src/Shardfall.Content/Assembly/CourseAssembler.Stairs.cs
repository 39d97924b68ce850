using System.Numerics;
using Shardfall.Content.Records;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Course;
using Shardfall.Game.Rewards;

namespace Shardfall.Content.Assembly;

// Flights of steps: the course stairs with their damage numbers, and the reward steps of the level end.
public sealed partial class CourseAssembler
{
    private const string StepRed = "#ff6b6b", StepYellow = "#ffd23f", StepGreen = "#62d38a";
    private const string FlagPole = "#f4f4f8", FlagCloth = "#ff4f7b";
    /// <summary>Reward steps run through these colours from the top of the flight down.</summary>
    private static readonly string[] s_rewardColours = ["#ff7a7a", "#ffb35c", "#ffe066", "#8fe07a", "#5cc8ff", "#8f8cff", "#d77aff"];
    private const float TreadThickness = 0.14f;

    /// <summary>Name of a step's top piece (its tread), which a bolt-powered fall smashes away.</summary>
    public const string StepTopName = "Top";
    /// <summary>Name of a step's floating number ("-10", "Step x3").</summary>
    public const string StepLabelName = "Label";
    /// <summary>Names of the level end's flag, its coin template and its confetti.</summary>
    public const string HighScoreFlagName = "HighScoreFlag", CoinTemplateName = "CoinTemplate", ConfettiName = "Confetti";

    /// <summary>A flight of course steps laid out by <see cref="StairCreator"/>, each step a solid with its <see cref="Stair"/>.</summary>
    private void BuildStairs(StairsPieceRecord p, GameObject piece)
    {
        var pattern = new List<StairColorType>();
        foreach (var name in p.Colors ?? ["red", "yellow", "green"]) pattern.Add(StairsLimits.ParseColor(name) ?? StairColorType.none);
        var flight = Flight(p, p.Steps!.Value, pattern, piece);
        float damage = p.Damage ?? StairsLimits.DefaultDamage;
        foreach (var place in flight.Creator.Layout())
        {
            string colour = place.ColorType switch { StairColorType.Red => StepRed, StairColorType.Yellow => StepYellow, _ => StepGreen };
            var step = Step(piece, flight, place.Position, flight.Bottom, colour, "Step " + place.Layer, out var top, out var body);
            var stair = step.AddComponent<Stair>();
            stair.type = StairType.Gameplay_Stair;
            stair.colorType = place.ColorType;
            stair.damage = damage;
            stair.topStair = top.GameObject;
            stair.childObjects.Add(top);
            stair.childObjects.Add(body);
            CoursePalette.TryParse(colour, out var rgba);
            // Touched: a bright flash of the step's own colour that settles into a dull grey-blue.
            stair.highlight_Color = Vector4.Lerp(rgba, Vector4.One, 0.55f) with { W = 1f };
            stair.disabled_Color = Vector4.Lerp(rgba, new Vector4(0.52f, 0.55f, 0.62f, 1f), 0.8f) with { W = 1f };
            stair.damage_text = Label(step, flight, new Vector4(1f, 1f, 1f, 1f), place.Layer);
        }
    }

    /// <summary>
    /// The level end's reward steps: each step sits in a holder at its tread (the coin a step may carry is placed
    /// in that holder's frame), with its <see cref="Stair"/> of the level-end kind, its <see cref="ColorChange"/>
    /// and its <see cref="RewardCollider"/>; the root carries the <see cref="LevelEnd"/> with the flag and confetti.
    /// </summary>
    private void BuildRewardSteps(RewardStepsPieceRecord p, GameObject piece)
    {
        var values = p.Values!;
        var flight = Flight(p, values.Length, [StairColorType.none], piece);
        float damage = p.Damage ?? StairsLimits.DefaultDamage;
        var levelEnd = piece.AddComponent<LevelEnd>();
        Collectable? coin = p.Coins == false ? null : CoinTemplate(piece);

        foreach (var place in flight.Creator.Layout())
        {
            string colour = s_rewardColours[place.Layer % s_rewardColours.Length];
            var holder = GameObject.CreateTemplate("Reward Step " + place.Layer);
            holder.Transform.SetParent(piece.Transform, worldPositionStays: false);
            holder.Transform.LocalPosition = place.Position;
            var step = Step(holder, flight, Vector3.Zero, flight.Bottom - place.Position.Y, colour, "Step", out var top, out var body);
            var stair = step.AddComponent<Stair>();
            stair.type = StairType.LevelEnd_Stair;
            stair.damage = damage;
            stair.topStair = top.GameObject;
            var change = step.AddComponent<ColorChange>();
            CoursePalette.TryParse(colour, out change.originalColor);
            change.childObjects.Add(top);
            change.childObjects.Add(body);
            var reward = step.AddComponent<RewardCollider>();
            reward.Value = values[place.Layer];
            reward.collider = step.GetComponent<BoxCollider>();
            reward.Value_text = Label(step, flight, new Vector4(1f, 1f, 1f, 1f), place.Layer);
            reward.currency_Template = coin;
            reward.spawnOffset = new Vector3(0f, 0.9f, 0f);
            reward.maxXPos = MathF.Max(0f, flight.Width * 0.5f - 1.5f);
            levelEnd.rewardColliders.Add(holder);
        }

        levelEnd.highScoreFlag = Flag(piece);
        levelEnd.flagPosOffset = new Vector3(-flight.Width * 0.5f + 0.9f, 0f, 0f);
        levelEnd.confetti_fx = Confetti(piece);
        levelEnd.stairRewarded_FB = FeedbackCues.Get("stairRewarded").AddTo(piece.AddComponent<FeedbackSequence>());
    }

    private readonly record struct FlightShape(StairCreator Creator, float Rise, float Run, float Width, float Bottom);

    // The creator lays one row per step from the first tread's top centre, each next one a rise down and a run on.
    private static FlightShape Flight(FlightPieceRecord p, int steps, IReadOnlyList<StairColorType> pattern, GameObject piece)
    {
        float rise = p.Rise ?? StairsLimits.DefaultRise, run = p.Run ?? StairsLimits.DefaultRun, width = p.Width ?? StairsLimits.DefaultWidth;
        piece.Transform.LocalPosition = Vec(p.Position);
        var creator = StairCreator.FromFlight(new Vector3(0f, -rise, run * 0.5f), steps, rise, run, width, pattern);
        return new FlightShape(creator, rise, run, width, -steps * rise - (p.Thickness ?? StairsLimits.DefaultThickness));
    }

    /// <summary>
    /// One step under <paramref name="parent"/>: a solid tagged "Stairs" on the ground layer from the top centre
    /// of its <paramref name="tread"/> down to <paramref name="bottom"/> (both in the parent's frame), a darker
    /// body and a coloured tread on top.
    /// </summary>
    private GameObject Step(GameObject parent, FlightShape flight, Vector3 tread, float bottom, string colour, string name,
        out Renderer top, out Renderer body)
    {
        float treadY = tread.Y, height = treadY - bottom;
        var step = GameObject.CreateTemplate(name);
        step.Transform.SetParent(parent.Transform, worldPositionStays: false);
        step.Transform.LocalPosition = new Vector3(tread.X, treadY - height * 0.5f, tread.Z);
        step.Tag = TagsAndLayers.s_Stairs_Tag;
        step.Layer = Layers.Ground;
        Solid(step, new Vector3(flight.Width, height, flight.Run));

        CoursePalette.TryParse(colour, out var rgba);
        var dark = (rgba * 0.72f) with { W = 1f };
        string darkHex = Hex(dark);
        Visual(step, new Vector3(flight.Width, height - TreadThickness, flight.Run), new Vector3(0f, -TreadThickness * 0.5f, 0f), darkHex, "Body");
        Visual(step, new Vector3(flight.Width, TreadThickness, flight.Run), new Vector3(0f, (height - TreadThickness) * 0.5f, 0f), colour, StepTopName);
        body = step.Transform.Find("Body")!.GameObject.GetComponent<Renderer>()!;
        top = step.Transform.Find(StepTopName)!.GameObject.GetComponent<Renderer>()!;
        return step;
    }

    // A step's number stands low over its tread, white in a thick dark outline so it reads on every step colour,
    // and one step's number to the left of the middle, the next one's to the right: seen down the flight the
    // numbers of neighbouring steps do not pile up, and the item rolling down the middle does not cover them.
    private static WorldTextLabel Label(GameObject step, FlightShape flight, Vector4 colour, int layer)
    {
        var box = step.GetComponent<BoxCollider>()!;
        var label = GameObject.CreateTemplate(StepLabelName);
        label.Transform.SetParent(step.Transform, worldPositionStays: false);
        float side = (layer % 2 == 0 ? -1f : 1f) * MathF.Min(flight.Width * 0.3f, 2.2f);
        label.Transform.LocalPosition = new Vector3(side, box.Size.Y * 0.5f + 0.4f, 0f);
        var text = label.AddComponent<WorldTextLabel>();
        text.Height = 0.5f;
        text.Color = colour;
        text.OutlineColor = new Vector4(0.08f, 0.06f, 0.12f, 1f);
        text.Outline = 0.14f;
        // Seen from low down the flight the far steps' numbers close up: they give way to the nearer ones.
        text.GiveWay = true;
        return text;
    }

    // The coin a reward step may carry: a switched-off pickup in the level end that the steps copy.
    private Collectable CoinTemplate(GameObject piece)
    {
        var pickup = GameObject.CreateTemplate(CoinTemplateName);
        pickup.Transform.SetParent(piece.Transform, worldPositionStays: false);
        pickup.SetActive(false);
        pickup.Tag = TagsAndLayers.s_Collectable_Tag;
        var trigger = pickup.AddComponent<SphereCollider>();
        trigger.Radius = PickupRadius;
        trigger.IsTrigger = true;
        var model = GameObject.CreateTemplate(PickupModelName);
        model.Transform.SetParent(pickup.Transform, worldPositionStays: false);
        CoinLooks(model, 0.42f, CoinGold, CoinRim);
        Spin(model, seconds: 1.2f, phase: 0f);
        var collectable = pickup.AddComponent<Collectable>();
        collectable.Type = Shardfall.Game.Rewards.CollectableType.Coin;
        collectable.amount = DefaultCoinAmount;
        collectable.collider = trigger;
        collectable.model_Gobj.Add(model);
        return collectable;
    }

    // A pole with a pennant; it pops when planted on a new best step.
    private HighScoreFlag Flag(GameObject piece)
    {
        var flag = GameObject.CreateTemplate(HighScoreFlagName);
        flag.Transform.SetParent(piece.Transform, worldPositionStays: false);
        Drawn(flag, MeshFactory.Cylinder(0.06f, 2.2f, 12), new Vector3(0f, 1.1f, 0f), Quaternion.Identity, FlagPole, "Pole");
        Drawn(flag, MeshFactory.Box(0.9f, 0.55f, 0.05f), new Vector3(0.47f, 1.9f, 0f), Quaternion.Identity, FlagCloth, "Cloth");
        var component = flag.AddComponent<HighScoreFlag>();
        component.newHighScoreFlagPlaced_FB = FeedbackCues.Get("newHighScoreFlagPlaced").AddTo(flag.AddComponent<FeedbackSequence>(), flag.Transform);
        return component;
    }

    private static ParticleEffect Confetti(GameObject piece)
    {
        var holder = GameObject.CreateTemplate(ConfettiName);
        holder.Transform.SetParent(piece.Transform, worldPositionStays: false);
        var fx = holder.AddComponent<ParticleEffect>();
        fx.Duration = 1.5f;
        fx.Bursts.Add(new ParticleBurst(0f, 60));
        fx.StartSpeed = new Vector2(4f, 8f);
        fx.StartSize = new Vector2(0.08f, 0.16f);
        fx.StartLifetime = new Vector2(1f, 1.6f);
        fx.StartColorA = new Vector4(1f, 0.35f, 0.45f, 1f);
        fx.StartColorB = new Vector4(0.3f, 0.8f, 1f, 1f);
        fx.GravityModifier = 1f;
        fx.ConeAngle = 40f;
        return fx;
    }

    private static string Hex(Vector4 c) =>
        $"#{(int)(Math.Clamp(c.X, 0f, 1f) * 255f):x2}{(int)(Math.Clamp(c.Y, 0f, 1f) * 255f):x2}{(int)(Math.Clamp(c.Z, 0f, 1f) * 255f):x2}";
}
