using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Flow;

/// <summary>Framing of one named view: where it sits from its subject and how it moves.</summary>
public sealed record CameraViewSettings(Vector3 Offset, Vector3 LookAhead, float FieldOfView, float PositionDamping, float RotationDamping);

/// <summary>The views and the blends between them; <see cref="Default"/> is what the game ships with.</summary>
public sealed record CameraRigSettings
{
    // The portrait screen shows far more height than width, so the views sit high and behind, looking down the
    // course; the stairs views climb higher to see the steps below, the glide pulls back to show the gap.
    // Looking down past the item, so it stands in the middle of the frame above the upgrade cards.
    public CameraViewSettings Start { get; init; } = new(new(2.4f, 3.5f, -6f), new(-0.65f, -0.72f, 1.6f), 55f, 0f, 0f);
    // Close behind and looking well ahead, so the item stands big in the lower third with the course above it.
    public CameraViewSettings Movement { get; init; } = new(new(0f, 3.8f, -5.4f), new(0f, 0f, 12f), 60f, 0.15f, 0f);
    public CameraViewSettings Stairs { get; init; } = new(new(0f, 9f, -8f), new(0f, -1.5f, 5f), 62f, 0.2f, 0f);
    public CameraViewSettings StairsLevelEnd { get; init; } = new(new(0f, 10f, -11f), new(0f, -2f, 4f), 62f, 0.35f, 0f);
    public CameraViewSettings Gliding { get; init; } = new(new(0f, 5f, -12f), new(0f, -2f, 6f), 68f, 0.3f, 0f);
    public CameraViewSettings Pouring { get; init; } = new(new(7f, 4.5f, -3f), new(0f, 0f, 3f), 58f, 0.25f, 0f);

    /// <summary>Blend between views not listed below, in seconds of game time.</summary>
    public float DefaultBlendSeconds { get; init; } = 0.6f;
    /// <summary>From the start view into play: slow, so the first push reads as the camera swinging in behind.</summary>
    public float StartToMovementSeconds { get; init; } = 1.0f;
    /// <summary>Onto and off the stairs: quick, so the steps are in view before the first bump.</summary>
    public float StairsSeconds { get; init; } = 0.45f;
    /// <summary>Into the glide, over the gap.</summary>
    public float GlidingSeconds { get; init; } = 0.8f;
    /// <summary>Into the level end's view after the finish.</summary>
    public float StairsLevelEndSeconds { get; init; } = 1.2f;

    public static CameraRigSettings Default { get; } = new();
}

/// <summary>
/// Builds the camera of the game scene: the main camera with its brain, the six named views on a view selector,
/// the <see cref="CameraSwitcher"/> bound to them, and the <see cref="EnvironmentManager"/> for the fog. Call
/// <see cref="Build"/> once with the player's object; the switcher and the hub take care of the follow targets
/// from then on.
/// </summary>
public static class CameraRigSetup
{
    public const string MainCameraName = "Main Camera";
    public const string RigName = "CameraRig";

    /// <summary>The views, the brain, the switcher and the fog keeper, with <paramref name="player"/> as the subject.</summary>
    public static CameraSwitcher Build(Transform? player, CameraRigSettings? settings = null)
    {
        settings ??= CameraRigSettings.Default;
        var rig = new GameObject(RigName);
        var selector = rig.AddComponent<CameraStateSelector>();

        var start = View(rig.Transform, CameraSwitcher.Start, settings.Start, player);
        var movement = View(rig.Transform, CameraSwitcher.Movement, settings.Movement, player);
        var stairs = View(rig.Transform, CameraSwitcher.Stairs, settings.Stairs, player);
        var levelEnd = View(rig.Transform, CameraSwitcher.StairsLevelEnd, settings.StairsLevelEnd, player);
        var gliding = View(rig.Transform, CameraSwitcher.Gliding, settings.Gliding, player);
        var pouring = View(rig.Transform, CameraSwitcher.Pouring, settings.Pouring, player);
        selector.Bind(CameraSwitcher.Start, start);
        selector.Bind(CameraSwitcher.Movement, movement);
        selector.Bind(CameraSwitcher.Stairs, stairs);
        selector.Bind(CameraSwitcher.StairsLevelEnd, levelEnd);
        selector.Bind(CameraSwitcher.Gliding, gliding);
        selector.Bind(CameraSwitcher.Pouring, pouring);

        var main = new GameObject(MainCameraName);
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlendSeconds = settings.DefaultBlendSeconds;
        brain.SetBlend(start, movement, settings.StartToMovementSeconds);
        brain.SetBlend(null, stairs, settings.StairsSeconds);
        brain.SetBlend(stairs, null, settings.StairsSeconds);
        brain.SetBlend(null, gliding, settings.GlidingSeconds);
        brain.SetBlend(null, levelEnd, settings.StairsLevelEndSeconds);

        // The switcher and the fog keeper hang on the rig, so the rig is the whole camera of the scene.
        var switcher = rig.AddComponent<CameraSwitcher>();
        switcher.movement_vcam = movement;
        switcher.stairsLevelEnd_vcam = levelEnd;
        switcher.viewSelector = selector;
        rig.AddComponent<EnvironmentManager>();
        if (player != null)
        {
            switcher.SetTarget_Movement(player);
            switcher.SetTarget_StairsLevelEnd(player);
        }
        // Before the first frame picks, the start view shows.
        selector.Play(CameraSwitcher.Start);
        return switcher;
    }

    private static VirtualCamera View(Transform rig, string name, CameraViewSettings s, Transform? subject)
    {
        var go = new GameObject(name + " View");
        go.Transform.SetParent(rig, worldPositionStays: false);
        var view = go.AddComponent<VirtualCamera>();
        view.Follow = subject;
        view.FollowOffset = s.Offset;
        view.FieldOfView = s.FieldOfView;
        view.PositionDamping = s.PositionDamping;
        view.RotationDamping = s.RotationDamping;
        // A fixed heading looking from the offset at a point a little ahead of the subject: the view turns with
        // nothing, so a spinning item never spins the picture.
        var look = s.LookAhead - s.Offset;
        go.Transform.Rotation = look.LengthSquared() > 1e-8f ? MathEx.LookRotation(look) : Quaternion.Identity;
        if (subject != null) go.Transform.Position = subject.Position + s.Offset;
        return view;
    }
}
