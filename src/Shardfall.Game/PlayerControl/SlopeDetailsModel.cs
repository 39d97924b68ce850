using System.Numerics;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// What the last slope evaluation of the rolling movement found under the player: how steep the ground is in the
/// body's own frame, the rotation that lays a push onto it, and whether that push runs up or down the slope.
/// The controller keeps one and refills it every physics step, as nothing holds on to older results.
/// </summary>
public sealed class SlopeDetailsModel
{
    /// <summary>Which way along the slope a push points.</summary>
    public enum Direction
    {
        Up = 0,
        Down = 1,
    }

    /// <summary>True when <see cref="SlopeAngle"/> is at least the controller's <c>minimumSlopeAngleModifier</c>.</summary>
    public bool IsOnSlope;

    /// <summary>The last ground normal in the body's local frame.</summary>
    public Vector3 LocalSpaceGroundNormal;

    /// <summary>Whether the evaluated push points up or down the slope.</summary>
    public Direction PlayerMovementDirection = Direction.Up;

    /// <summary>Turns the body's up onto <see cref="LocalSpaceGroundNormal"/>; no rotation when not on a slope.</summary>
    public Quaternion RequiredPlayerRotation = Quaternion.Identity;

    /// <summary>Degrees between <see cref="LocalSpaceGroundNormal"/> and the body's up.</summary>
    public float SlopeAngle;

    /// <summary>Back to what a fresh evaluation starts from.</summary>
    internal void Clear()
    {
        IsOnSlope = false;
        LocalSpaceGroundNormal = Vector3.Zero;
        PlayerMovementDirection = Direction.Up;
        RequiredPlayerRotation = Quaternion.Identity;
        SlopeAngle = 0f;
    }
}
