using System.Numerics;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// Builds the looks the player's glide and bolt powerup show, the way a designer would hang them on the player
/// object: the parachute (a canopy with its lines on an animator whose "Open" swells it out and folds it away,
/// and a puff when it opens) and the powerup's burst and fire trails.
/// </summary>
public static class PlayerGearSetup
{
    public const string ParachuteName = "Parachute";
    public const string FireTrailsName = "FireTrails";
    public const string SpeedTrailName = "SpeedTrail";

    /// <summary>Seconds the canopy takes to swell open.</summary>
    public const float OpenSeconds = 0.35f;
    /// <summary>Seconds it takes to fold away.</summary>
    public const float CloseSeconds = 0.25f;

    // A folded canopy is scaled almost to nothing rather than to zero, so its transform stays invertible.
    private static readonly Vector3 Folded = new(0.01f, 0.01f, 0.01f);

    /// <summary>Both pieces of gear on the glide's and the powerup's object.</summary>
    public static void Equip(PlayerGlide glide, PlayerBoltPowerup? bolt)
    {
        BuildParachute(glide);
        if (bolt != null) BuildPowerupEffects(bolt);
    }

    /// <summary>The parachute above the player, folded, bound to <see cref="PlayerGlide.parachuteAnimatior"/>.</summary>
    public static Animator BuildParachute(PlayerGlide glide)
    {
        var root = new GameObject(ParachuteName);
        root.Transform.SetParent(glide.Transform, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);

        var canopy = new GameObject("Canopy");
        canopy.Transform.SetParent(root.Transform, worldPositionStays: false);
        canopy.Transform.LocalScale = Folded;
        var cloth = new GameObject("Cloth");
        cloth.Transform.SetParent(canopy.Transform, worldPositionStays: false);
        var look = cloth.AddComponent<Renderer>();
        // A wide, shallow dome: a flattened sphere reads as a canopy from behind and above.
        look.Mesh = MeshFactory.Sphere(1f, 20, 10);
        cloth.Transform.LocalScale = new Vector3(1.4f, 0.45f, 1.4f);
        look.SharedMaterial = new Material(ShaderKind.Toon, "Parachute") { Color = new Vector4(0.98f, 0.36f, 0.3f, 1f) };
        var lineLook = new Material(ShaderKind.Toon, "Parachute Lines") { Color = new Vector4(0.95f, 0.95f, 0.95f, 1f) };
        for (int i = 0; i < 4; i++)
        {
            float angle = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
            var line = new GameObject("Line");
            line.Transform.SetParent(canopy.Transform, worldPositionStays: false);
            line.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.55f, -0.6f, MathF.Sin(angle) * 0.55f);
            var r = line.AddComponent<Renderer>();
            r.Mesh = MeshFactory.Box(0.04f, 1.2f, 0.04f);
            r.SharedMaterial = lineLook;
        }

        // Folded away it is not drawn at all: at almost no size its outline would still show as a dot.
        root.AddComponent<FoldedCanopy>().canopy = canopy.Transform;

        var animator = root.AddComponent<Animator>();
        animator.States.Add(new AnimState { Name = "Closed", Clip = Hold("Closed", Folded) });
        animator.States.Add(new AnimState { Name = "Open", Clip = Tween("Open", Folded, Vector3.One, OpenSeconds) });
        animator.States.Add(new AnimState { Name = "Close", Clip = Tween("Close", Vector3.One, Folded, CloseSeconds) });
        animator.Transitions.Add(new AnimTransition { From = "Closed", To = "Open", Bool = PlayerGlide.OpenParameter, BoolValue = true });
        animator.Transitions.Add(new AnimTransition { From = "Close", To = "Open", Bool = PlayerGlide.OpenParameter, BoolValue = true });
        animator.Transitions.Add(new AnimTransition { From = "Open", To = "Close", Bool = PlayerGlide.OpenParameter, BoolValue = false });
        animator.Transitions.Add(new AnimTransition { From = "Close", To = "Closed", ExitTime = 1f });
        animator.DefaultState = "Closed";

        var puff = root.AddComponent<ParticleEffect>();
        puff.Bursts.Add(new ParticleBurst(0f, 14));
        puff.Duration = 0.5f;
        puff.StartSpeed = new Vector2(1.5f, 3f);
        puff.StartLifetime = new Vector2(0.3f, 0.5f);
        puff.StartSize = new Vector2(0.15f, 0.3f);
        puff.ConeAngle = 180f;
        var open = root.AddComponent<FeedbackSequence>();
        open.Add(new ParticlesStep { Effect = puff, Action = ParticlesAction.Play });
        open.Add(new ScalePunchStep { Target = root.Transform, Punch = new Vector3(0.15f, 0.15f, 0.15f), Duration = 0.3f, Delay = OpenSeconds });
        FeedbackCues.Get("paraShootOpen").AddTo(open);

        glide.parachuteAnimatior = animator;
        glide.paraShootOpen_FB = open;
        return animator;
    }

    /// <summary>The burst of the wind-up and the fire trails (switched off), bound to the powerup.</summary>
    public static void BuildPowerupEffects(PlayerBoltPowerup bolt)
    {
        var trails = new GameObject(FireTrailsName);
        trails.Transform.SetParent(bolt.Transform, worldPositionStays: false);
        var fire = trails.AddComponent<ParticleEffect>();
        fire.Looping = true;
        fire.PlayOnActivate = true;
        fire.RateOverTime = 60f;
        fire.StartLifetime = new Vector2(0.25f, 0.45f);
        fire.StartSpeed = new Vector2(0.3f, 0.8f);
        fire.StartSize = new Vector2(0.18f, 0.32f);
        fire.StartColorA = new Vector4(1f, 0.85f, 0.2f, 1f);
        fire.StartColorB = new Vector4(1f, 0.35f, 0.1f, 1f);
        fire.ShapeRadius = 0.35f;
        fire.EndSizeFactor = 0.2f;
        trails.SetActive(false);

        var burstObject = new GameObject("BoltBurst");
        burstObject.Transform.SetParent(bolt.Transform, worldPositionStays: false);
        var burst = burstObject.AddComponent<ParticleEffect>();
        burst.Bursts.Add(new ParticleBurst(0f, 40));
        burst.Duration = 0.6f;
        burst.ConeAngle = 180f;
        burst.StartSpeed = new Vector2(3f, 6f);
        burst.StartLifetime = new Vector2(0.3f, 0.6f);
        burst.StartColorA = new Vector4(1f, 0.95f, 0.4f, 1f);
        burst.StartColorB = new Vector4(0.4f, 0.8f, 1f, 1f);
        var fb = burstObject.AddComponent<FeedbackSequence>();
        fb.Add(new ParticlesStep { Effect = burst, Action = ParticlesAction.Play });
        FeedbackCues.Get("boltPowerupActivated").AddTo(fb);

        bolt.fireTrails_fx = trails;
        bolt.boltPowerupActivated_FB = fb;
        BuildSpeedTrail(bolt);
    }

    /// <summary>
    /// The streak behind the item while the powerup's speed-up is on: world-space sparks left where the item
    /// was, white-blue like the bolt, shrinking and fading over half a second, so at speed they draw a line
    /// several metres long. Its buffer holds every particle a full trail needs.
    /// </summary>
    public static BoltTrail BuildSpeedTrail(PlayerBoltPowerup bolt)
    {
        var holder = new GameObject(SpeedTrailName);
        holder.Transform.SetParent(bolt.Transform, worldPositionStays: false);
        var fx = holder.AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.Duration = 1f;
        fx.RateOverTime = 220f;
        fx.MaxParticles = 150;
        fx.SimulationSpace = ParticleSpace.World;
        fx.StartLifetime = new Vector2(0.45f, 0.6f);
        fx.StartSpeed = new Vector2(0f, 0.15f);
        fx.StartSize = new Vector2(0.4f, 0.55f);
        fx.ShapeRadius = 0.12f;
        fx.StartColorA = new Vector4(0.55f, 0.9f, 1f, 0.9f);
        fx.StartColorB = new Vector4(1f, 1f, 1f, 0.9f);
        fx.EndSizeFactor = 0.1f;
        fx.EndAlphaFactor = 0f;
        var trail = bolt.GameObject.GetComponent<BoltTrail>() ?? bolt.GameObject.AddComponent<BoltTrail>();
        trail.bolt = bolt;
        trail.trail_fx = fx;
        return trail;
    }

    private static AnimClip Hold(string name, Vector3 scale) => new()
    {
        Name = name,
        Length = 0.01f,
        Tracks = { new AnimTrack { Path = "Canopy", Property = AnimProperty.Scale, Keys = { new AnimKey(0f, scale) } } },
    };

    private static AnimClip Tween(string name, Vector3 from, Vector3 to, float seconds) => new()
    {
        Name = name,
        Length = seconds,
        Tracks = { new AnimTrack { Path = "Canopy", Property = AnimProperty.Scale, Keys = { new AnimKey(0f, from, KeyEase.EaseInOut), new AnimKey(seconds, to) } } },
    };
}
