using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// Spins its object (a pickup) about one of its own axes at <see cref="rotationSpeed"/> degrees per second of
/// game time: x if <see cref="xRot"/>, else y if <see cref="yRot"/>, else z if <see cref="zRot"/>.
/// </summary>
public sealed class RotateAnim : Component
{
    public bool xRot, yRot, zRot;
    public float rotationSpeed;

    protected override void OnFrame()
    {
        Vector3 axis;
        if (xRot) axis = Vector3.UnitX;
        else if (yRot) axis = Vector3.UnitY;
        else if (zRot) axis = Vector3.UnitZ;
        else return;
        float angle = rotationSpeed * Runtime.Time.FrameDeltaTime * (MathF.PI / 180f);
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(axis, angle);
    }
}
