using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Flow;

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
