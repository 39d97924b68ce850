using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Cameras;

/// <summary>
/// One way of looking at the game: where the camera would be and where it would look. The
/// <see cref="CameraBrain"/> lets the live view with the highest <see cref="Priority"/> drive the main camera.
/// A view is live while its object is active and the component enabled.
/// <para>Without a follow target the view sits at its own transform; without a look-at target it keeps its own
/// rotation (or, with <see cref="OffsetSpace.Target"/>, the target's rotation).</para>
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Transform the view rides along with, at <see cref="FollowOffset"/>.</summary>
    public Transform? Follow;
    /// <summary>Transform the view keeps centred.</summary>
    public Transform? LookAt;
    /// <summary>
    /// Where the view sits from its <see cref="Follow"/> target, in metres, in the space <see cref="OffsetSpace"/>
    /// names.
    /// </summary>
    public Vector3 FollowOffset = new(0, 5, -10);
    /// <summary>Whether <see cref="FollowOffset"/> is in world axes or turns with the follow target.</summary>
    public OffsetSpace OffsetSpace = OffsetSpace.World;
    /// <summary>Seconds the position takes to close most of a gap (time constant); 0 follows rigidly.</summary>
    public float PositionDamping;
    /// <summary>Seconds the rotation takes to close most of a turn; 0 turns at once.</summary>
    public float RotationDamping;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>The near clipping distance in metres.</summary>
    public float Near = 0.1f;
    /// <summary>The far clipping distance in metres.</summary>
    public float Far = 500f;

    private int _priority = 10;
    [NonCloned] private int _liveOrder;
    [NonCloned] private bool _hasPose;
    [NonCloned] private CameraState _state;

    /// <summary>The brain follows the live view with the highest priority; among equals the one that became live last.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            // Raising a view to the top counts as engaging it, so it wins ties against older views.
            if (IsActiveAndEnabled) _liveOrder = ++CameraRegistry.Of(Runtime).ActivationCounter;
        }
    }

    /// <summary>True while the view can be chosen by the brain.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>When the view last became live or was raised: among views of equal priority the latest wins.</summary>
    internal int LiveOrder => _liveOrder;

    /// <summary>The pose this view asks for, as of the last update by the brain (or computed now if never updated).</summary>
    public CameraState State
    {
        get
        {
            if (!_hasPose) UpdatePose(0f);
            return _state;
        }
    }

    /// <summary>Jumps to the wanted pose on the next update instead of damping towards it (after a teleport).</summary>
    public void SnapNextUpdate() => _hasPose = false;

    /// <inheritdoc/>
    protected internal override void OnBecameActive()
    {
        var reg = CameraRegistry.Of(Runtime);
        _liveOrder = ++reg.ActivationCounter;
        reg.Live.Add(this);
        _hasPose = false;
    }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive() => CameraRegistry.Of(Runtime).Live.Remove(this);

    /// <summary>Moves the pose towards what the targets ask for; the brain calls it once per frame for live views.</summary>
    internal void UpdatePose(float dt)
    {
        var wantPos = Follow == null
            ? Transform.Position
            : Follow.Position + (OffsetSpace == OffsetSpace.Target ? MathEx.Rotate(Follow.Rotation, FollowOffset) : FollowOffset);

        Vector3 pos = !_hasPose || PositionDamping <= 0f || dt <= 0f
            ? wantPos
            : Vector3.Lerp(_state.Position, wantPos, 1f - MathF.Exp(-dt / PositionDamping));

        Quaternion wantRot;
        if (LookAt != null)
        {
            var dir = LookAt.Position - pos;
            wantRot = dir.LengthSquared() < 1e-10f ? (_hasPose ? _state.Rotation : Transform.Rotation) : MathEx.LookRotation(dir, MathEx.Up);
        }
        else wantRot = Follow != null && OffsetSpace == OffsetSpace.Target ? Follow.Rotation * Transform.LocalRotation : Transform.Rotation;

        Quaternion rot = !_hasPose || RotationDamping <= 0f || dt <= 0f
            ? wantRot
            : Quaternion.Normalize(Quaternion.Slerp(_state.Rotation, wantRot, 1f - MathF.Exp(-dt / RotationDamping)));

        _state = new CameraState { Position = pos, Rotation = rot, FieldOfView = FieldOfView, Near = Near, Far = Far };
        _hasPose = true;
    }
}
